using Skidfire.Engine;
using Skidfire.Engine.Audio;
using Skidfire.Game.Content.Sounds;
using Skidfire.Game.FrontEnd;

namespace Skidfire.Game.Garage;

/// <summary>
/// The garage's button sounds: one each for stepping to another car, buying, selecting and a refusal,
/// so the player hears what happened; the back button keeps the plain click. Played by the run's
/// click player, and quietly skipped without one.
/// </summary>
internal static class GarageClick
{
    public static void Play() => Play(null);

    public static void Step() => Play(SoundBank.GarageStep);
    public static void Buy() => Play(SoundBank.GarageBuy);
    public static void Select() => Play(SoundBank.GarageSelect);
    public static void Refuse() => Play(SoundBank.GarageRefusal);

    private static void Play(AudioClip? clip)
    {
        var player = ButtonSoundPlayer.Instance;
        if (player.IsAlive()) player.PlaySound(clip);
    }
}
