using System.Numerics;
using Jitter2.Dynamics;

namespace Skidfire.Engine.Physics;

// Colliders and bodies join and leave the world from their OnEnable and OnDisable, and report
// changes of shape, mass, kind and pose. A body gets its solver body at once; which colliders it
// carries, and their shapes, wait for the next structure pass.
public sealed partial class PhysicsWorld
{
    internal void AddCollider(Collider c)
    {
        if (c.world is not null || disposed) return;
        c.world = this;
        c.id = nextId++;
        c.registryIndex = colliders.Count;
        colliders.Add(c);
        c.owner = null;
        c.shapesDirty = true;
        c.knownLayer = c.entity.layer;
        c.transform.physicsMembers++;
        structureDirty = true;
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.world != this) return;
        Detach(c);
        PrebuildSpare(c);
        if (c.owner is not null)
        {
            c.owner.colliders.Remove(c);
            c.owner.membersDirty = true;
            c.owner = null;
        }
        int i = c.registryIndex, last = colliders.Count - 1;
        colliders[i] = colliders[last];
        colliders[i].registryIndex = i;
        colliders.RemoveAt(last);
        c.registryIndex = -1;
        c.world = null;
        c.transform.physicsMembers--;
        structureDirty = true;
    }

    /// <summary>
    /// A pooled projectile is made and put away before any step has built its collider, so without
    /// this its first launch in a match would build the shapes. Leaving unbuilt, a primitive collider
    /// gets them now, made as for the plainest placement (its own body's origin, not moving by
    /// itself); the next join takes them only if it is placed just so, and builds afresh otherwise.
    /// </summary>
    private void PrebuildSpare(Collider c)
    {
        if (c is MeshCollider || c.hasSpare || c.builtVersion == c.shapeVersion) return;
        CreateShapes(c, Matrix4x4.Identity, Vector3.Zero, onDynamicBody: false);
        if (c.shapes.Count == 0) return;
        KeepSpare(c);
    }

    internal void ColliderShapeChanged(Collider c)
    {
        if (c.owner is not null) c.owner.membersDirty = true;
        structureDirty = true;
    }

    internal void AddBody(PhysicsBody b)
    {
        if (b.world is not null || disposed) return;
        b.world = this;
        b.id = nextId++;
        b.registryIndex = bodies.Count;
        bodies.Add(b);
        b.transform.physicsMembers++;
        var rb = RentBody(spareBodies);
        rb.Tag = b;
        rb.Friction = b.friction;
        rb.Damping = (0f, 0f); // drag is ours: velocity × 1 / (1 + drag × dt)
        rb.AffectedByGravity = false;
        rb.MotionType = b.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        rb.AllowedMotion = PhysicsBody.AllowedMotion(b.constraints);
        rb.BeginCollide += onBeginCollide;
        rb.EndCollide += onEndCollide;
        b.rb = rb;
        b.centreOfMass = Vector3.Zero;
        b.membersDirty = true;
        PlaceBody(b);
        if (!b.isKinematic)
        {
            rb.Velocity = JitterMath.ToJ(b.RestVelocity);
            rb.AngularVelocity = JitterMath.ToJ(b.RestAngularVelocity);
        }
        structureDirty = true;
    }

    internal void RemoveBody(PhysicsBody b)
    {
        if (b.world != this) return;
        var rb = b.rb!;
        b.KeepRestVelocity(JitterMath.ToV(rb.Data.Velocity), JitterMath.ToV(rb.Data.AngularVelocity));
        foreach (var c in b.colliders)
        {
            Detach(c);
            c.owner = null;
        }
        b.colliders.Clear();
        rb.BeginCollide -= onBeginCollide;
        rb.EndCollide -= onEndCollide;
        ParkBody(rb, spareBodies);
        b.rb = null;
        int i = b.registryIndex, last = bodies.Count - 1;
        bodies[i] = bodies[last];
        bodies[i].registryIndex = i;
        bodies.RemoveAt(last);
        b.registryIndex = -1;
        b.world = null;
        b.transform.physicsMembers--;
        b.ClearPending();
        b.hasMovePosition = b.hasMoveRotation = b.sweptToTransform = b.movedKinematically = false;
        structureDirty = true;
    }

    internal void BodyMassChanged(PhysicsBody b)
    {
        if (b.rb is not null) ApplyMass(b);
    }

    /// <summary>Kinematic and dynamic bodies carry triangle meshes differently: rebuild the mesh colliders.</summary>
    internal void BodyKindChanged(PhysicsBody b)
    {
        foreach (var c in b.colliders)
            if (c is MeshCollider) { c.shapesDirty = true; b.membersDirty = true; structureDirty = true; }
        ApplyMass(b);
    }

    /// <summary>A pose set through the body's own properties reaches the solver at once.</summary>
    internal void SyncBodyPose(PhysicsBody b)
    {
        if (b.rb is null) return;
        PlaceBody(b);
    }
}
