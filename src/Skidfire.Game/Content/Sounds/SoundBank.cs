using Skidfire.Engine.Audio;

namespace Skidfire.Game.Content.Sounds;

/// <summary>
/// The game's synthesised clips, each made on first use and then shared by every car, scene and host:
/// a clip never changes once made, and the first use is safe from any thread (simulated matches run
/// hosts side by side).
/// </summary>
public static class SoundBank
{
    private static readonly Lazy<AudioClip> engineHum = new(GameSounds.EngineHum);
    private static readonly Lazy<AudioClip> blast = new(GameSounds.Blast);
    private static readonly Lazy<AudioClip> cannonShot = new(GameSounds.CannonShot);
    private static readonly Lazy<AudioClip> missileWhoosh = new(GameSounds.MissileWhoosh);
    private static readonly Lazy<AudioClip> minePop = new(GameSounds.MinePop);
    private static readonly Lazy<AudioClip> minigunFire = new(GameSounds.MinigunFire);
    private static readonly Lazy<AudioClip> click = new(GameSounds.Click);
    private static readonly Lazy<AudioClip> coinTick = new(GameSounds.CoinTick);
    private static readonly Lazy<AudioClip> confettiPop = new(GameSounds.ConfettiPop);

    public static AudioClip EngineHum => engineHum.Value;
    public static AudioClip Blast => blast.Value;
    public static AudioClip CannonShot => cannonShot.Value;
    public static AudioClip MissileWhoosh => missileWhoosh.Value;
    public static AudioClip MinePop => minePop.Value;
    public static AudioClip MinigunFire => minigunFire.Value;
    public static AudioClip Click => click.Value;
    public static AudioClip CoinTick => coinTick.Value;
    public static AudioClip ConfettiPop => confettiPop.Value;
}
