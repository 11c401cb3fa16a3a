using Skidfire.Engine.Feedback;

namespace Skidfire.Game.Results;

/// <summary>
/// The buzzes of the coin burst: one medium pulse as the coins burst out, a soft repeating pulse while
/// the balance counts. They go through the host's haptics device, which the settings' vibration
/// switch stands in front of.
/// </summary>
internal static class CoinHaptics
{
    public static void PlayMediumImpact() => HapticsDevice.Current.Play(HapticPreset.MediumImpact);

    public static void PlaySoftImpactLoop(bool play)
    {
        if (play) HapticsDevice.Current.StartLoop(HapticPreset.SoftImpact);
        else HapticsDevice.Current.StopLoop();
    }
}
