using Skidfire.Engine.Audio;
using Skidfire.Game.Sound;

namespace Skidfire.Game.Content.Sounds;

/// <summary>
/// The game's synthesised clips, each made on first use and then shared by every car, scene and host:
/// a clip never changes once made, and the first use is safe from any thread (simulated matches run
/// hosts side by side).
/// </summary>
public static class SoundBank
{
    private static readonly Lazy<AudioClip> engineHum = new(GameSounds.EngineHum);
    private static readonly Lazy<AudioClip[]> blast = Versions(GameSounds.Blast);
    private static readonly Lazy<AudioClip[]> cannonShot = Versions(GameSounds.CannonShot);
    private static readonly Lazy<AudioClip> missileWhoosh = new(GameSounds.MissileWhoosh);
    private static readonly Lazy<AudioClip> minePop = new(GameSounds.MinePop);
    private static readonly Lazy<AudioClip> minigunFire = new(GameSounds.MinigunFire);
    private static readonly Lazy<AudioClip> click = new(GameSounds.Click);
    private static readonly Lazy<AudioClip> coinTick = new(GameSounds.CoinTick);
    private static readonly Lazy<AudioClip> confettiPop = new(GameSounds.ConfettiPop);
    private static readonly Lazy<AudioClip[]> detonation = Versions(GameSounds.Detonation);
    private static readonly Lazy<AudioClip[]> hitThud = Versions(GameSounds.HitThud);
    private static readonly Lazy<AudioClip[]> crash = Versions(GameSounds.Crash);
    private static readonly Lazy<AudioClip> skidScreech = new(GameSounds.SkidScreech);
    private static readonly Lazy<AudioClip[]> boxPickup = Versions(GameSounds.BoxPickup);
    private static readonly Lazy<AudioClip> garageStep = new(GameSounds.GarageStep);
    private static readonly Lazy<AudioClip> garageBuy = new(GameSounds.GarageBuy);
    private static readonly Lazy<AudioClip> garageSelect = new(GameSounds.GarageSelect);
    private static readonly Lazy<AudioClip> garageRefusal = new(GameSounds.GarageRefusal);

    private static Lazy<AudioClip[]> Versions(Func<int, AudioClip> make) =>
        new(() => SoundVariants.Register(Enumerable.Range(0, GameSounds.Variants).Select(make).ToArray()));

    public static AudioClip EngineHum => engineHum.Value;
    public static AudioClip Blast => blast.Value[0];
    public static AudioClip CannonShot => cannonShot.Value[0];
    public static AudioClip MissileWhoosh => missileWhoosh.Value;
    public static AudioClip MinePop => minePop.Value;
    public static AudioClip MinigunFire => minigunFire.Value;
    public static AudioClip Click => click.Value;
    public static AudioClip CoinTick => coinTick.Value;
    public static AudioClip ConfettiPop => confettiPop.Value;
    public static AudioClip Detonation => detonation.Value[0];
    public static AudioClip HitThud => hitThud.Value[0];
    public static AudioClip Crash => crash.Value[0];
    public static AudioClip SkidScreech => skidScreech.Value;
    public static AudioClip BoxPickup => boxPickup.Value[0];
    public static AudioClip GarageStep => garageStep.Value;
    public static AudioClip GarageBuy => garageBuy.Value;
    public static AudioClip GarageSelect => garageSelect.Value;
    public static AudioClip GarageRefusal => garageRefusal.Value;
}
