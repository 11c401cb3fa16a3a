using Skidfire.Engine;

namespace Skidfire.Game.AI;

/// <summary>
/// The computer car's driver seat. Until the computer cars learn to drive, it holds the wheel
/// straight: the car controller reads <see cref="steeringValue"/> and the car drives straight on.
/// Car spawning hands it the arena's mystery box points.
/// </summary>
public class SimpleAIDriver : Component
{
    public enum AIState { Normal = 0, HasWeapon = 1, UsingWeapon = 2 }

    /// <summary>Steering, −1 full left .. +1 full right.</summary>
    public float steeringValue;

    public Transform[] mysteryBoxes = Array.Empty<Transform>();

    public AIState currentState = AIState.Normal;
}
