using Skidfire.Engine.Hosting;

namespace Skidfire.Engine.Feedback;

/// <summary>
/// How strongly every camera shake of a host plays, 0 (none: for players whom shaking bothers) to 1
/// (as designed). Camera shake steps read it each tick, so a change acts on a shake already running.
/// </summary>
public sealed class ShakeSettings
{
    private float strengthField = 1f;

    public float strength
    {
        get => strengthField;
        set => strengthField = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    public static ShakeSettings For(GameHost host)
    {
        var s = host.GetService<ShakeSettings>();
        if (s is null)
        {
            s = new ShakeSettings();
            host.SetService(s);
        }
        return s;
    }
}
