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
    private static readonly Lazy<AudioClip> detonation = new(GameSounds.Detonation);
    private static readonly Lazy<AudioClip> hitThud = new(GameSounds.HitThud);
    private static readonly Lazy<AudioClip> crash = new(GameSounds.Crash);
    private static readonly Lazy<AudioClip> skidScreech = new(GameSounds.SkidScreech);
    private static readonly Lazy<AudioClip> garageStep = new(GameSounds.GarageStep);
    private static readonly Lazy<AudioClip> garageBuy = new(GameSounds.GarageBuy);
    private static readonly Lazy<AudioClip> garageSelect = new(GameSounds.GarageSelect);
    private static readonly Lazy<AudioClip> garageRefusal = new(GameSounds.GarageRefusal);

    public static AudioClip EngineHum => engineHum.Value;
    public static AudioClip Blast => blast.Value;
    public static AudioClip CannonShot => cannonShot.Value;
    public static AudioClip MissileWhoosh => missileWhoosh.Value;
    public static AudioClip MinePop => minePop.Value;
    public static AudioClip MinigunFire => minigunFire.Value;
    public static AudioClip Click => click.Value;
    public static AudioClip CoinTick => coinTick.Value;
    public static AudioClip ConfettiPop => confettiPop.Value;
    public static AudioClip Detonation => detonation.Value;
    public static AudioClip HitThud => hitThud.Value;
    public static AudioClip Crash => crash.Value;
    public static AudioClip SkidScreech => skidScreech.Value;
    public static AudioClip GarageStep => garageStep.Value;
    public static AudioClip GarageBuy => garageBuy.Value;
    public static AudioClip GarageSelect => garageSelect.Value;
    public static AudioClip GarageRefusal => garageRefusal.Value;
}
