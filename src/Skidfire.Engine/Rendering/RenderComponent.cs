namespace Skidfire.Engine.Rendering;

/// <summary>
/// A component the render world lists while it is enabled on an active entity, so the desktop and the
/// particle and trail simulation walk short lists instead of the scene.
/// </summary>
public abstract class RenderComponent : Component
{
    internal int registrySlot = -1;

    private RenderWorld? worldField;

    // An entity never changes host, and a camera asks for the screen size at every projection.
    internal RenderWorld world => worldField ??= RenderWorld.Of(entity.host);

    protected override void OnEnable() => world.Register(this);
    protected override void OnDisable() => world.Unregister(this);
}
