namespace Skidfire.Engine;

/// <summary>A loaded (or loading) scene: its name and root entities.</summary>
public sealed class Scene
{
    internal readonly List<Entity> roots = new();
    internal bool activated;

    internal Scene(string name) { this.name = name; }

    public string name { get; }
    public bool isLoaded => activated;
    /// <summary>True while the scene's entities are being destroyed because another scene replaces it:
    /// their OnDisable and OnDestroy run in no set order, so scene singletons may already be gone.</summary>
    public bool isUnloading { get; internal set; }
    public int rootCount => roots.Count;
    public Entity[] GetRootEntities() => roots.ToArray();

    /// <summary>Fills the list with the root entities without allocating (per-frame readers).</summary>
    public void GetRootEntities(List<Entity> results)
    {
        results.Clear();
        results.AddRange(roots);
    }
    public override string ToString() => $"Scene({name})";
}

/// <summary>
/// A background scene load. <see cref="progress"/> climbs to 0.9 while the scene is built and stays
/// there until <see cref="allowSceneActivation"/> is true; activation then replaces the old scene.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName, int requestFrame, long requestTicks)
    {
        this.sceneName = sceneName;
        this.requestFrame = requestFrame;
        this.requestTicks = requestTicks;
    }

    internal readonly int requestFrame;
    internal readonly long requestTicks;
    internal Scene? built;

    public string sceneName { get; }
    public float progress { get; internal set; }
    public bool allowSceneActivation { get; set; } = true;
    public bool isDone { get; internal set; }
    public event Action<SceneLoadOperation>? completed;

    internal void RaiseCompleted()
    {
        try { completed?.Invoke(this); }
        catch (Exception ex) { Log.Error("A scene-load completion handler failed: {0}", ex); }
    }
}
