using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Skidfire.Engine.Physics;

// Ray and overlap queries. They first bring the world up to date with the scene, so a teleport or
// layer change made this frame is already seen.
public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    private int queryMask;
    private bool queryTriggers;
    private int queryStamp;
    private readonly List<IDynamicTreeProxy> candidates = new(64);

    private bool HitsTriggers(QueryTriggerInteraction q)
        => q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && queriesHitTriggers);

    private bool Accepts(Collider c)
        => ((queryMask >> (c.entity.layer & 31)) & 1) != 0 && (queryTriggers || !c.isTrigger);

    private bool RayPre(IDynamicTreeProxy proxy) => proxy is IColliderShape s && Accepts(s.collider);

    // A ray that starts inside a collider does not report that collider.
    private static bool RayPost(DynamicTree.RayCastResult result) => result.Lambda > 0f;

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => probe is null ? CastRay(origin, direction, out hit, maxDistance, layerMask, triggers)
            : ProbedRaycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    private bool CastRay(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        hit = default;
        if (!Mathx.IsFinite(origin) || !Mathx.IsFinite(direction) || float.IsNaN(maxDistance))
        {
            Log.Warning("Ignored a ray with a non-finite origin, direction or length ({0}, {1}, {2})", origin, direction, maxDistance);
            return false;
        }
        float length = direction.Length();
        if (length < 1e-12f || maxDistance <= 0f || disposed) return false;
        var dir = direction / length;
        Sync();
        queryMask = layerMask;
        queryTriggers = HitsTriggers(triggers);
        float maxLambda = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        if (!world.DynamicTree.RayCast(JitterMath.ToJ(origin), JitterMath.ToJ(dir), maxLambda, rayPre, rayPost,
                out var proxy, out var normal, out float lambda) || proxy is not IColliderShape shape)
            return false;
        hit.collider = shape.collider;
        hit.distance = lambda;
        hit.point = origin + dir * lambda;
        hit.normal = JitterMath.ToV(normal);
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>Colliders touching the sphere, each once, into <paramref name="results"/>; returns how many were stored.</summary>
    public int OverlapSphere(Vector3 centre, float radius, Collider[] results,
        int layerMask = Physics.AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        int count = 0;
        OverlapSphere(centre, radius, layerMask, triggers, results, null, ref count);
        return count;
    }

    /// <summary>Colliders touching the sphere, each once, added to <paramref name="results"/> (cleared first).</summary>
    public void OverlapSphere(Vector3 centre, float radius, List<Collider> results,
        int layerMask = Physics.AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        results.Clear();
        int count = 0;
        OverlapSphere(centre, radius, layerMask, triggers, null, results, ref count);
    }

    public List<Collider> OverlapSphere(Vector3 centre, float radius,
        int layerMask = Physics.AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<Collider>();
        OverlapSphere(centre, radius, list, layerMask, triggers);
        return list;
    }

    private void OverlapSphere(Vector3 centre, float radius, int layerMask, QueryTriggerInteraction triggers,
        Collider[]? array, List<Collider>? list, ref int count)
    {
        if (probe is null) OverlapSphereCore(centre, radius, layerMask, triggers, array, list, ref count);
        else ProbedOverlap(centre, radius, layerMask, triggers, array, list, ref count);
    }

    private void OverlapSphereCore(Vector3 centre, float radius, int layerMask, QueryTriggerInteraction triggers,
        Collider[]? array, List<Collider>? list, ref int count)
    {
        if (!Mathx.IsFinite(centre) || !float.IsFinite(radius) || radius < 0f)
        {
            Log.Warning("Ignored a sphere query with centre {0} and radius {1}", centre, radius);
            return;
        }
        if (disposed) return;
        Sync();
        queryMask = layerMask;
        queryTriggers = HitsTriggers(triggers);
        int stamp = ++queryStamp;
        var c = JitterMath.ToJ(centre);
        var r = new JVector(radius, radius, radius);
        var box = new JBoundingBox(c - r, c + r);
        candidates.Clear();
        world.DynamicTree.Query(candidates, box);
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-4f));
        var identity = JQuaternion.Identity;
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not IColliderShape s) continue;
            var col = s.collider;
            if (col.queryStamp == stamp || !Accepts(col)) continue;
            var shape = (RigidBodyShape)candidates[i];
            var body = shape.RigidBody!;
            JQuaternion o = body.Data.Orientation;
            JVector p = body.Data.Position;
            if (!NarrowPhase.Overlap(sphere, shape, identity, o, c, p)) continue;
            col.queryStamp = stamp;
            if (array is not null) { if (count < array.Length) array[count++] = col; }
            else { list!.Add(col); count++; }
        }
    }
}
