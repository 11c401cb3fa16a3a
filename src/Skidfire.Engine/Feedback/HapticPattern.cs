namespace Skidfire.Engine.Feedback;

/// <summary>
/// How a preset feels on a device with two rumble motors (strengths 0..1 and a length in seconds).
/// Devices that can only rumble use these; the loop repeats its preset every <see cref="LoopPeriod"/>.
/// </summary>
public readonly record struct HapticPattern(float lowMotor, float highMotor, float seconds)
{
    public const float LoopPeriod = 0.12f;

    public static HapticPattern Of(HapticPreset preset) => preset switch
    {
        HapticPreset.LightImpact => new HapticPattern(0.0f, 0.35f, 0.04f),
        HapticPreset.MediumImpact => new HapticPattern(0.4f, 0.6f, 0.07f),
        HapticPreset.SoftImpact => new HapticPattern(0.3f, 0.1f, 0.05f),
        HapticPreset.HeavyImpact => new HapticPattern(1.0f, 0.9f, 0.12f),
        _ => new HapticPattern(0f, 0f, 0f),
    };
}
