using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Skidfire.Engine.Hosting;

namespace Skidfire.Engine.Physics;

/// <summary>
/// The host's rigid-body world. It steps once per fixed step (single-threaded, so a seeded match
/// repeats exactly): code moves reach the bodies, forces become velocity changes, the solver steps,
/// bodies write their transforms back, trigger overlaps are worked out, and only then are contact
/// and trigger events delivered, so handlers may destroy, teleport and re-parent freely.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly GameHost host;
    internal World world;
    private readonly List<PhysicsBody> bodies = new(64);
    private readonly List<Collider> colliders = new(256);
    internal readonly LayerMatrix layers = new();
    private readonly PairFilter pairFilter;
    private readonly Dictionary<ulong, IColliderShape> shapesById = new(256);
    private readonly List<RigidBodyShape> shapeScratch = new(16);
    private readonly List<Arbiter> arbiterScratch = new(16);
    private readonly Action<Arbiter> onBeginCollide;
    private readonly Action<Arbiter> onEndCollide;
    private bool structureDirty;
    private bool matrixDirty;
    private int syncedEdits;
    private int nextId = 1;
    private bool disposed;

    internal PhysicsWorld(GameHost host)
    {
        this.host = host;
        // The broad phase keeps its pairs in a hash set seeded afresh by every process, and new
        // contacts reach the solver in that order: the regular solver then resolves the same
        // pile-up differently from one run to the next. The deterministic solver orders contacts
        // itself, so a seeded match repeats in any process (at some cost per step).
        pairFilter = new PairFilter(layers);
        world = NewSolverWorld();
        onBeginCollide = OnBeginCollide;
        onEndCollide = OnEndCollide;
        rayPre = RayPre;
        rayPost = RayPost;
        host.AddSystem(HostPhase.FixedStep, Step);
        host.HierarchyChanged += _ => structureDirty = true;
        host.Own(this);
    }

    private World NewSolverWorld() => new() { Gravity = JVector.Zero, SolveMode = SolveMode.Deterministic, BroadPhaseFilter = pairFilter };

    /// <summary>
    /// Starts the solver afresh when nothing is left in the world (between two scenes): the solver's
    /// tree, its pools and the parked bodies carry the history of every match played before, and a
    /// match that must play the same as its replay, which starts in a new process, starts from
    /// nothing too. False (and nothing done) while any body or collider is still in the world.
    /// </summary>
    public bool TryStartAfresh()
    {
        if (disposed || bodies.Count > 0 || colliders.Count > 0) return false;
        world.Dispose();
        world = NewSolverWorld();
        spareBodies.Clear();
        spareCarriers.Clear();
        shapesById.Clear();
        overlaps.Clear();
        overlapsNow.Clear();
        shapePairs.Clear();
        ownerPairs.Clear();
        begun.Clear();
        events.Clear();
        nextId = 1;
        structureDirty = true;
        return true;
    }

    /// <summary>Gravity for every body that uses it, in m/s².</summary>
    public Vector3 gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Whether queries report triggers when they are not told.</summary>
    public bool queriesHitTriggers { get; set; } = true;

    public int bodyCount => bodies.Count;
    public int colliderCount => colliders.Count;

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA >= 32 || (uint)layerB >= 32) { Log.Warning("Layers {0} and {1} are not both within 0 to 31", layerA, layerB); return; }
        layers.Set(layerA, layerB, !ignore);
        matrixDirty = true;
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
        => (uint)layerA < 32 && (uint)layerB < 32 && !layers.Collide(layerA, layerB);

    // ---- registration (components call these from OnEnable / OnDisable) ----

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
        structureDirty = true;
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.world != this) return;
        Detach(c);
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
        structureDirty = true;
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

    // ---- structure ----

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

    /// <summary>Makes the collider's shapes in carrier space; false when it has nothing to collide with.</summary>
    private void CreateShapes(Collider c, in Matrix4x4 toCarrier, Vector3 comShift, bool onDynamicBody)
    {
        c.shapes.Clear();
        if (c.hasSpare && c.builtVersion == c.shapeVersion && c.builtOnDynamicBody == onDynamicBody
            && ReuseSpareShapes(c, toCarrier, comShift)) return;
        c.hasSpare = false;
        c.spareShapes.Clear();
        c.builtVersion = c.shapeVersion;
        c.builtToCarrier = toCarrier;
        c.builtComShift = comShift;
        c.builtOnDynamicBody = onDynamicBody;
        c.builtPlain = false;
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
    }

    private void Attach(Collider c)
    {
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

    // ---- the step ----

    internal void Step()
    {
        if (disposed) return;
        float dt = host.Clock.fixedDeltaTime;
        Sync(forStep: true);
        ApplyForces(dt);
        try { world.Step(dt, false); }
        catch (Exception ex) { Log.Error("The physics step failed: {0}", ex); }
        SettleBegunContacts();
        WriteBack();
        UpdateOverlaps();
        DispatchEvents();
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

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        world.Dispose();
    }
}
