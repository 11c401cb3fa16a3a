using Skidfire.Engine.Hosting;

namespace Skidfire.Engine.Services;

/// <summary>The running host's local clock: the host's <see cref="ILocalClock"/> service, else the system's.</summary>
public static class LocalClock
{
    public static DateTime Now => (GameHost.RequireCurrent().GetService<ILocalClock>() ?? SystemLocalClock.Instance).Now;
}
