namespace Skidfire.Game.Bindings;

/// <summary>What the player can do with a key or a button. Each has its own bindings (see <see cref="ControlBindings"/>).</summary>
public enum GameAction
{
    SteerLeft,
    SteerRight,
    /// <summary>Fires the held weapon, as a tap does.</summary>
    Fire,
    Pause,
    Screenshot,
    Radar,
    ReplayCamera,
}
