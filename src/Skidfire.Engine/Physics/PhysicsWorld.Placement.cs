using System.Numerics;

namespace Skidfire.Engine.Physics;

// Where colliders and bodies sit: collider space to carrier space, whether a collider has moved on
// its body, and putting solver bodies where their entities are (by a jump or a short sweep).
public sealed partial class PhysicsWorld
{
    /// <summary>Collider space to the carrier's space (the carrier entity's position and rotation, not its scale).</summary>
    private static Matrix4x4 ToCarrier(Transform collider, Transform carrier)
    {
        var rigid = Matrix4x4.CreateFromQuaternion(carrier.rotation) * Matrix4x4.CreateTranslation(carrier.position);
        Matrix4x4.Invert(rigid, out var inv);
        return collider.localToWorldMatrix * inv;
    }

    /// <summary>Whether the collider still sits where its shapes were built, relative to its body.</summary>
    private static bool SamePlacement(Collider c, PhysicsBody owner)
    {
        // On the body's own entity only the scale can have changed (the usual case: a moved body).
        if (c.transform == owner.transform)
        {
            var s = c.transform.lossyScale;
            return MathF.Abs(s.X - c.toBody.M11) < 1e-5f && MathF.Abs(s.Y - c.toBody.M22) < 1e-5f && MathF.Abs(s.Z - c.toBody.M33) < 1e-5f;
        }
        var now = ToCarrier(c.transform, owner.transform);
        if (NearlyEqual(now, c.toBody)) return true;
        // A sphere turned about its own centre (a spinning ring's volume) is the same sphere: no rebuild.
        return c is SphereCollider sphere && SameSphere(sphere.center, now, c.toBody);
    }

    private static bool SameSphere(Vector3 centre, in Matrix4x4 a, in Matrix4x4 b)
    {
        if (Vector3.DistanceSquared(Vector3.Transform(centre, a), Vector3.Transform(centre, b)) > 1e-10f) return false;
        return MathF.Abs(Row(a, 0) - Row(b, 0)) < 1e-5f && MathF.Abs(Row(a, 1) - Row(b, 1)) < 1e-5f && MathF.Abs(Row(a, 2) - Row(b, 2)) < 1e-5f;
    }

    private static float Row(in Matrix4x4 m, int row) => row switch
    {
        0 => new Vector3(m.M11, m.M12, m.M13).Length(),
        1 => new Vector3(m.M21, m.M22, m.M23).Length(),
        _ => new Vector3(m.M31, m.M32, m.M33).Length(),
    };

    private static bool IsIdentity(in Matrix4x4 m) => NearlyEqual(m, Matrix4x4.Identity);

    private static bool NearlyEqual(in Matrix4x4 a, in Matrix4x4 b)
    {
        const float eps = 1e-5f;
        return MathF.Abs(a.M11 - b.M11) < eps && MathF.Abs(a.M12 - b.M12) < eps && MathF.Abs(a.M13 - b.M13) < eps
            && MathF.Abs(a.M21 - b.M21) < eps && MathF.Abs(a.M22 - b.M22) < eps && MathF.Abs(a.M23 - b.M23) < eps
            && MathF.Abs(a.M31 - b.M31) < eps && MathF.Abs(a.M32 - b.M32) < eps && MathF.Abs(a.M33 - b.M33) < eps
            && MathF.Abs(a.M41 - b.M41) < eps && MathF.Abs(a.M42 - b.M42) < eps && MathF.Abs(a.M43 - b.M43) < eps;
    }

    /// <summary>Puts the solver body where the entity is (code moved it, or it was just made).</summary>
    private static void PlaceBody(PhysicsBody b)
    {
        var rb = b.rb!;
        var t = b.transform;
        var q = Quaternion.Normalize(t.rotation);
        // Each setter refits the body's shapes in the broad phase: skip the one that did not change.
        var jq = JitterMath.ToJ(q);
        ref var d = ref rb.Data;
        if (d.Orientation.X != jq.X || d.Orientation.Y != jq.Y || d.Orientation.Z != jq.Z || d.Orientation.W != jq.W) rb.Orientation = jq;
        rb.Position = JitterMath.ToJ(t.position + Vector3.Transform(b.centreOfMass, q));
        b.poseVersion = t.changeVersion;
    }

    /// <summary>
    /// A kinematic body moved by code a short way since the last step sweeps there during the step
    /// instead of jumping: it pushes what is in its way, as a moving kinematic body should, and
    /// costs the solver less than a jump. Long moves (a respawn, a projectile back from its pool) jump.
    /// </summary>
    private const float SweepDistance = 3f;

    private static bool IsShortMove(PhysicsBody b)
    {
        var t = b.transform;
        var target = t.position + Vector3.Transform(b.centreOfMass, t.rotation);
        if (Vector3.DistanceSquared(target, JitterMath.ToV(b.rb!.Data.Position)) > SweepDistance * SweepDistance) return false;
        var q = JitterMath.ToQ(b.rb.Data.Orientation);
        return MathF.Abs(Quaternion.Dot(Quaternion.Normalize(q), t.rotation)) > 0.7f; // under about 90°
    }

    private static void SweepToTransform(PhysicsBody b)
    {
        var t = b.transform;
        b.movePositionTarget = t.position;
        b.moveRotationTarget = Quaternion.Normalize(t.rotation);
        b.hasMovePosition = b.hasMoveRotation = true;
        b.sweptToTransform = true;
        b.poseVersion = t.changeVersion;
    }
}
