namespace Skidfire.Engine.Physics;

/// <summary>Base of every collider shape. A collider with no body above it is static.</summary>
public abstract class Collider : Component
{
    public bool isTrigger;
}
