using System.Numerics;
using Jitter2.Dynamics;

namespace Skidfire.Engine.Physics;

// Contact bookkeeping. The solver makes one contact pair per pair of shapes; the game hears one
// OnCollisionEnter per pair of bodies (or static colliders) when their first shape pair starts.
public sealed partial class PhysicsWorld
{
    private readonly Dictionary<(ulong, ulong), long> shapePairs = new(256);
    private readonly Dictionary<long, int> ownerPairs = new(128);
    private readonly List<(ulong, ulong)> pairScratch = new(16);

    /// <summary>A contact pair that started during the step, with what it looked like then.</summary>
    private struct Begun
    {
        public (ulong, ulong) key;
        public long owners;
        public PhysicsEvent e;
    }

    // The solver raises the starts in the order its broad phase holds the pairs, and that order
    // follows per-process hash seeds: they are kept here and taken in a fixed order after the step,
    // so the same seed gives the same events in the same order in every run.
    // A pile-up of cars and blasts begins a hundred contacts in a step: room made with the world.
    private readonly List<Begun> begun = new(256);

    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private static int OwnerId(Collider c) => c.owner?.id ?? c.id;

    private void OnBeginCollide(Arbiter arbiter)
    {
        ref var cd = ref arbiter.Handle.Data;
        var key = (cd.Key.Key1, cd.Key.Key2);
        if (shapePairs.ContainsKey(key)) return;
        if (begun.Count > 0 && begun[^1].key == key) return; // raised on both bodies, one after the other
        if (!shapesById.TryGetValue(key.Key1, out var s1) || !shapesById.TryGetValue(key.Key2, out var s2)) return;
        var c1 = s1.collider;
        var c2 = s2.collider;
        if (c1.carrier != arbiter.Body1) (c1, c2) = (c2, c1);
        long owners = PairKey(OwnerId(c1), OwnerId(c2));

        var e = new PhysicsEvent
        {
            kind = PhysicsEventKind.CollisionEnter,
            a = c1,
            b = c2,
            velocityA = JitterMath.ToV(arbiter.Body1.Data.Velocity),
            velocityB = JitterMath.ToV(arbiter.Body2.Data.Velocity),
        };
        var p1 = JitterMath.ToV(arbiter.Body1.Data.Position);
        var p2 = JitterMath.ToV(arbiter.Body2.Data.Position);
        int n = 0;
        for (int i = 0; i < 4; i++)
        {
            if ((cd.UsageMask & (1u << i)) == 0) continue;
            ref var c = ref cd.Contact0;
            if (i == 1) c = ref cd.Contact1;
            else if (i == 2) c = ref cd.Contact2;
            else if (i == 3) c = ref cd.Contact3;
            var point1 = p1 + JitterMath.ToV(c.RelativePosition1);
            var point2 = p2 + JitterMath.ToV(c.RelativePosition2);
            var normal = JitterMath.ToV(c.Normal); // pushes body 2 away from body 1
            e.contacts[n++] = new ContactCopy { point = point1, normal = normal, separation = Vector3.Dot(point2 - point1, normal) };
        }
        e.contactCount = n;
        begun.Add(new Begun { key = key, owners = owners, e = e });
    }

    private void OnEndCollide(Arbiter arbiter)
    {
        ref var cd = ref arbiter.Handle.Data;
        var key = (cd.Key.Key1, cd.Key.Key2);
        for (int i = 0; i < begun.Count; i++)
            if (begun[i].key == key) { begun.RemoveAt(i); return; }
        ForgetShapePair(key);
    }

    /// <summary>
    /// Books the pairs that started this step, by body pair and then shape pair (ids handed out in
    /// creation order), and queues one collision per pair of bodies that just met.
    /// </summary>
    private void SettleBegunContacts()
    {
        for (int i = 1; i < begun.Count; i++)
        {
            var item = begun[i];
            int j = i - 1;
            for (; j >= 0 && Before(item, begun[j]); j--) begun[j + 1] = begun[j];
            begun[j + 1] = item;
        }
        for (int i = 0; i < begun.Count; i++)
        {
            var b = begun[i];
            shapePairs[b.key] = b.owners;
            int count = ownerPairs.GetValueOrDefault(b.owners) + 1;
            ownerPairs[b.owners] = count;
            if (count == 1) events.Add(b.e);
        }
        begun.Clear();
    }

    private static bool Before(in Begun x, in Begun y)
    {
        if (x.owners != y.owners) return x.owners < y.owners;
        if (x.key.Item1 != y.key.Item1) return x.key.Item1 < y.key.Item1;
        return x.key.Item2 < y.key.Item2;
    }

    private void ForgetShapePair((ulong, ulong) key)
    {
        if (!shapePairs.Remove(key, out long owners)) return;
        int count = ownerPairs.GetValueOrDefault(owners) - 1;
        if (count <= 0) ownerPairs.Remove(owners);
        else ownerPairs[owners] = count;
    }

    private bool Involves((ulong, ulong) key, Collider c)
        => (shapesById.TryGetValue(key.Item1, out var s1) && s1.collider == c)
        || (shapesById.TryGetValue(key.Item2, out var s2) && s2.collider == c);

    /// <summary>Forgets the collider's contacts (the solver drops its own when the shapes go).</summary>
    private void EndContactsOf(Collider c)
    {
        pairScratch.Clear();
        foreach (var (key, _) in shapePairs)
            if (Involves(key, c)) pairScratch.Add(key);
        foreach (var key in pairScratch) ForgetShapePair(key);
    }

    /// <summary>After a layer change: ends the collider's contacts in the solver too, so it stops pushing at once.</summary>
    private void DropContactsOf(Collider c)
    {
        var rb = c.carrier;
        if (rb is null) return;
        arbiterScratch.Clear();
        foreach (var arbiter in rb.Contacts)
        {
            ref var cd = ref arbiter.Handle.Data;
            if (Involves((cd.Key.Key1, cd.Key.Key2), c)) arbiterScratch.Add(arbiter);
        }
        RemoveArbiters();
        if (rb.MotionType != MotionType.Static) rb.SetActivationState(true);
    }

    /// <summary>After a change of the collision matrix: drops every contact the matrix now forbids.</summary>
    private void DropFilteredContacts()
    {
        arbiterScratch.Clear();
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i].rb!;
            foreach (var arbiter in rb.Contacts)
            {
                ref var cd = ref arbiter.Handle.Data;
                if (!shapesById.TryGetValue(cd.Key.Key1, out var s1) || !shapesById.TryGetValue(cd.Key.Key2, out var s2)) continue;
                if (!pairFilter.Allows(s1.collider, s2.collider) && !arbiterScratch.Contains(arbiter)) arbiterScratch.Add(arbiter);
            }
            rb.SetActivationState(true);
        }
        RemoveArbiters();
    }

    private void RemoveArbiters()
    {
        foreach (var arbiter in arbiterScratch)
        {
            ref var cd = ref arbiter.Handle.Data;
            ForgetShapePair((cd.Key.Key1, cd.Key.Key2));
            world.Remove(arbiter);
        }
        arbiterScratch.Clear();
    }
}
