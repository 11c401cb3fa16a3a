using System.Diagnostics;
using System.Numerics;

namespace Skidfire.Engine.Physics;

/// <summary>
/// A benchmark's view into the physics layer (never set in a game): told just before each solver
/// step, after each whole step, and of every query with its arguments, so it can hold a bare solver
/// world beside the game's and ask it the same. Its own time is kept out of the layer's counters.
/// </summary>
internal interface IPhysicsProbe
{
    void BeforeSolve();
    void AfterStep();
    void Ray(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool triggers);
    void Sphere(Vector3 centre, float radius, int layerMask, bool triggers);
}

// What the layer itself costs: every fixed step from the scene's moves to the overlaps worked out
// (the event handlers are game code and left out), and, while a probe is attached, every query.
public sealed partial class PhysicsWorld
{
    internal IPhysicsProbe? probe;
    private long layerTicks, queryTicks;

    /// <summary>Stopwatch ticks spent in the layer's fixed steps, event handlers and any probe left out.</summary>
    public long layerStepTicks => layerTicks;

    /// <summary>Stopwatch ticks spent answering ray and sphere queries; counted only while a probe is attached.</summary>
    public long probedQueryTicks => queryTicks;

    private long Probe(bool beforeSolve)
    {
        if (probe is null) return 0;
        long t0 = Stopwatch.GetTimestamp();
        if (beforeSolve) probe.BeforeSolve();
        else probe.AfterStep();
        return Stopwatch.GetTimestamp() - t0;
    }

    private bool ProbedRaycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        probe!.Ray(origin, direction, maxDistance, layerMask, HitsTriggers(triggers));
        long t0 = Stopwatch.GetTimestamp();
        bool found = CastRay(origin, direction, out hit, maxDistance, layerMask, triggers);
        queryTicks += Stopwatch.GetTimestamp() - t0;
        return found;
    }

    private void ProbedOverlap(Vector3 centre, float radius, int layerMask, QueryTriggerInteraction triggers,
        Collider[]? array, List<Collider>? list, ref int count)
    {
        probe!.Sphere(centre, radius, layerMask, HitsTriggers(triggers));
        long t0 = Stopwatch.GetTimestamp();
        OverlapSphereCore(centre, radius, layerMask, triggers, array, list, ref count);
        queryTicks += Stopwatch.GetTimestamp() - t0;
    }
}
