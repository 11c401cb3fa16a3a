using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Skidfire.Engine.Physics;

// Solver bodies outlive the components that use them. A solver body costs a few hundred bytes to
// make, and pools switch entities off and on all match long (every cannon shot does), so a body
// leaving the world is parked: emptied, stilled and kept awake; the next one to join takes it back.
// Bodies of rigid bodies and the carriers of static colliders are kept apart, so each comes back
// exactly as its own kind left it.
public sealed partial class PhysicsWorld
{
    private const int MaxSpareBodies = 256;
    private readonly Stack<RigidBody> spareBodies = new(16);
    private readonly Stack<RigidBody> spareCarriers = new(16);

    private TimeSpan timeToSleep;
    private bool timeToSleepKnown;

    private RigidBody RentBody(Stack<RigidBody> spares)
    {
        if (!spares.TryPop(out var rb))
        {
            rb = world.CreateRigidBody();
            SolverReserve.Prepare(rb, spares == spareCarriers ? SolverReserve.CarrierContacts : SolverReserve.BodyContacts);
            if (!timeToSleepKnown) { timeToSleep = rb.DeactivationTime; timeToSleepKnown = true; }
            return rb;
        }
        // As a new body starts: dynamic, awake, still, at the origin, falling asleep as usual.
        if (rb.MotionType != MotionType.Static) rb.DeactivationTime = timeToSleep;
        rb.MotionType = MotionType.Dynamic;
        rb.Position = JVector.Zero;
        rb.Orientation = JQuaternion.Identity;
        rb.Velocity = JVector.Zero;
        rb.AngularVelocity = JVector.Zero;
        rb.SetActivationState(true);
        return rb;
    }

    /// <summary>
    /// Makes spare bodies for what joins the world later (a pooled shell's first launch), so a match
    /// does not make them as it goes. Call it once everything present at the start has joined: the
    /// spares are handed out in the order they were made, so they stand in the world's order just
    /// where bodies made at first use would.
    /// </summary>
    public void ReserveSpareBodies(int count)
    {
        if (disposed || count <= spareBodies.Count) return;
        int start = spareBodies.Count, make = Math.Min(count, MaxSpareBodies) - start;
        if (make <= 0) return;
        var made = new RigidBody[make];
        for (int i = 0; i < make; i++)
        {
            var rb = world.CreateRigidBody();
            SolverReserve.Prepare(rb);
            if (!timeToSleepKnown) { timeToSleep = rb.DeactivationTime; timeToSleepKnown = true; }
            made[i] = rb;
        }
        for (int i = make - 1; i >= 0; i--) ParkBody(made[i], spareBodies);
    }

    /// <summary>Takes an emptied body (no shapes, no listeners) out of play until it is rented again.</summary>
    private void ParkBody(RigidBody rb, Stack<RigidBody> spares)
    {
        if (spares.Count >= MaxSpareBodies) { world.Remove(rb); return; }
        rb.Tag = null;
        if (rb.MotionType != MotionType.Static)
        {
            // Still and without shapes it touches nothing and costs next to nothing. It is kept
            // awake and never falls asleep while parked: a body asleep, or about to fall asleep
            // when it is taken again, can ignore being woken and sleep through its first steps
            // (a crate left hanging in the air); one made static and moving again can stay out
            // of the solver's list of moving bodies.
            rb.Velocity = JVector.Zero;
            rb.AngularVelocity = JVector.Zero;
            rb.AffectedByGravity = false;
            rb.DeactivationTime = TimeSpan.MaxValue;
            rb.SetActivationState(true);
        }
        spares.Push(rb);
    }

    /// <summary>
    /// Takes back the shapes the collider last left the solver with, when they can be what a fresh
    /// build would make: an unwrapped primitive placed plainly again (it depends on nothing but the
    /// collider's own size), a placed primitive re-placed where the collider now sits (a box scaling
    /// up, a part whose body's centre of mass moved), or anything else built from the very same
    /// description. The primitive itself must be unchanged, which the caller has checked.
    /// </summary>
    private static bool ReuseSpareShapes(Collider c, in Matrix4x4 toCarrier, Vector3 comShift)
    {
        bool plainNow = IsIdentity(c.builtLocal * toCarrier) && comShift.LengthSquared() < 1e-12f;
        if (c.builtPlain)
        {
            if (!plainNow) return false;
            if (c.builtTrigger != c.isTrigger)
            {
                // Built as the other kind: a trigger weighs nothing, a solid collider its volume.
                c.solidMass = 0f;
                c.solidCentre = Vector3.Zero;
                if (!c.isTrigger && c.spareShapes.Count == 1)
                {
                    c.spareShapes[0].CalculateMassInertia(out _, out var centre, out float mass);
                    c.solidMass = mass;
                    c.solidCentre = JitterMath.ToV(centre) + comShift;
                }
            }
            else if (!c.isTrigger) c.solidCentre += comShift - c.builtComShift; // the primitive's own centre is its origin
        }
        else if (c.spareShapes is [ColliderShape placed] && !plainNow)
        {
            var m = c.builtLocal * toCarrier;
            var t = JitterMath.ToJ(m.Translation);
            placed.Transformation = JitterMath.Linear(m);
            placed.unshiftedTranslation = t;
            placed.Translation = t - JitterMath.ToJ(comShift);
            c.solidMass = 0f;
            c.solidCentre = Vector3.Zero;
            if (!c.isTrigger)
            {
                placed.CalculateMassInertia(out _, out var centre, out float mass);
                c.solidMass = mass;
                c.solidCentre = JitterMath.ToV(centre) + comShift;
            }
        }
        else if (toCarrier != c.builtToCarrier || comShift != c.builtComShift || c.builtTrigger != c.isTrigger) return false;
        (c.shapes, c.spareShapes) = (c.spareShapes, c.shapes);
        c.hasSpare = false;
        c.builtToCarrier = toCarrier;
        c.builtComShift = comShift;
        c.builtTrigger = c.isTrigger;
        return true;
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
