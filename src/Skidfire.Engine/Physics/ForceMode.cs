namespace Skidfire.Engine.Physics;

/// <summary>How a force or torque added to a body is read.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, applied over one physics step: the change depends on mass.</summary>
    Force,
    /// <summary>An acceleration in m/s², applied over one physics step: mass does not matter.</summary>
    Acceleration,
    /// <summary>An impulse in N·s, applied at once: the change depends on mass.</summary>
    Impulse,
    /// <summary>A change of velocity in m/s, applied at once: mass does not matter.</summary>
    VelocityChange,
}
