using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Skidfire.Engine.Physics;

// Trigger overlaps. The solver never sees triggers (and would skip kinematic and static pairs
// anyway), so after each step every trigger is tested against what its bounds touch; the set of
// overlapping pairs is compared with the last step's to find starts and ends. The broad phase
// hands out candidates in the order of its tree, which follows the history of every body that ever
// moved in it, so the starts and ends of one step are queued by pair (collider ids are handed out
// in registration order): two cars entering one trigger on the same step are heard in the same
// order in every run.
public sealed partial class PhysicsWorld
{
    private Dictionary<long, (Collider a, Collider b)> overlaps = new(128);
    private Dictionary<long, (Collider a, Collider b)> overlapsNow = new(128);
    private readonly List<(long key, Collider a, Collider b)> triggerScratch = new(16);

    // The last step's narrow-phase answer for each pair of shapes it tested, with the poses it was
    // given: a sign's foot on the floor, a box's trigger round a parked crate, a kill volume round a
    // wreck ask the same question of the same poses step after step. Any change to any shape in the
    // world (a rebuild, a re-placing on its body) forgets every answer.
    private struct OverlapMemo
    {
        public JVector pa, pb;
        public JQuaternion oa, ob;
        public int epoch;
        public bool overlap;
    }

    private Dictionary<(ulong, ulong), OverlapMemo> overlapMemo = new(64);
    private Dictionary<(ulong, ulong), OverlapMemo> overlapMemoNow = new(64);
    private int shapeEpoch;

    /// <summary>Receives the broad phase's candidates for one trigger shape, without a list in between.</summary>
    private struct TriggerSink : ISink<IDynamicTreeProxy>
    {
        public PhysicsWorld world;
        public Collider trigger;
        public RigidBodyShape shape;

        public void Add(in IDynamicTreeProxy proxy) => world.Consider(trigger, shape, proxy);
    }

    private void UpdateOverlaps()
    {
        var sink = new TriggerSink { world = this };
        for (int i = 0; i < colliders.Count; i++)
        {
            var t = colliders[i];
            if (!t.isTrigger || t.carrier is null) continue;
            sink.trigger = t;
            for (int s = 0; s < t.shapes.Count; s++)
            {
                sink.shape = t.shapes[s];
                var box = sink.shape.WorldBoundingBox;
                world.DynamicTree.Query(ref sink, box);
            }
        }
        triggerScratch.Clear();
        foreach (var (key, pair) in overlaps)
            if (!overlapsNow.ContainsKey(key)) triggerScratch.Add((key, pair.a, pair.b));
        QueueTriggersInOrder(PhysicsEventKind.TriggerExit);
        foreach (var (key, pair) in overlapsNow)
            if (!overlaps.ContainsKey(key)) triggerScratch.Add((key, pair.a, pair.b));
        QueueTriggersInOrder(PhysicsEventKind.TriggerEnter);
        (overlaps, overlapsNow) = (overlapsNow, overlaps);
        overlapsNow.Clear();
        (overlapMemo, overlapMemoNow) = (overlapMemoNow, overlapMemo);
        overlapMemoNow.Clear();
    }

    private void Consider(Collider t, RigidBodyShape shape, IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape os) return;
        var o = os.collider;
        if (o == t) return;
        if (t.owner is null && o.owner is null) return;   // two static colliders never meet
        if (t.owner is not null && t.owner == o.owner) return; // parts of one body
        if (!layers.Collide(t.entity.layer, o.entity.layer)) return;
        long key = PairKey(t.id, o.id);
        if (overlapsNow.ContainsKey(key)) return;
        if (!Overlap(shape, (RigidBodyShape)proxy)) return;
        overlapsNow[key] = t.id < o.id ? (t, o) : (o, t);
    }

    private bool Overlap(RigidBodyShape a, RigidBodyShape b)
    {
        var ra = a.RigidBody!;
        var rb = b.RigidBody!;
        JQuaternion oa = ra.Data.Orientation, ob = rb.Data.Orientation;
        JVector pa = ra.Data.Position, pb = rb.Data.Position;
        var key = (a.ShapeId, b.ShapeId);
        if (overlapMemo.TryGetValue(key, out var m) && m.epoch == shapeEpoch
            && m.pa == pa && m.pb == pb && m.oa == oa && m.ob == ob)
        {
            overlapMemoNow[key] = m;
            return m.overlap;
        }
        bool overlap = NarrowPhase.Overlap(a, b, oa, ob, pa, pb);
        overlapMemoNow[key] = new OverlapMemo { pa = pa, pb = pb, oa = oa, ob = ob, epoch = shapeEpoch, overlap = overlap };
        return overlap;
    }

    /// <summary>A collider leaving the world ends its overlaps now, so coming back reports them afresh.</summary>
    private void EndOverlapsOf(Collider c)
    {
        triggerScratch.Clear();
        foreach (var (key, pair) in overlaps)
        {
            if (pair.a != c && pair.b != c) continue;
            overlaps.Remove(key);
            triggerScratch.Add((key, pair.a, pair.b));
        }
        QueueTriggersInOrder(PhysicsEventKind.TriggerExit);
    }

    /// <summary>Queues the gathered pairs by key (an insertion sort: a step rarely starts more than a few).</summary>
    private void QueueTriggersInOrder(PhysicsEventKind kind)
    {
        var list = triggerScratch;
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            for (; j >= 0 && list[j].key > item.key; j--) list[j + 1] = list[j];
            list[j + 1] = item;
        }
        for (int i = 0; i < list.Count; i++)
            events.Add(new PhysicsEvent { kind = kind, a = list[i].a, b = list[i].b });
        list.Clear();
    }
}
