namespace Skidfire.Engine.Feedback;

/// <summary>Something that can vibrate: a phone motor, a gamepad's rumble, a recorder in tests.</summary>
public interface IHapticsDevice
{
    /// <summary>One pulse of the preset.</summary>
    void Play(HapticPreset preset);

    /// <summary>Repeats the preset until <see cref="StopLoop"/>; a new start replaces a running loop.</summary>
    void StartLoop(HapticPreset preset);

    /// <summary>Ends the loop; harmless when none runs.</summary>
    void StopLoop();
}
