using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Skidfire.Engine.Physics;

// Before each step (and each query) the world is brought up to date with the scene: which
// colliders belong to which body, their solver shapes, and the bodies' mass.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Brings the solver up to date with the scene now, as the next step or query would: for a loader
    /// that has just placed what a match starts with, so its shapes are made while loading.
    /// </summary>
    public void SyncNow() => Sync();

    /// <summary>Brings membership, shapes and poses up to date with the scene.</summary>
    internal void Sync(bool forStep = false)
    {
        // Nothing moved by code and no layer changed since the last pass: the walk below would
        // find every body and collider where it left them.
        int edits = host.sceneEdits;
        if (!structureDirty && !matrixDirty && edits == syncedEdits) return;
        if (structureDirty) ResolveStructure();
        if (matrixDirty) { matrixDirty = false; DropFilteredContacts(); }

        bool rebuild = false;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.transform.changeVersion == b.poseVersion) continue;
            if (forStep && b.isKinematic && !b.hasMovePosition && !b.hasMoveRotation && IsShortMove(b)) SweepToTransform(b);
            else PlaceBody(b);
        }
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.carrier is null) continue;
            int layer = c.entity.layer;
            if (layer != c.knownLayer)
            {
                c.knownLayer = layer;
                DropContactsOf(c);
            }
            int version = c.transform.changeVersion;
            if (version == c.poseVersion) continue;
            c.poseVersion = version;
            if (c.ownsCarrier)
            {
                if (!NearlyEqual(ToCarrier(c.transform, c.transform), c.toBody)) { BuildStatic(c); continue; }
                PlaceStatic(c);
            }
            else if (c.owner is { } owner && !SamePlacement(c, owner))
            {
                owner.membersDirty = true;
                rebuild = true;
            }
        }
        if (rebuild)
            for (int i = 0; i < bodies.Count; i++)
                if (bodies[i].membersDirty) RebuildBody(bodies[i]);
        syncedEdits = edits;
    }

    private void ResolveStructure()
    {
        structureDirty = false;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var owner = FindOwner(c);
            if (owner != c.owner)
            {
                Detach(c);
                if (c.owner is not null) { c.owner.colliders.Remove(c); c.owner.membersDirty = true; }
                c.owner = owner;
                if (owner is not null) { owner.colliders.Add(c); owner.membersDirty = true; }
            }
            else if (c.shapesDirty && owner is not null) owner.membersDirty = true;
            if (owner is null && (c.shapesDirty || c.carrier is null)) BuildStatic(c);
        }
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].membersDirty) RebuildBody(bodies[i]);
    }

    private static PhysicsBody? FindOwner(Collider c)
    {
        for (var t = c.transform; t is not null; t = t.parent)
        {
            var comps = t.entity.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is PhysicsBody b && b.rb is not null) return b;
        }
        return null;
    }

    /// <summary>Makes the collider's shapes in carrier space; false when it has nothing to collide with.</summary>
    private void CreateShapes(Collider c, in Matrix4x4 toCarrier, Vector3 comShift, bool onDynamicBody)
    {
        c.shapes.Clear();
        // Only a triangle mesh is baked differently for a moving body; a primitive fits either, so a
        // sign knocked loose (a still trigger becoming a moving solid) keeps its shapes.
        if (c.hasSpare && c.builtVersion == c.shapeVersion && (c.builtOnDynamicBody == onDynamicBody || c is not MeshCollider)
            && ReuseSpareShapes(c, toCarrier, comShift)) return;
        c.hasSpare = false;
        c.spareShapes.Clear();
        c.builtVersion = c.shapeVersion;
        c.builtToCarrier = toCarrier;
        c.builtComShift = comShift;
        c.builtOnDynamicBody = onDynamicBody;
        c.builtPlain = false;
        c.builtTrigger = c.isTrigger;
        c.solidMass = 0f;
        c.solidCentre = Vector3.Zero;
        try
        {
            if (c.CreateBakedShapes(toCarrier, comShift, onDynamicBody, c.shapes)) return;
            var primitive = c.CreatePrimitive(out var local);
            if (primitive is null) return;
            var m = local * toCarrier;
            RigidBodyShape shape;
            c.builtLocal = local;
            if (IsIdentity(m) && comShift.LengthSquared() < 1e-12f && c.CreatePlain() is { } plain)
            {
                shape = plain;
                c.builtPlain = true;
            }
            else
            {
                var t = JitterMath.ToJ(m.Translation);
                var placed = new ColliderShape(c, primitive, t, JitterMath.Linear(m));
                placed.Translation = t - JitterMath.ToJ(comShift);
                shape = placed;
            }
            if (!c.isTrigger)
            {
                // Mass split and centre as placed before the centre-of-mass shift.
                shape.CalculateMassInertia(out _, out var centre, out float mass);
                c.solidMass = mass;
                c.solidCentre = JitterMath.ToV(centre) + comShift;
            }
            c.shapes.Add(shape);
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            c.shapes.Clear();
            Log.Warning("The collider on {0} could not be built and collides with nothing: {1}", c.entity.name, ex.Message);
        }
    }

    private void BuildStatic(Collider c)
    {
        Detach(c);
        var rb = RentBody(spareCarriers);
        rb.Tag = c;
        c.toBody = ToCarrier(c.transform, c.transform);
        CreateShapes(c, c.toBody, Vector3.Zero, false);
        c.carrier = rb;
        c.ownsCarrier = true;
        rb.Friction = c.friction;
        Attach(c);
        // Every contact has a dynamic side, and the solver reports it on both bodies: listening on
        // the bodies is enough.
        c.poseVersion = c.transform.changeVersion;
        PlaceStatic(c);
        rb.MotionType = MotionType.Static; // last, once placed: its shapes then leave the set refitted every step
    }

    private static void PlaceStatic(Collider c)
    {
        var rb = c.carrier!;
        rb.Position = JitterMath.ToJ(c.transform.position);
        rb.Orientation = JitterMath.ToJ(Quaternion.Normalize(c.transform.rotation));
    }

    private void RebuildBody(PhysicsBody b)
    {
        shapeEpoch++;
        b.membersDirty = false;
        var rb = b.rb!;
        // Colliders whose shapes must be made again; the others keep theirs (and their contacts).
        float massSum = 0f;
        var weighted = Vector3.Zero;
        for (int i = 0; i < b.colliders.Count; i++)
        {
            var c = b.colliders[i];
            var toBody = ToCarrier(c.transform, b.transform);
            if (c.shapesDirty || c.carrier != rb || !NearlyEqual(toBody, c.toBody))
            {
                Detach(c, keepOverlaps: true);
                c.toBody = toBody;
                CreateShapes(c, toBody, b.centreOfMass, !b.isKinematic);
                c.shapesDirty = true; // still to attach
            }
            c.poseVersion = c.transform.changeVersion;
            massSum += c.solidMass;
            weighted += c.solidCentre * c.solidMass;
        }
        var com = massSum > 0f ? weighted / massSum : Vector3.Zero;
        bool comMoved = Vector3.DistanceSquared(com, b.centreOfMass) > 1e-10f;
        b.centreOfMass = com;
        for (int i = 0; i < b.colliders.Count; i++)
        {
            var c = b.colliders[i];
            if (comMoved)
            {
                bool baked = false;
                foreach (var s in c.shapes)
                {
                    if (s is ColliderShape cs) cs.Translation = cs.unshiftedTranslation - JitterMath.ToJ(com);
                    else baked = true;
                }
                if (!baked) c.builtComShift = com;
                if (baked)
                {
                    Detach(c, keepOverlaps: true);
                    CreateShapes(c, c.toBody, com, !b.isKinematic);
                    c.shapesDirty = true;
                }
            }
            if (c.shapesDirty)
            {
                c.carrier = rb;
                c.ownsCarrier = false;
                Attach(c);
            }
        }
        ApplyMass(b);
        PlaceBody(b);
        if (!b.switchedOffPrepared)
        {
            b.switchedOffPrepared = true;
            int later = PrepareSwitchedOff(b, b.transform);
            if (later > 0)
            {
                // Room for them among the body's colliders, and for their shapes on the solver body.
                b.colliders.EnsureCapacity(b.colliders.Count + later);
                SolverReserve.PrepareShapes(rb, rb.Shapes.Count + later);
            }
        }
    }

    /// <summary>
    /// Makes the shapes of the colliders below a body that are switched off when it is first built (a
    /// weapon's trigger, shown only while the weapon is held), placed as they will be on it and kept
    /// as their spares: switching one on mid-match then takes them instead of making new ones. A
    /// collider below another body is that body's. Returns the shapes made.
    /// </summary>
    private int PrepareSwitchedOff(PhysicsBody b, Transform t)
    {
        int made = 0;
        var comps = t.entity.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Collider c || c.world is not null || c.hasSpare || c.shapes.Count > 0 || c is MeshCollider) continue;
            CreateShapes(c, ToCarrier(c.transform, b.transform), b.centreOfMass, !b.isKinematic);
            made += c.shapes.Count;
            KeepSpare(c);
        }
        var kids = t.ChildList;
        for (int i = 0; i < kids.Count; i++)
        {
            var child = kids[i];
            if (!HasBody(child.entity)) made += PrepareSwitchedOff(b, child);
        }
        return made;
    }

    private static bool HasBody(Entity e)
    {
        var comps = e.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is PhysicsBody) return true;
        return false;
    }

    private void Attach(Collider c)
    {
        shapeEpoch++;
        var rb = c.carrier!;
        foreach (var s in c.shapes)
        {
            rb.AddShape(s, MassInertiaUpdateMode.Preserve);
            shapesById[s.ShapeId] = (IColliderShape)s;
        }
        c.shapesDirty = false;
        c.knownLayer = c.entity.layer;
    }

    /// <summary>
    /// Takes the collider's shapes out of the solver and ends its contacts and overlaps. A collider
    /// only re-placed on its own body (a spinning ring, a turning turret) keeps its overlaps: the next
    /// step's test decides whether they still hold, so a trigger that moves does not report its
    /// occupants leaving and entering again.
    /// </summary>
    private void Detach(Collider c, bool keepOverlaps = false)
    {
        shapeEpoch++;
        if (c.carrier is null) { KeepSpare(c); return; }
        EndContactsOf(c);
        if (!keepOverlaps) EndOverlapsOf(c);
        var rb = c.carrier;
        foreach (var s in c.shapes)
            if (s.RigidBody == rb) rb.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        if (c.ownsCarrier) ParkBody(rb, spareCarriers);
        foreach (var s in c.shapes) shapesById.Remove(s.ShapeId);
        KeepSpare(c);
        c.carrier = null;
        c.ownsCarrier = false;
        c.shapesDirty = true;
    }

    /// <summary>Mass and inertia from the solid colliders (unit density), scaled to the body's mass.</summary>
    private void ApplyMass(PhysicsBody b)
    {
        var rb = b.rb!;
        var inertia = JSymmetricMatrix.Zero;
        float sum = 0f;
        foreach (var c in b.colliders)
        {
            if (c.isTrigger) continue;
            foreach (var s in c.shapes)
            {
                if (s is ColliderTriangle) continue;
                s.CalculateMassInertia(out var i, out _, out float m);
                inertia = inertia + i;
                sum += m;
            }
        }
        float mass = b.mass;
        var scaled = sum > 0f ? inertia * (mass / sum) : JSymmetricMatrix.Identity * (mass / 6f);
        try { rb.SetMassInertia(scaled, mass); }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            rb.SetMassInertia(JSymmetricMatrix.Identity * (mass / 6f), mass);
        }
    }
}
