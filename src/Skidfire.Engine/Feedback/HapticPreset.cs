namespace Skidfire.Engine.Feedback;

/// <summary>The haptic patterns the game plays. A soft continuous loop repeats <see cref="SoftImpact"/>.</summary>
public enum HapticPreset
{
    LightImpact,
    MediumImpact,
    SoftImpact,
    HeavyImpact,
}
