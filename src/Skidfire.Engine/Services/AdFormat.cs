namespace Skidfire.Engine.Services;

public enum AdFormat { Banner, Interstitial, Rewarded }

/// <summary>How often a simulated network has an advert to give.</summary>
public enum AdFill { Always, Never, Probability }

/// <summary>
/// How a simulated network behaves for one advert format. Change the fields at any time; each
/// request reads them when it is made.
/// </summary>
public sealed class AdFormatSimulation
{
    public AdFill fill = AdFill.Always;
    /// <summary>Chance of a fill when <see cref="fill"/> is <see cref="AdFill.Probability"/>, drawn from the network's seeded generator.</summary>
    public float fillProbability = 1f;
    /// <summary>Real seconds between a load request and its answer.</summary>
    public float loadLatency = 0.5f;
    /// <summary>A show request fails instead of putting the advert on screen.</summary>
    public bool showFails;
    /// <summary>Length of a full-screen advert's countdown in real seconds.</summary>
    public float showSeconds = 5f;
    /// <summary>The simulated viewer skips or closes the advert this many seconds in (before its end).</summary>
    public float? skipAfterSeconds;
    /// <summary>A finished full-screen advert closes itself; when false it waits for <see cref="FullScreenAdvert.Close"/>.</summary>
    public bool closeWhenFinished = true;
}
