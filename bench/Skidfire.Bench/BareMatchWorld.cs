using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Skidfire.Engine.Physics;

namespace Skidfire.Bench;

/// <summary>
/// A bare solver world held beside a running match: the same bodies (every one in the game's world,
/// static, kinematic, dynamic, triggers and parked spares alike) with the same shapes, masses,
/// frictions, layers and solver settings, put into the game's own state just before each of its
/// solver steps and stepped as often, and asked the same rays and spheres the game asks. What it
/// costs is what the game's physics would cost with no layer around the solver; copying the
/// states over is the bench's own work and is not timed.
/// </summary>
internal sealed class BareMatchWorld : IPhysicsProbe, IDisposable
{
    private readonly PhysicsWorld game;
    private readonly World world;
    private readonly BareFilter filter;
    private readonly Dictionary<RigidBody, Mirror> mirrors = new();
    private readonly List<RigidBody> gone = new();
    private readonly List<IDynamicTreeProxy> candidates = new(64);
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost = r => r.Lambda > 0f;
    private int queryMask;
    private bool queryTriggers;
    private float dt;
    private long stepTicks, queryTicks;

    /// <summary>Solver steps and queries answered by the bare world so far, and the ticks they took.</summary>
    public int steps { get; private set; }
    public int rays { get; private set; }
    public int spheres { get; private set; }
    public long bareStepTicks => stepTicks;
    public long bareQueryTicks => queryTicks;
    public int bodies => mirrors.Count;

    private sealed class Mirror
    {
        public required RigidBody body;
        public RigidBodyShape[] source = Array.Empty<RigidBodyShape>();
    }

    public BareMatchWorld(PhysicsWorld game, float fixedDeltaTime)
    {
        this.game = game;
        dt = fixedDeltaTime;
        var g = game.world;
        filter = new BareFilter(game.layers);
        world = new World
        {
            Gravity = g.Gravity,
            SolveMode = g.SolveMode,
            SubstepCount = g.SubstepCount,
            SolverIterations = g.SolverIterations,
            AllowDeactivation = g.AllowDeactivation,
            EnableAuxiliaryContactPoints = g.EnableAuxiliaryContactPoints,
            BroadPhaseFilter = filter,
        };
        rayPre = p => p is IBareShape s && ((queryMask >> (s.tag.layer & 31)) & 1) != 0 && (queryTriggers || !s.tag.trigger);
        game.probe = this;
    }

    /// <summary>What stopped the mirroring, if anything did: the figures are then void.</summary>
    public Exception? failure { get; private set; }

    public void BeforeSolve()
    {
        // The host keeps a frame's exception to itself: a bench must hear of it.
        try { MirrorAll(); }
        catch (Exception ex) { failure ??= ex; game.probe = null; }
    }

    public void AfterStep()
    {
        long t0 = Stopwatch.GetTimestamp();
        world.Step(dt, false);
        stepTicks += Stopwatch.GetTimestamp() - t0;
        steps++;
    }

    public void Ray(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool triggers)
    {
        float length = direction.Length();
        if (length < 1e-12f || !(maxDistance > 0f) || !float.IsFinite(length)) return;
        long t0 = Stopwatch.GetTimestamp();
        queryMask = layerMask;
        queryTriggers = triggers;
        float maxLambda = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        var o = new JVector(origin.X, origin.Y, origin.Z);
        var d = new JVector(direction.X / length, direction.Y / length, direction.Z / length);
        world.DynamicTree.RayCast(o, d, maxLambda, rayPre, rayPost, out _, out _, out _);
        queryTicks += Stopwatch.GetTimestamp() - t0;
        rays++;
    }

    public void Sphere(Vector3 centre, float radius, int layerMask, bool triggers)
    {
        if (!float.IsFinite(radius) || radius < 0f) return;
        long t0 = Stopwatch.GetTimestamp();
        var c = new JVector(centre.X, centre.Y, centre.Z);
        var r = new JVector(radius, radius, radius);
        candidates.Clear();
        world.DynamicTree.Query(candidates, new JBoundingBox(c - r, c + r));
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-4f));
        var identity = JQuaternion.Identity;
        int hits = 0;
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not IBareShape s || ((layerMask >> (s.tag.layer & 31)) & 1) == 0 || (!triggers && s.tag.trigger)) continue;
            var shape = (RigidBodyShape)candidates[i];
            var body = shape.RigidBody!;
            if (NarrowPhase.Overlap(sphere, shape, identity, body.Data.Orientation, c, body.Data.Position)) hits++;
        }
        queryTicks += Stopwatch.GetTimestamp() - t0;
        spheres++;
        _ = hits;
    }

    /// <summary>Brings every body to the game's state: new ones made, vanished ones removed, shapes rebuilt when the game's changed.</summary>
    private void MirrorAll()
    {
        var g = game.world;
        foreach (var rb in g.RigidBodies)
        {
            if (rb == g.NullBody) continue;
            if (!mirrors.TryGetValue(rb, out var m))
            {
                m = new Mirror { body = world.CreateRigidBody() };
                mirrors.Add(rb, m);
            }
            Copy(rb, m);
        }
        gone.Clear();
        foreach (var rb in mirrors.Keys)
            if (!rb.IsValid || rb.World != g) gone.Add(rb);
        foreach (var rb in gone)
        {
            world.Remove(mirrors[rb].body);
            mirrors.Remove(rb);
        }
    }

    private void Copy(RigidBody from, Mirror m)
    {
        var to = m.body;
        if (!SameShapes(from, m))
        {
            to.ClearShapes(MassInertiaUpdateMode.Preserve);
            m.source = from.Shapes.ToArray();
            foreach (var s in m.source) to.AddShape(BareShapes.Of(s), MassInertiaUpdateMode.Preserve);
        }
        foreach (var s in to.Shapes) ((IBareShape)s).tag.Refresh();
        if (to.MotionType != from.MotionType) to.MotionType = from.MotionType;
        to.Friction = from.Friction;
        to.Restitution = from.Restitution;
        to.Damping = from.Damping;
        to.AffectedByGravity = from.AffectedByGravity;
        to.AllowedMotion = from.AllowedMotion;
        to.EnableCcd = from.EnableCcd;
        DeactivationSeconds(to) = DeactivationSeconds(from);
        to.DeactivationThreshold = from.DeactivationThreshold;
        if (from.MotionType == MotionType.Dynamic && (to.Mass != from.Mass || to.InverseInertia != from.InverseInertia))
            to.SetMassInertia(from.InverseInertia, 1f / from.Mass, setAsInverse: true);

        ref var a = ref from.Data;
        ref var b = ref to.Data;
        bool moved = a.Position != b.Position || a.Orientation != b.Orientation;
        if (moved)
        {
            to.Position = a.Position;
            to.Orientation = a.Orientation;
        }
        if (a.Velocity != b.Velocity) to.Velocity = a.Velocity;
        if (a.AngularVelocity != b.AngularVelocity) to.AngularVelocity = a.AngularVelocity;
        if (to.IsActive != from.IsActive && to.MotionType != MotionType.Static) to.SetActivationState(from.IsActive);
    }

    // A body that never sleeps holds TimeSpan.MaxValue as seconds, which does not read back through the
    // public property (it throws an OverflowException); the seconds themselves copy exactly, at no cost.
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "deactivationTimeThreshold")]
    private static extern ref float DeactivationSeconds(RigidBody rb);

    private static bool SameShapes(RigidBody from, Mirror m)
    {
        var shapes = from.Shapes;
        if (shapes.Count != m.source.Length) return false;
        for (int i = 0; i < shapes.Count; i++)
            if (!ReferenceEquals(shapes[i], m.source[i])) return false;
        return true;
    }

    public void Dispose()
    {
        if (game.probe == this) game.probe = null;
        world.Dispose();
    }

    /// <summary>The game's pair rule on the mirrored shapes: triggers make no contacts, and only colliding layers do.</summary>
    private sealed class BareFilter(LayerMatrix layers) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IBareShape a || proxyB is not IBareShape b) return true;
            return !a.tag.trigger && !b.tag.trigger && layers.Collide(a.tag.layer, b.tag.layer);
        }
    }
}
