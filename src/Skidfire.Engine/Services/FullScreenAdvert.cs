namespace Skidfire.Engine.Services;

/// <summary>
/// A full-screen advert on display: its countdown, and the close (or skip) button the player can
/// press. A rewarded advert earns its reward only when the countdown reaches zero.
/// </summary>
public sealed class FullScreenAdvert
{
    private readonly Action<FullScreenAdvert> onFinished;
    private readonly Action<FullScreenAdvert> onClosed;
    private readonly Action<FullScreenAdvert>? onClicked;
    private readonly float? skipAfter;
    private readonly bool closeWhenFinished;

    internal FullScreenAdvert(string network, AdFormat format, string placement, AdFormatSimulation sim,
        Action<FullScreenAdvert> onFinished, Action<FullScreenAdvert> onClosed, Action<FullScreenAdvert>? onClicked)
    {
        this.network = network;
        this.format = format;
        this.placement = placement;
        durationSeconds = Math.Max(0f, float.IsFinite(sim.showSeconds) ? sim.showSeconds : 0f);
        remainingSeconds = durationSeconds;
        skipAfter = sim.skipAfterSeconds;
        closeWhenFinished = sim.closeWhenFinished;
        this.onFinished = onFinished;
        this.onClosed = onClosed;
        this.onClicked = onClicked;
        text = network + " " + (format == AdFormat.Rewarded ? "rewarded advert" : "advert");
    }

    public string network { get; }
    public AdFormat format { get; }
    public string placement { get; }
    /// <summary>What the simulated advert says on screen.</summary>
    public string text { get; }
    public float durationSeconds { get; }
    public float remainingSeconds { get; private set; }
    public bool finished { get; private set; }
    public bool closed { get; private set; }
    /// <summary>The button reads "Skip" on a rewarded advert still counting down, "Close" otherwise.</summary>
    public string closeLabel => format == AdFormat.Rewarded && !finished ? "Skip" : "Close";

    /// <summary>Closes the advert; a rewarded advert closed before its end counts as skipped.</summary>
    public void Close()
    {
        if (closed) return;
        closed = true;
        onClosed(this);
    }

    public void Click()
    {
        if (!closed) onClicked?.Invoke(this);
    }

    internal void Advance(float seconds)
    {
        if (closed || finished) return;
        remainingSeconds = Math.Max(0f, remainingSeconds - seconds);
        if (skipAfter is { } s && durationSeconds - remainingSeconds >= s && remainingSeconds > 0f) { Close(); return; }
        if (remainingSeconds > 0f) return;
        finished = true;
        onFinished(this);
        if (closeWhenFinished) Close();
    }
}
