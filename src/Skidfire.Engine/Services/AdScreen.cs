using Skidfire.Engine.Hosting;

namespace Skidfire.Engine.Services;

/// <summary>A banner on display at the bottom of the screen.</summary>
public sealed class ShownBanner
{
    internal ShownBanner(string network, string placement)
    {
        this.network = network;
        this.placement = placement;
        text = network + " banner advert";
    }

    public string network { get; }
    public string placement { get; }
    public string text { get; }
    public bool visible { get; internal set; }
}

/// <summary>
/// What the simulated advert networks have on screen now: the banners showing (two when both
/// networks show one) and the full-screen advert, if any. The UI draws from this and forwards the
/// player's close and click presses to <see cref="fullScreen"/>.
/// </summary>
public sealed class AdScreen
{
    private readonly GameHost host;
    private readonly List<ShownBanner> shown = new(2);
    private long lastRealTicks;

    private AdScreen(GameHost host)
    {
        this.host = host;
        lastRealTicks = host.Clock.realTicks;
        host.AddSystem(HostPhase.Input, Advance);
    }

    public static AdScreen Of(GameHost host) => ServiceRegistry.GetOrCreate(host, h => new AdScreen(h));

    public static AdScreen Current => Of(GameHost.RequireCurrent());

    /// <summary>Height the banner strip keeps at the bottom of the 1080-pixel reference screen.</summary>
    public const float BannerStripHeight = 100f;

    public IReadOnlyList<ShownBanner> banners => shown;
    public FullScreenAdvert? fullScreen { get; private set; }
    public bool bannerVisible => shown.Count > 0;
    /// <summary>The banner drawn in the strip: the one shown most recently.</summary>
    public ShownBanner? topBanner => shown.Count > 0 ? shown[^1] : null;

    internal void ShowBanner(ShownBanner b)
    {
        if (b.visible) return;
        b.visible = true;
        shown.Add(b);
    }

    internal void HideBanner(ShownBanner b)
    {
        if (!b.visible) return;
        b.visible = false;
        shown.Remove(b);
    }

    internal bool TryShowFullScreen(FullScreenAdvert ad)
    {
        if (fullScreen is not null) return false;
        fullScreen = ad;
        return true;
    }

    internal void ClearFullScreen(FullScreenAdvert ad)
    {
        if (fullScreen == ad) fullScreen = null;
    }

    private void Advance()
    {
        long now = host.Clock.realTicks;
        float dt = (float)GameClock.Seconds(now - lastRealTicks);
        lastRealTicks = now;
        fullScreen?.Advance(dt);
    }
}
