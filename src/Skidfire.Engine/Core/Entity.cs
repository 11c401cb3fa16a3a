using Skidfire.Engine.Hosting;

namespace Skidfire.Engine;

/// <summary>
/// A scene entity: a name, a tag, a layer, a transform, children and components. An entity is active
/// in the hierarchy when it and every ancestor are active and its scene has been activated.
/// </summary>
public sealed class Entity : SceneObject
{
    private string entityName;
    private bool activeSelfField = true;
    private bool activeInHierarchyField;
    internal readonly List<Component> components = new();
    internal Scene? scene;

    /// <summary>The scene the entity belongs to (null for one not yet placed in any).</summary>
    public Scene? ownerScene => scene;
    internal int buildSuspend;
    internal readonly GameHost host;

    public Entity(string name = "Entity", Transform? parent = null)
        : this(GameHost.RequireCurrent(), name, parent) { }

    internal Entity(GameHost host, string name, Transform? parent, bool suspended = false)
    {
        this.host = host;
        if (suspended) buildSuspend = 1;
        entityName = name;
        transform = new Transform(this);
        if (parent is not null)
        {
            scene = parent.entity.scene;
            transform.SetParent(parent, false);
        }
        else
        {
            host.Scenes.AdoptNewRoot(this);
        }
        RefreshActive();
    }

    public override string name { get => entityName; set => entityName = value ?? ""; }
    private string tagField = SceneDirector.UntaggedTag;
    public string tag
    {
        get => tagField;
        set
        {
            value ??= SceneDirector.UntaggedTag;
            if (string.Equals(value, tagField, StringComparison.Ordinal)) return;
            var old = tagField;
            tagField = value;
            host.Scenes.Retagged(this, old, value);
        }
    }

    private int layerField;
    public int layer
    {
        get => layerField;
        set
        {
            if ((uint)value >= 32) { Log.Warning("Layer {0} is out of range on {1}; kept {2}", value, name, layerField); return; }
            if (layerField == value) return;
            layerField = value;
            unchecked { host.sceneEdits++; }
        }
    }

    public Transform transform { get; }
    public Scene? Scene => scene;
    public bool activeSelf => activeSelfField;
    public bool activeInHierarchy => activeInHierarchyField;
    public bool CompareTag(string t) => tag == t;

    public void SetActive(bool value)
    {
        if (destroyed || activeSelfField == value) return;
        activeSelfField = value;
        RefreshActive();
    }

    internal bool ParentAllowsActive()
    {
        if (buildSuspend > 0 || destroyed) return false;
        var p = transform.parent;
        if (p is not null) return p.entity.activeInHierarchyField;
        return scene is not null && scene.activated;
    }

    /// <summary>Recomputes activity for this subtree and runs the lifecycle for whatever changed.</summary>
    internal void RefreshActive()
    {
        bool now = activeSelfField && ParentAllowsActive();
        if (now == activeInHierarchyField) return;
        activeInHierarchyField = now;
        if (now) UI.RectTransform.LayoutChanged(transform);
        var lifecycle = host.Lifecycle;
        // Index loops: handlers may add components or children while we walk.
        for (int i = 0; i < components.Count; i++)
        {
            if (now) lifecycle.EntityActivated(components[i]);
            else lifecycle.EntityDeactivated(components[i]);
        }
        var kids = transform.ChildList;
        for (int i = 0; i < kids.Count; i++) kids[i].entity.RefreshActive();
    }

    internal void OnParentChanged(Transform? oldParent)
    {
        if (transform.parent is null) host.Scenes.AdoptRoot(this, scene);
        else
        {
            if (oldParent is null) host.Scenes.ReleaseRoot(this);
            SetSceneRecursive(transform.parent.entity.scene);
        }
        host.Lifecycle.NotifyHierarchyChanged(this);
        RefreshActive();
    }

    internal void OnSiblingOrderChanged() => host.Lifecycle.NotifyHierarchyChanged(this);

    internal void SetSceneRecursive(Scene? s)
    {
        scene = s;
        foreach (var c in transform.ChildList) c.entity.SetSceneRecursive(s);
    }

    internal int RootIndex() => scene?.roots.IndexOf(this) ?? -1;

    internal void SetRootIndex(int index)
    {
        if (scene is null) return;
        scene.roots.Remove(this);
        scene.roots.Insert(Math.Clamp(index, 0, scene.roots.Count), this);
        host.Lifecycle.NotifyHierarchyChanged(this);
    }

    // ---- components ----

    /// <summary>Adds a component. <paramref name="configure"/> runs before its creation step.</summary>
    public T AddComponent<T>(Action<T>? configure = null) where T : Component, new()
    {
        var c = new T();
        Attach(c);
        try { configure?.Invoke(c); }
        catch (Exception ex) { Log.Error("Configuring {0} on {1} failed: {2}", typeof(T).Name, name, ex); }
        host.Lifecycle.ComponentAdded(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c);
        host.Lifecycle.ComponentAdded(c);
        return c;
    }

    private void Attach(Component c)
    {
        if (destroyed) throw new InvalidOperationException($"Cannot add a component to the destroyed entity {name}.");
        c.entity = this;
        components.Add(c);
        if (c is UI.RectTransform r)
        {
            rectTransform ??= r;
            UI.RectTransform.LayoutChanged(transform);
        }
        else if (c is UI.Canvas canvasComponent) canvas ??= canvasComponent;
        else if (c is UI.CanvasGroup group) canvasGroup ??= group;
    }

    internal void Detach(Component c)
    {
        components.Remove(c);
        ComponentDestroyed(c);
    }

    /// <summary>
    /// What <c>GetComponent&lt;RectTransform&gt;()</c> returns (and the same for the canvas and the
    /// canvas group), kept as components come and go: the layout, the hit test and every screen-space
    /// read ask them of each element they pass, every frame.
    /// </summary>
    internal UI.RectTransform? rectTransform { get; private set; }
    internal UI.Canvas? canvas { get; private set; }
    internal UI.CanvasGroup? canvasGroup { get; private set; }

    internal void ComponentDestroyed(Component c)
    {
        if (c == rectTransform) rectTransform = GetComponent<UI.RectTransform>();
        else if (c == canvas) canvas = GetComponent<UI.Canvas>();
        else if (c == canvasGroup) canvasGroup = GetComponent<UI.CanvasGroup>();
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t && !c.destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components) if (c is T t && !c.destroyed) results.Add(t);
    }

    public IReadOnlyList<Component> Components => components;

    /// <summary>First match on this entity or below it (depth first); inactive children only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && !IsBuilding) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transform.ChildList)
        {
            if (!includeInactive && !child.entity.activeSelf) continue;
            var found = child.entity.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(includeInactive, list);
        return list;
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        GetComponents(results);
        foreach (var child in transform.ChildList) child.entity.GetComponentsInChildren(includeInactive, results);
    }

    /// <summary>First match on this entity or any ancestor.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            if (!includeInactive && !t.entity.activeSelf) continue;
            var c = t.entity.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>True while a template or scene builder is still filling this entity in.</summary>
    internal bool IsBuilding => buildSuspend > 0 || (scene is not null && !scene.activated);

    internal void MarkDestroyed()
    {
        destroyed = true;
        host.Scenes.Retagged(this, tagField, SceneDirector.UntaggedTag);
    }

    public override string ToString() => $"Entity({name})";
}
