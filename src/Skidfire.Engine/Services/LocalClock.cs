using Skidfire.Engine.Hosting;

namespace Skidfire.Engine.Services;

/// <summary>
/// The device's local date and time. Reads the system clock unless a test has pinned it; a pinned
/// clock only moves when told to.
/// </summary>
public sealed class LocalClock
{
    private DateTime? pinned;

    public static LocalClock Of(GameHost host) => ServiceRegistry.GetOrCreate(host, _ => new LocalClock());

    public static LocalClock Current => Of(GameHost.RequireCurrent());

    public DateTime now => pinned ?? DateTime.Now;

    public bool isPinned => pinned is not null;

    public void Pin(DateTime localTime) => pinned = DateTime.SpecifyKind(localTime, DateTimeKind.Local);

    public void Advance(TimeSpan span) => pinned = now + span;

    public void UseSystemTime() => pinned = null;
}
