using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Skidfire.Engine.Hosting;

namespace Skidfire.Engine;

/// <summary>
/// Anything that lives in a scene and can be destroyed: entities and components. Destruction is
/// deferred to the end of the frame; from then on the object is no longer alive.
/// </summary>
public abstract class SceneObject
{
    internal bool destroyed;
    internal bool destroyQueued;

    public abstract string name { get; set; }

    /// <summary>Queues the object for destruction at the end of this frame (or after a delay in game time).</summary>
    public static void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj is null || obj.destroyed) return;
        GameHost.RequireCurrent().Lifecycle.QueueDestroy(obj, delay);
    }

    /// <summary>Keeps an entity (its root, if it has a parent) across scene loads.</summary>
    public static void DontDestroyOnLoad(Entity entity) => GameHost.RequireCurrent().Scenes.KeepAcrossLoads(entity);

    public static Entity Instantiate(EntityTemplate template, Vector3 position, Quaternion rotation, Transform? parent = null)
        => template.Instantiate(position, rotation, parent);

    public static Entity Instantiate(EntityTemplate template, Transform? parent = null)
        => template.Instantiate(parent);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
        => GameHost.RequireCurrent().Scenes.FindFirst<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
        => GameHost.RequireCurrent().Scenes.FindAll<T>(includeInactive);

    /// <summary>Fills the caller's list (cleared first) with the components of that type; allocates nothing.</summary>
    public static void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
        => GameHost.RequireCurrent().Scenes.CollectAll(results, includeInactive);

    public static Entity? FindWithTag(string tag) => GameHost.RequireCurrent().Scenes.FindWithTag(tag, false);

    public static List<Entity> FindEntitiesWithTag(string tag, bool includeInactive = false)
        => GameHost.RequireCurrent().Scenes.FindAllWithTag(tag, includeInactive);

    /// <summary>Fills the caller's list (cleared first) with the entities carrying the tag; allocates nothing.</summary>
    public static void FindEntitiesWithTag(string tag, List<Entity> results, bool includeInactive = false)
        => GameHost.RequireCurrent().Scenes.CollectWithTag(tag, results, includeInactive);

    public static Entity? Find(string entityName) => GameHost.RequireCurrent().Scenes.FindByName(entityName);
}

public static class SceneObjectExtensions
{
    /// <summary>The one liveness test: false for null and for anything destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] this SceneObject? obj) => obj is not null && !obj.destroyed;

    public static bool IsAlive([NotNullWhen(true)] this Transform? t) => t is not null && !t.entity.destroyed;
}
