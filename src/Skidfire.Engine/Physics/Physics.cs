/*
 * Static front for game code that holds no state: each member forwards to the physics world of the
 * current host, looked up again on each call, so calls need a current host. Ray and sphere queries
 * choose layers by bit mask, while the layer-collision calls take two layer numbers.
 */
using System.Numerics;
using Skidfire.Engine.Hosting;

namespace Skidfire.Engine.Physics;

/// <summary>The running host's physics world, for the game's code.</summary>
public static class Physics
{
    /// <summary>
    /// A mask, not a layer number: 1 &lt;&lt; 2 is 4, the bit of layer 2.
    /// </summary>
    public const int IgnoreRaycastLayer = 1 << 2;
    /// <summary>
    /// Every bit but that of layer 2, so ~4 = -5.
    /// </summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = ~0;

    /// <summary>
    /// Not cached, so a change of host takes effect at the next call.
    /// </summary>
    private static PhysicsWorld World => GameHost.RequireCurrent().Physics;

    /// <summary>
    /// A NaN or infinite value is logged and dropped, leaving the previous gravity in force.
    /// </summary>
    public static Vector3 gravity { get => World.gravity; set { if (Mathx.IsFinite(value)) World.gravity = value; else Log.Warning("Ignored a non-finite gravity ({0})", value); } }

    public static bool queriesHitTriggers { get => World.queriesHitTriggers; set => World.queriesHitTriggers = value; }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => World.Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => World.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>
    /// Unlike the raycasts, the default mask here includes layer 2.
    /// </summary>
    public static List<Collider> OverlapSphere(Vector3 centre, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => World.OverlapSphere(centre, radius, layerMask, triggers);

    /// <summary>Fills the caller's array and returns how many colliders were stored (no allocation).</summary>
    public static int OverlapSphere(Vector3 centre, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => World.OverlapSphere(centre, radius, results, layerMask, triggers);

    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => World.IgnoreLayerCollision(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => World.GetIgnoreLayerCollision(layerA, layerB);
}
