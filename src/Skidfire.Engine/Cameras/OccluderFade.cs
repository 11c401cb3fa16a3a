using System.Numerics;
using Skidfire.Engine.Rendering;

namespace Skidfire.Engine.Cameras;

/// <summary>
/// Keeps a target visible from the camera it sits on: every renderer of the chosen layers that comes
/// between the camera and the target fades to see-through, and comes back once it is out of the way.
/// The target is the follow rig's on the same entity unless one is given; more things may be kept in
/// sight where they are no farther from the camera than the target.
/// </summary>
/// <remarks>
/// The sight line is a thick one (the target's radius round the segment), so a wall that hides only
/// the car's roof fades as well. Fading works on each renderer's own copy of its material, made the
/// first time it fades; a renderer on a child counts by the nearest ancestor on a chosen layer (a
/// wall's stripe fades with its wall).
/// </remarks>
public sealed class OccluderFade : Component
{
    /// <summary>What must stay visible; the follow rig's target when unset.</summary>
    public Transform? target;

    /// <summary>Added to the target's position: the middle of what must be seen.</summary>
    public Vector3 targetOffset = new(0f, 0.5f, 0f);

    /// <summary>How far round the sight line a renderer still counts as in the way.</summary>
    public float targetRadius = 1f;

    /// <summary>
    /// More things to keep in sight (other cars), each only while it is in front of the camera and no
    /// farther from it than the target: what hides them there is foreground, between the camera and
    /// the action, never the far side of the scene that things may rightly go behind.
    /// </summary>
    public readonly List<Transform> alsoInSight = new();

    /// <summary>The layers whose renderers fade (a bit per layer).</summary>
    public int layerMask;

    /// <summary>The opacity of a renderer in the way, against its own.</summary>
    public float fadedAlpha = 0.28f;

    /// <summary>Opacity change per second: fast enough to keep up, slow enough not to flicker.</summary>
    public float fadeSpeed = 5f;

    private readonly List<Entry> entries = new();
    private readonly List<Vector3> sightEnds = new();
    private FollowCamera? rig;
    private int seenRenderers = -1;

    private sealed class Entry
    {
        public required MeshRenderer renderer;
        public float baseAlpha = 1f;
        public float opacity = 1f;
        public bool copied;
    }

    /// <summary>How many renderers are fading or faded now.</summary>
    public int fadedCount
    {
        get
        {
            int n = 0;
            foreach (var e in entries) if (e.opacity < 0.999f) n++;
            return n;
        }
    }

    /// <summary>Material copies made with the camera, for the walls that fade first in a match.</summary>
    public const int SpareCopies = 32;

    private readonly Stack<Material> spareCopies = new(SpareCopies);

    protected override void Start()
    {
        rig = GetComponent<FollowCamera>();
        for (int i = spareCopies.Count; i < SpareCopies; i++) spareCopies.Push(new Material());
    }

    protected override void LateUpdate() => Advance(Time.deltaTime);

    /// <summary>Updates every candidate's opacity for a frame of the given length.</summary>
    public void Advance(float deltaTime)
    {
        var world = RenderWorld.Of(entity.host);
        // Renderers come and go (a scene's props are built in one go); gather again when the count changes.
        if (world.meshRenderers.Count != seenRenderers) Gather(world);

        var watched = target.IsAlive() ? target : rig.IsAlive() ? rig.follow : null;
        bool looking = watched.IsAlive();
        var from = transform.position;
        sightEnds.Clear();
        if (looking)
        {
            var main = watched!.position + targetOffset;
            float reach = Vector3.DistanceSquared(from, main);
            sightEnds.Add(ShortOf(from, main));
            var forward = transform.forward;
            for (int i = 0; i < alsoInSight.Count; i++)
            {
                var other = alsoInSight[i];
                if (!other.IsAlive() || !other.entity.activeInHierarchy || ReferenceEquals(other, watched)) continue;
                var end = other.position + targetOffset;
                if (Vector3.Dot(end - from, forward) > 0f && Vector3.DistanceSquared(from, end) <= reach) sightEnds.Add(ShortOf(from, end));
            }
        }
        float step = fadeSpeed * MathF.Max(0f, deltaTime);

        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (!e.renderer.IsAlive()) { entries.RemoveAt(i); continue; }
            bool inWay = e.renderer.enabled && e.renderer.mesh is not null && HidesAny(e.renderer.bounds, from);
            float goal = inWay ? fadedAlpha : 1f;
            if (e.opacity == goal) continue;
            e.opacity = goal < e.opacity ? MathF.Max(goal, e.opacity - step) : MathF.Min(goal, e.opacity + step);
            Apply(e);
        }
    }

    // Stop short of a target by its radius: a wall beside the car is not in the way.
    private Vector3 ShortOf(Vector3 from, Vector3 to)
    {
        var sight = to - from;
        float length = sight.Length();
        return length > targetRadius ? to - sight / length * targetRadius : to;
    }

    private bool HidesAny(Bounds bounds, Vector3 from)
    {
        for (int i = 0; i < sightEnds.Count; i++)
            if (SegmentHits(bounds, from, sightEnds[i], targetRadius)) return true;
        return false;
    }

    private void Gather(RenderWorld world)
    {
        seenRenderers = world.meshRenderers.Count;
        for (int i = 0; i < world.meshRenderers.Count; i++)
        {
            var r = world.meshRenderers[i];
            if (!OnChosenLayer(r.entity) || Contains(r)) continue;
            entries.Add(new Entry { renderer = r });
        }
    }

    private bool Contains(MeshRenderer r)
    {
        foreach (var e in entries) if (ReferenceEquals(e.renderer, r)) return true;
        return false;
    }

    private bool OnChosenLayer(Entity e)
    {
        for (var t = e.transform; t is not null; t = t.parent)
            if ((layerMask & (1 << t.entity.layer)) != 0) return true;
        return false;
    }

    private void Apply(Entry e)
    {
        if (!e.copied)
        {
            e.renderer.MakeOwnCopies(spareCopies);
            var own = e.renderer.GetSharedMaterial(0);
            if (own is null) return;
            e.baseAlpha = own.color.a;
            e.copied = true;
        }
        var m = e.renderer.GetSharedMaterial(0);
        if (m is null) return;
        // Back to exactly the authored alpha, so an opaque wall is drawn as opaque again.
        m.color = m.color.WithAlpha(e.opacity >= 0.999f ? e.baseAlpha : e.baseAlpha * e.opacity);
    }

    /// <summary>Whether the segment passes within <paramref name="radius"/> of the box (the box grown by the radius).</summary>
    public static bool SegmentHits(Bounds box, Vector3 from, Vector3 to, float radius)
    {
        var min = box.min - new Vector3(radius);
        var max = box.max + new Vector3(radius);
        var d = to - from;
        float t0 = 0f, t1 = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = axis == 0 ? from.X : axis == 1 ? from.Y : from.Z;
            float v = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float lo = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            float hi = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            if (MathF.Abs(v) < 1e-8f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float a = (lo - o) / v, b = (hi - o) / v;
            if (a > b) (a, b) = (b, a);
            t0 = MathF.Max(t0, a);
            t1 = MathF.Min(t1, b);
            if (t0 > t1) return false;
        }
        return true;
    }
}
