using Skidfire.Engine.Hosting;

namespace Skidfire.Engine.Rendering;

/// <summary>
/// Everything one host shows: the live cameras, lights, renderers, particle effects and trails, the
/// lighting settings and the screen size. The desktop reads it after each frame; tests read it to see
/// what would be drawn. Particles and trails advance in the host's presentation phase.
/// </summary>
public sealed class RenderWorld
{
    public const string MainCameraTag = "MainCamera";

    private readonly GameHost host;
    private readonly List<ParticleSystem> finishedThisFrame = new(16);

    private RenderWorld(GameHost host)
    {
        this.host = host;
        host.AddSystem(HostPhase.Presentation, Simulate);
    }

    /// <summary>The host's render world, made on first use.</summary>
    public static RenderWorld Of(GameHost host)
    {
        var w = host.GetService<RenderWorld>();
        if (w is null)
        {
            w = new RenderWorld(host);
            host.SetService(w);
        }
        return w;
    }

    public RenderEnvironment environment { get; } = new();

    public ComponentSet<Camera> cameras { get; } = new();
    public ComponentSet<Light> lights { get; } = new();
    public ComponentSet<MeshRenderer> meshRenderers { get; } = new();
    public ComponentSet<ParticleSystem> particleSystems { get; } = new();
    public ComponentSet<TrailRenderer> trails { get; } = new();
    public ComponentSet<QuadRenderer> quads { get; } = new();
    public ComponentSet<BlobShadow> blobShadows { get; } = new();

    /// <summary>Size of the surface drawn to, in pixels. Headless hosts keep the 1920×1080 reference.</summary>
    public int screenWidth { get; private set; } = 1920;
    public int screenHeight { get; private set; } = 1080;

    public void SetScreenSize(int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        screenWidth = width;
        screenHeight = height;
    }

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera, else none.</summary>
    public Camera? mainCamera
    {
        get
        {
            for (int i = 0; i < cameras.Count; i++) if (cameras[i].CompareTag(MainCameraTag)) return cameras[i];
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    /// <summary>The first enabled directional light: the sun. Without one surfaces get ambient light only.</summary>
    public Light? mainLight
    {
        get
        {
            for (int i = 0; i < lights.Count; i++) if (lights[i].type == LightType.Directional) return lights[i];
            return null;
        }
    }

    internal void Register(RenderComponent c)
    {
        switch (c)
        {
            case Camera cam: cameras.Add(cam); break;
            case Light l: lights.Add(l); break;
            case MeshRenderer r: meshRenderers.Add(r); break;
            case ParticleSystem p: particleSystems.Add(p); break;
            case TrailRenderer t: trails.Add(t); break;
            case QuadRenderer q: quads.Add(q); break;
            case BlobShadow s: blobShadows.Add(s); break;
        }
    }

    internal void Unregister(RenderComponent c)
    {
        switch (c)
        {
            case Camera cam: cameras.Remove(cam); break;
            case Light l: lights.Remove(l); break;
            case MeshRenderer r: meshRenderers.Remove(r); break;
            case ParticleSystem p: particleSystems.Remove(p); break;
            case TrailRenderer t: trails.Remove(t); break;
            case QuadRenderer q: quads.Remove(q); break;
            case BlobShadow s: blobShadows.Remove(s); break;
        }
    }

    /// <summary>Advances every live particle effect and trail by the frame's time.</summary>
    internal void Simulate()
    {
        var clock = host.Clock;
        float scaled = clock.deltaTime, unscaled = clock.unscaledDeltaTime;
        for (int i = particleSystems.Count - 1; i >= 0; i--)
        {
            var ps = particleSystems[i];
            try
            {
                if (ps.Advance(ps.main.useUnscaledTime ? unscaled : scaled)) finishedThisFrame.Add(ps);
            }
            catch (Exception ex) { Log.Error("Particle effect {0} failed: {1}", ps.name, ex); }
        }
        float now = clock.time;
        for (int i = trails.Count - 1; i >= 0; i--)
        {
            var t = trails[i];
            try { t.Advance(now); }
            catch (Exception ex) { Log.Error("Trail {0} failed: {1}", t.name, ex); }
        }
        // Callbacks run after the walk: they may stop, return or re-play effects, which changes the lists.
        for (int i = 0; i < finishedThisFrame.Count; i++) finishedThisFrame[i].RaiseFinished();
        finishedThisFrame.Clear();
    }
}
