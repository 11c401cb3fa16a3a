using Skidfire.Engine.Hosting;

namespace Skidfire.Engine;

/// <summary>
/// Content a host builds once and keeps for the rest of its life, such as meshes and materials: they
/// can be changed, so hosts running side by side on other threads must each have their own. The value
/// belongs to the host running on this thread; with no host running, every read gets a fresh one.
/// </summary>
public static class HostCache<T> where T : class, new()
{
    public static T Value
    {
        get
        {
            var host = GameHost.Current;
            if (host is null) return new T();
            var value = host.GetService<T>();
            if (value is null) host.SetService(value = new T());
            return value;
        }
    }
}
