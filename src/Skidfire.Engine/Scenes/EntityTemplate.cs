using System.Numerics;
using Skidfire.Engine.Hosting;

namespace Skidfire.Engine;

/// <summary>
/// A named builder for an entity tree (a car, a projectile, an effect). Instantiating builds the tree
/// inactive, lets the builder set every field and reference, then activates it, so creation steps
/// see the finished configuration.
/// </summary>
public sealed class EntityTemplate
{
    private readonly Action<Entity> build;

    public EntityTemplate(string name, Action<Entity> build)
    {
        this.name = name;
        this.build = build;
    }

    public string name { get; }

    public Entity Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
        => Create(parent, e => e.transform.SetPositionAndRotation(position, rotation));

    public Entity Instantiate(Transform? parent = null) => Create(parent, null);

    private Entity Create(Transform? parent, Action<Entity>? place)
    {
        var host = GameHost.RequireCurrent();
        var e = new Entity(host, name, null, suspended: true);
        if (parent.IsAlive()) e.transform.SetParent(parent, false);
        try { build(e); }
        catch (Exception ex) { Log.Error("Building template \"{0}\" failed: {1}", name, ex); }
        place?.Invoke(e);
        e.buildSuspend = 0;
        e.RefreshActive();
        return e;
    }

    public override string ToString() => $"EntityTemplate({name})";
}
