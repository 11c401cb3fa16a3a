using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Skidfire.Engine.Physics;

// One fixed step: code moves and forces reach the solver, it steps, and the bodies write their
// poses back before overlaps are worked out and events delivered.
public sealed partial class PhysicsWorld
{
    private long solverTicks;

    /// <summary>
    /// Stopwatch ticks spent inside the solver's own step since the world was made: the yardstick a
    /// whole match is held against (two timestamps a step, nothing allocated).
    /// </summary>
    public long solverStepTicks => solverTicks;

    internal void Step()
    {
        if (disposed) return;
        float dt = host.Clock.fixedDeltaTime;
        long stepStart = System.Diagnostics.Stopwatch.GetTimestamp();
        Sync(forStep: true);
        ApplyForces(dt);
        long probed = Probe(beforeSolve: true);
        long solverStart = System.Diagnostics.Stopwatch.GetTimestamp();
        try { world.Step(dt, false); }
        catch (Exception ex) { Log.Error("The physics step failed: {0}", ex); }
        solverTicks += System.Diagnostics.Stopwatch.GetTimestamp() - solverStart;
        SettleBegunContacts();
        WriteBack();
        UpdateOverlaps();
        layerTicks += System.Diagnostics.Stopwatch.GetTimestamp() - stepStart - probed;
        DispatchEvents();
        Probe(beforeSolve: false);
    }

    private void ApplyForces(float dt)
    {
        var g = gravity;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var rb = b.rb!;
            ref var d = ref rb.Data;
            if (b.isKinematic)
            {
                b.wasActive = d.IsActive;
                if (b.hasMovePosition || b.hasMoveRotation) SweepKinematic(b, rb, dt);
                continue;
            }
            if (b.hasMovePosition || b.hasMoveRotation)
            {
                var q = b.hasMoveRotation ? b.moveRotationTarget : b.rotation;
                var p = b.hasMovePosition ? b.movePositionTarget : b.position;
                b.hasMovePosition = b.hasMoveRotation = false;
                rb.Position = JitterMath.ToJ(p + Vector3.Transform(b.centreOfMass, q));
                rb.Orientation = JitterMath.ToJ(q);
            }
            bool active = d.IsActive;
            b.wasActive = active;
            if (!active && !b.hasPending) continue;
            if (!active) { rb.SetActivationState(true); b.wasActive = true; }
            var v = JitterMath.ToV(d.Velocity);
            var w = JitterMath.ToV(d.AngularVelocity);
            if (b.hasPending)
            {
                v += b.linearScaled / b.mass + b.linearDirect;
                w += JitterMath.Mul(d.InverseInertiaWorld, b.angularScaled) + b.angularDirect;
                b.ClearPending();
            }
            if (b.useGravity) v += g * dt;
            v *= 1f / (1f + b.drag * dt);
            w *= 1f / (1f + b.angularDrag * dt);
            d.Velocity = JitterMath.ToJ(b.Mask(v, false));
            d.AngularVelocity = JitterMath.ToJ(b.Mask(w, true));
        }
    }

    /// <summary>A kinematic move: the velocity that arrives in one step, so it pushes what is in the way.</summary>
    private static void SweepKinematic(PhysicsBody b, RigidBody rb, float dt)
    {
        var q0 = Quaternion.Normalize(JitterMath.ToQ(rb.Data.Orientation));
        var q1 = b.hasMoveRotation ? b.moveRotationTarget : q0;
        var p1 = (b.hasMovePosition ? b.movePositionTarget : b.position) + Vector3.Transform(b.centreOfMass, q1);
        var dq = q1 * Quaternion.Inverse(q0);
        if (dq.W < 0f) dq = -dq;
        float sinHalf = MathF.Sqrt(dq.X * dq.X + dq.Y * dq.Y + dq.Z * dq.Z);
        var w = sinHalf > 1e-7f ? new Vector3(dq.X, dq.Y, dq.Z) / sinHalf * (2f * MathF.Atan2(sinHalf, dq.W) / dt) : Vector3.Zero;
        rb.Velocity = JitterMath.ToJ((p1 - JitterMath.ToV(rb.Data.Position)) / dt);
        rb.AngularVelocity = JitterMath.ToJ(w);
        rb.SetActivationState(true);
        b.movedKinematically = true;
        b.wasActive = true;
        b.hasMovePosition = b.hasMoveRotation = false;
    }

    private void WriteBack()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var rb = b.rb!;
            ref var d = ref rb.Data;
            if (b.isKinematic && !b.movedKinematically) continue;
            if (b.sweptToTransform)
            {
                // The transform is already where the sweep ended.
                b.sweptToTransform = b.movedKinematically = false;
                d.Velocity = JVector.Zero;
                d.AngularVelocity = JVector.Zero;
                continue;
            }
            if (!b.wasActive && !d.IsActive) continue;
            var q = JitterMath.ToQ(d.Orientation);
            var p = JitterMath.ToV(d.Position);
            if (!Mathx.IsFinite(p) || !Mathx.IsFinite(q) || !Mathx.IsFinite(JitterMath.ToV(d.Velocity)) || !Mathx.IsFinite(JitterMath.ToV(d.AngularVelocity)))
            {
                Log.Warning("The physics lost track of {0}; it was put back where it last was, at rest", b.NameForLog);
                rb.Velocity = JVector.Zero;
                rb.AngularVelocity = JVector.Zero;
                PlaceBody(b);
                continue;
            }
            q = Quaternion.Normalize(q);
            b.transform.SetWorldPoseSilently(p - Vector3.Transform(b.centreOfMass, q), q);
            if (b.movedKinematically)
            {
                b.movedKinematically = false;
                rb.Velocity = JVector.Zero;
                rb.AngularVelocity = JVector.Zero;
            }
            else if (!d.IsActive)
            {
                // A body that has just gone to sleep keeps no stale velocity to wake up with.
                d.Velocity = JVector.Zero;
                d.AngularVelocity = JVector.Zero;
            }
        }
    }
}
