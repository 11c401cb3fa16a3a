using Skidfire.Engine;
using Skidfire.Engine.Physics;

namespace Skidfire.Game.FrontEnd;

/// <summary>
/// An arena sign that stands still until a car touches it, then falls as a loose physical object
/// for the rest of the scene.
/// </summary>
public sealed class BoardSign : Component
{
    public PhysicsBody? rb;
    public BoxCollider? boxcollider;
    public BoxCollider? boxcollider1;

    public bool knocked { get; private set; }

    protected override void Start()
    {
        rb = GetComponent<PhysicsBody>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (knocked || !IsCar(other)) return;
        knocked = true;
        if (boxcollider.IsAlive()) boxcollider.isTrigger = false;
        if (boxcollider1.IsAlive()) boxcollider1.isTrigger = false;
        if (rb.IsAlive()) rb.isKinematic = false;
    }

    // A car's colliders may sit on child entities; the car entity carrying the body has the tag.
    private static bool IsCar(Collider other)
    {
        if (!other.IsAlive()) return false;
        if (GameTags.IsLiveCar(other.entity)) return true;
        var body = other.attachedBody;
        return body.IsAlive() && GameTags.IsLiveCar(body.entity);
    }
}
