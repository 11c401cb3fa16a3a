using Skidfire.Engine.Hosting;

namespace Skidfire.Engine;

/// <summary>
/// One host's scenes: the registry of scene builders, the active scene, the scene of entities kept
/// across loads, and the queue of background loads.
/// </summary>
internal sealed class SceneDirector
{
    private readonly GameHost host;
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    private readonly List<SceneLoadOperation> loads = new();
    private readonly Scene persistent = new("DontDestroyOnLoad") { activated = true };
    private Scene? buildTarget;

    public SceneDirector(GameHost host) { this.host = host; }

    public Scene? Active { get; private set; }
    public event Action<Scene>? sceneLoaded;
    public IEnumerable<string> RegisteredNames => builders.Keys;
    public bool IsLoading => loads.Count > 0;

    public void Register(string name, Action<Scene> builder)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A scene needs a name.", nameof(name));
        builders[name] = builder;
    }

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    public SceneLoadOperation? LoadAsync(string name)
    {
        if (string.IsNullOrEmpty(name) || !builders.ContainsKey(name))
        {
            Log.Error("Scene \"{0}\" couldn't be loaded because no scene of that name is registered", name);
            return null;
        }
        var op = new SceneLoadOperation(name, host.Clock.frameCount, host.Clock.realTicks);
        loads.Add(op);
        return op;
    }

    /// <summary>Builds queued scenes and activates the one at the head of the queue when allowed.</summary>
    public void Process()
    {
        if (loads.Count == 0) return;
        var op = loads[0];
        if (op.built is null)
        {
            if (op.requestFrame >= host.Clock.frameCount && host.Clock.frameCount > 0) return; // a background load takes a frame
            long loadTicks = GameClock.ToTicks(host.Options.SceneLoadSeconds);
            long waited = host.Clock.realTicks - op.requestTicks;
            if (waited < loadTicks)
            {
                op.progress = 0.9f * waited / loadTicks;
                return;
            }
            op.built = Build(op.sceneName);
            op.progress = 0.9f;
        }
        if (!op.allowSceneActivation) return;
        loads.RemoveAt(0);
        Activate(op.built);
        op.progress = 1f;
        op.isDone = true;
        op.RaiseCompleted();
    }

    private Scene Build(string name)
    {
        var scene = new Scene(name);
        var previous = buildTarget;
        buildTarget = scene;
        try { builders[name](scene); }
        catch (Exception ex) { Log.Error("Building scene \"{0}\" failed: {1}", name, ex); }
        finally { buildTarget = previous; }
        return scene;
    }

    private void Activate(Scene scene)
    {
        var old = Active;
        if (old is not null)
        {
            foreach (var root in old.roots.ToArray()) host.Lifecycle.DestroyEntityNow(root);
            old.roots.Clear();
            old.activated = false;
        }
        Active = scene;
        scene.activated = true;
        foreach (var root in scene.roots.ToArray()) root.RefreshActive();
        try { sceneLoaded?.Invoke(scene); }
        catch (Exception ex) { Log.Error("A scene-loaded handler failed: {0}", ex); }
    }

    /// <summary>Loads a scene at once, outside the frame loop (host start-up and tests).</summary>
    public Scene? LoadNow(string name)
    {
        var op = LoadAsync(name);
        if (op is null) return null;
        loads.Remove(op);
        op.built = Build(name);
        Activate(op.built);
        op.progress = 1f;
        op.isDone = true;
        return Active;
    }

    // ---- membership ----

    private Scene TargetForNewRoots()
    {
        if (buildTarget is not null) return buildTarget;
        if (Active is null)
        {
            Active = new Scene("Untitled") { activated = true };
        }
        return Active;
    }

    public void AdoptNewRoot(Entity e)
    {
        var s = TargetForNewRoots();
        e.scene = s;
        s.roots.Add(e);
    }

    public void AdoptRoot(Entity e, Scene? scene)
    {
        var s = scene ?? TargetForNewRoots();
        if (!s.roots.Contains(e)) s.roots.Add(e);
        e.SetSceneRecursive(s);
    }

    public void ReleaseRoot(Entity e) => e.scene?.roots.Remove(e);

    public void KeepAcrossLoads(Entity entity)
    {
        var root = entity.transform.root.entity;
        if (root.scene == persistent) return;
        root.scene?.roots.Remove(root);
        persistent.roots.Add(root);
        root.SetSceneRecursive(persistent);
        root.RefreshActive();
    }

    public bool IsKeptAcrossLoads(Entity e) => e.transform.root.entity.scene == persistent;

    // ---- look-ups ----

    private IEnumerable<Scene> LiveScenes()
    {
        if (Active is not null && Active.activated) yield return Active;
        yield return persistent;
    }

    private static void Walk(Entity e, bool includeInactive, Func<Entity, bool> visit, ref bool stop)
    {
        if (stop || e.destroyed) return;
        if (!includeInactive && !e.activeInHierarchy) return;
        if (visit(e)) { stop = true; return; }
        var kids = e.transform.ChildList;
        for (int i = 0; i < kids.Count && !stop; i++) Walk(kids[i].entity, includeInactive, visit, ref stop);
    }

    private void Each(bool includeInactive, Func<Entity, bool> visit)
    {
        bool stop = false;
        foreach (var s in LiveScenes())
        {
            foreach (var root in s.roots.ToArray())
            {
                Walk(root, includeInactive, visit, ref stop);
                if (stop) return;
            }
        }
    }

    public T? FindFirst<T>(bool includeInactive) where T : class
    {
        T? found = null;
        Each(includeInactive, e =>
        {
            foreach (var c in e.components)
                if (c is T t && !c.destroyed) { found = t; return true; }
            return false;
        });
        return found;
    }

    public List<T> FindAll<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        Each(includeInactive, e =>
        {
            foreach (var c in e.components) if (c is T t && !c.destroyed) list.Add(t);
            return false;
        });
        return list;
    }

    public Entity? FindWithTag(string tag, bool includeInactive)
    {
        Entity? found = null;
        Each(includeInactive, e => { if (e.tag == tag) { found = e; return true; } return false; });
        return found;
    }

    public List<Entity> FindAllWithTag(string tag, bool includeInactive)
    {
        var list = new List<Entity>();
        Each(includeInactive, e => { if (e.tag == tag) list.Add(e); return false; });
        return list;
    }

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with the live entities carrying the tag, in the
    /// same order as <see cref="FindAllWithTag"/>, without allocating: for searches that run every
    /// few frames during a match.
    /// </summary>
    public void CollectWithTag(string tag, List<Entity> into, bool includeInactive)
    {
        into.Clear();
        if (Active is not null && Active.activated) CollectWithTag(Active.roots, tag, into, includeInactive);
        CollectWithTag(persistent.roots, tag, into, includeInactive);
    }

    private static void CollectWithTag(List<Entity> roots, string tag, List<Entity> into, bool includeInactive)
    {
        for (int i = 0; i < roots.Count; i++) CollectWithTag(roots[i], tag, into, includeInactive);
    }

    private static void CollectWithTag(Entity e, string tag, List<Entity> into, bool includeInactive)
    {
        if (e.destroyed) return;
        if (!includeInactive && !e.activeInHierarchy) return;
        if (e.tag == tag) into.Add(e);
        var kids = e.transform.ChildList;
        for (int i = 0; i < kids.Count; i++) CollectWithTag(kids[i].entity, tag, into, includeInactive);
    }

    public Entity? FindByName(string name)
    {
        Entity? found = null;
        Each(false, e => { if (e.name == name) { found = e; return true; } return false; });
        return found;
    }

    /// <summary>Live entities in the active scene and among the kept ones, inactive ones included.</summary>
    public int CountEntities()
    {
        int n = 0;
        if (Active is not null && Active.activated) n += CountEntities(Active.roots);
        return n + CountEntities(persistent.roots);
    }

    private static int CountEntities(List<Entity> roots)
    {
        int n = 0;
        for (int i = 0; i < roots.Count; i++) n += CountEntities(roots[i]);
        return n;
    }

    private static int CountEntities(Entity e)
    {
        if (e.destroyed) return 0;
        int n = 1;
        var kids = e.transform.ChildList;
        for (int i = 0; i < kids.Count; i++) n += CountEntities(kids[i].entity);
        return n;
    }

    /// <summary>Every live root entity, active scene first.</summary>
    public void CollectRoots(List<Entity> into)
    {
        foreach (var s in LiveScenes()) into.AddRange(s.roots);
    }
}

/// <summary>Scene loading for the game, on the running host.</summary>
public static class SceneManager
{
    private static SceneDirector Director => GameHost.RequireCurrent().Scenes;

    public static void Register(string name, Action<Scene> builder) => Director.Register(name, builder);

    /// <summary>Starts a background load; null (and an error in the log) when no scene has that name.</summary>
    public static SceneLoadOperation? LoadSceneAsync(string name) => Director.LoadAsync(name);

    /// <summary>Loads a scene at the end of this frame.</summary>
    public static void LoadScene(string name) => Director.LoadAsync(name);

    public static Scene GetActiveScene() => Director.Active ?? throw new InvalidOperationException("No scene is loaded.");

    /// <summary>Live entities in the loaded scene and the kept ones (soak runs watch it for leaks).</summary>
    public static int entityCount => Director.CountEntities();

    public static event Action<Scene>? sceneLoaded
    {
        add => Director.sceneLoaded += value;
        remove => Director.sceneLoaded -= value;
    }
}
