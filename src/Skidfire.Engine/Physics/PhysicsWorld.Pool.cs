using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Skidfire.Engine.Physics;

// Solver bodies outlive the components that use them. A solver body costs a few hundred bytes to
// make, and pools switch entities off and on all match long (every cannon shot does), so a body
// leaving the world is parked: emptied, stilled and kept; the next one to join takes it back.
// Bodies of rigid bodies and the carriers of static colliders are kept apart, so each comes back
// exactly as its own kind left it.
public sealed partial class PhysicsWorld
{
    private const int MaxSpareBodies = 256;
    private readonly Stack<RigidBody> spareBodies = new(16);
    private readonly Stack<RigidBody> spareCarriers = new(16);

    private RigidBody RentBody(Stack<RigidBody> spares)
    {
        if (!spares.TryPop(out var rb)) return world.CreateRigidBody();
        // As a new body starts: dynamic, awake, still, at the origin.
        rb.MotionType = MotionType.Dynamic;
        rb.Position = JVector.Zero;
        rb.Orientation = JQuaternion.Identity;
        rb.Velocity = JVector.Zero;
        rb.AngularVelocity = JVector.Zero;
        rb.SetActivationState(true);
        return rb;
    }

    /// <summary>Takes an emptied body (no shapes, no listeners) out of play until it is rented again.</summary>
    private void ParkBody(RigidBody rb, Stack<RigidBody> spares)
    {
        if (spares.Count >= MaxSpareBodies) { world.Remove(rb); return; }
        rb.Tag = null;
        if (rb.MotionType != MotionType.Static)
        {
            // Still and without shapes it touches nothing, and the solver soon puts it to sleep.
            // It is not put to sleep here, nor made static: woken again within a step or two, or
            // turned from static back to moving, a body can stay out of the solver's moving list.
            rb.Velocity = JVector.Zero;
            rb.AngularVelocity = JVector.Zero;
            rb.AffectedByGravity = false;
        }
        spares.Push(rb);
    }

    /// <summary>Keeps the collider's shapes, out of the solver, for its next attach with the same build.</summary>
    private static void KeepSpare(Collider c)
    {
        if (c.shapes.Count == 0) return;
        (c.shapes, c.spareShapes) = (c.spareShapes, c.shapes);
        c.shapes.Clear();
        c.hasSpare = true;
    }
}
