namespace Skidfire.Engine.Feedback;

/// <summary>
/// A device that stands in front of another and decides what reaches it (a switch the player
/// controls, say). A device installed with <see cref="HapticsDevice.Use"/> while a gate is up goes
/// behind the gate, so the platform's motors and the game's rule can be set up in either order.
/// </summary>
public interface IHapticsGate : IHapticsDevice
{
    /// <summary>The device the gate passes pulses on to.</summary>
    IHapticsDevice Inner { get; set; }
}
