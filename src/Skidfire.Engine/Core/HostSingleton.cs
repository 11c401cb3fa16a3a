using Skidfire.Engine.Hosting;

namespace Skidfire.Engine;

/// <summary>
/// Storage for a static the game's design names (GameManager.Instance and the like). The value
/// belongs to the host running on this thread, so separate hosts never see each other's singletons.
/// </summary>
public static class HostSingleton<T> where T : class
{
    public static T? Instance
    {
        get => GameHost.Current?.GetSingleton<T>();
        set => GameHost.RequireCurrent().SetSingleton(value);
    }
}
