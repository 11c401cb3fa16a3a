using Skidfire.Engine.Hosting;

namespace Skidfire.Engine;

/// <summary>
/// One host's scenes: the registry of scene builders, the active scene, the scene of entities kept
/// across loads, and the queue of background loads.
/// </summary>
internal sealed partial class SceneDirector
{
    private readonly GameHost host;
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    private readonly List<SceneLoadOperation> loads = new();
    private readonly Scene persistent = new("DontDestroyOnLoad") { activated = true };
    private Scene? buildTarget;

    public SceneDirector(GameHost host) { this.host = host; }

    public Scene? Active { get; private set; }
    public event Action<Scene>? sceneLoaded;
    /// <summary>Raised with the old scene just before its entities are destroyed for the new one.</summary>
    public event Action<Scene>? sceneUnloading;
    /// <summary>Raised when the old scene is gone and the new one is about to wake (nothing of it has run yet).</summary>
    public event Action<Scene>? sceneActivating;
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
            try { sceneUnloading?.Invoke(old); }
            catch (Exception ex) { Log.Error("A scene-unloading handler failed: {0}", ex); }
            old.isUnloading = true;
            try { foreach (var root in old.roots.ToArray()) host.Lifecycle.DestroyEntityNow(root); }
            finally { old.isUnloading = false; }
            old.roots.Clear();
            old.activated = false;
        }
        try { sceneActivating?.Invoke(scene); }
        catch (Exception ex) { Log.Error("A scene-activating handler failed: {0}", ex); }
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
    // One walk serves every look-up: depth first through the active scene, then the kept entities,
    // skipping destroyed ones (and inactive ones unless asked). Visitors are structs, so a look-up
    // allocates nothing beyond the list it returns.

    private interface IVisitor
    {
        /// <summary>True stops the walk.</summary>
        bool Visit(Entity e);
    }

    private void Walk<TVisitor>(ref TVisitor visitor, bool includeInactive) where TVisitor : struct, IVisitor
    {
        if (Active is not null && Active.activated && Walk(Active.roots, ref visitor, includeInactive)) return;
        Walk(persistent.roots, ref visitor, includeInactive);
    }

    private static bool Walk<TVisitor>(List<Entity> roots, ref TVisitor visitor, bool includeInactive) where TVisitor : struct, IVisitor
    {
        for (int i = 0; i < roots.Count; i++)
            if (Walk(roots[i], ref visitor, includeInactive)) return true;
        return false;
    }

    private static bool Walk<TVisitor>(Entity e, ref TVisitor visitor, bool includeInactive) where TVisitor : struct, IVisitor
    {
        if (e.destroyed || (!includeInactive && !e.activeInHierarchy)) return false;
        if (visitor.Visit(e)) return true;
        var kids = e.transform.ChildList;
        for (int i = 0; i < kids.Count; i++)
            if (Walk(kids[i].entity, ref visitor, includeInactive)) return true;
        return false;
    }

    private struct FirstOfType<T> : IVisitor where T : class
    {
        public T? found;
        public bool Visit(Entity e)
        {
            foreach (var c in e.components)
                if (c is T t && !c.destroyed) { found = t; return true; }
            return false;
        }
    }

    private struct AllOfType<T> : IVisitor where T : class
    {
        public List<T> into;
        public bool Visit(Entity e)
        {
            foreach (var c in e.components) if (c is T t && !c.destroyed) into.Add(t);
            return false;
        }
    }

    private struct ByTag : IVisitor
    {
        public string tag;
        public bool firstOnly;
        public Entity? found;
        public List<Entity>? into;
        public bool Visit(Entity e)
        {
            if (e.tag != tag) return false;
            found = e;
            into?.Add(e);
            return firstOnly;
        }
    }

    private struct ByName : IVisitor
    {
        public string name;
        public Entity? found;
        public bool Visit(Entity e)
        {
            if (e.name != name) return false;
            found = e;
            return true;
        }
    }

    private struct Counter : IVisitor
    {
        public int count;
        public bool Visit(Entity e) { count++; return false; }
    }

    public T? FindFirst<T>(bool includeInactive) where T : class
    {
        var v = new FirstOfType<T>();
        Walk(ref v, includeInactive);
        return v.found;
    }

    public List<T> FindAll<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        CollectAll(list, includeInactive);
        return list;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with the components of that type, in the order of <see cref="FindAll"/>.</summary>
    public void CollectAll<T>(List<T> into, bool includeInactive) where T : class
    {
        into.Clear();
        var v = new AllOfType<T> { into = into };
        Walk(ref v, includeInactive);
    }

    public Entity? FindWithTag(string tag, bool includeInactive)
    {
        if (IsIndexed(tag))
        {
            CollectIndexed(tag, tagScratch, includeInactive);
            var first = tagScratch.Count > 0 ? tagScratch[0] : null;
            tagScratch.Clear();
            return first;
        }
        var v = new ByTag { tag = tag, firstOnly = true };
        Walk(ref v, includeInactive);
        return v.found;
    }

    public List<Entity> FindAllWithTag(string tag, bool includeInactive)
    {
        var list = new List<Entity>();
        CollectWithTag(tag, list, includeInactive);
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
        if (IsIndexed(tag)) { CollectIndexed(tag, into, includeInactive); return; }
        var v = new ByTag { tag = tag, into = into };
        Walk(ref v, includeInactive);
    }

    public Entity? FindByName(string name)
    {
        var v = new ByName { name = name };
        Walk(ref v, includeInactive: false);
        return v.found;
    }

    /// <summary>Live entities in the active scene and among the kept ones, inactive ones included.</summary>
    public int CountEntities()
    {
        var v = new Counter();
        Walk(ref v, includeInactive: true);
        return v.count;
    }

    /// <summary>Every live root entity, active scene first.</summary>
    public void CollectRoots(List<Entity> into)
    {
        if (Active is not null && Active.activated) into.AddRange(Active.roots);
        into.AddRange(persistent.roots);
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

    /// <summary>Raised with the old scene just before its entities are destroyed for a new one: the
    /// last moment to take back what a kept entity lent to it.</summary>
    public static event Action<Scene>? sceneUnloading
    {
        add => Director.sceneUnloading += value;
        remove => Director.sceneUnloading -= value;
    }
}
