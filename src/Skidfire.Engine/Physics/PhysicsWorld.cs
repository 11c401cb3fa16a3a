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
/// <para>
/// One file a job: Registration (joining and leaving), Structure (bringing shapes and mass up to
/// date), Placement (poses), Step, Contacts, Triggers, Events, Queries and Pool (spare solver bodies).
/// </para>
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

    private World NewSolverWorld()
    {
        var w = new World { Gravity = JVector.Zero, SolveMode = SolveMode.Deterministic, BroadPhaseFilter = pairFilter };
        SolverReserve.Prepare(w);
        return w;
    }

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
        overlapMemo.Clear();
        overlapMemoNow.Clear();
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

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        world.Dispose();
    }
}
