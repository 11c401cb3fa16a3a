using Skidfire.Engine.Feedback;
using Skidfire.Engine.Storage;

namespace Skidfire.Game.Effects;

/// <summary>
/// The pulses the fight plays on the player's car. They honour the "vibration" setting and go to the
/// host's haptics device (silent when there is none).
/// </summary>
internal static class CarHaptics
{
    public static void PlayLightImpact() => Play(HapticPreset.LightImpact);
    public static void PlayMediumImpact() => Play(HapticPreset.MediumImpact);
    public static void PlayHeavyImpact() => Play(HapticPreset.HeavyImpact);

    private static void Play(HapticPreset preset)
    {
        if (Prefs.GetInt("vibration", 1) == 0) return;
        HapticsDevice.Current.Play(preset);
    }
}
