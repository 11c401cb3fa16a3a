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

/// <summary>The start-up and shut-down every one-per-host component shares.</summary>
public static class HostSingleton
{
    /// <summary>
    /// Registers <paramref name="candidate"/> as the host's one <typeparamref name="T"/> unless a live
    /// one is registered already; then the newcomer's whole entity is removed and the answer is false,
    /// so its Awake stops there.
    /// </summary>
    public static bool Claim<T>(T candidate) where T : Component
    {
        ArgumentNullException.ThrowIfNull(candidate);
        var registered = HostSingleton<T>.Instance;
        if (registered.IsAlive() && registered != candidate)
        {
            SceneObject.Destroy(candidate.entity);
            return false;
        }
        HostSingleton<T>.Instance = candidate;
        return true;
    }

    /// <summary>
    /// Forgets <paramref name="candidate"/> if it is the registered one, and says whether it was, so
    /// that only the registered one tidies up in its OnDestroy (a removed duplicate has nothing to undo).
    /// </summary>
    public static bool Release<T>(T candidate) where T : Component
    {
        if (!ReferenceEquals(HostSingleton<T>.Instance, candidate)) return false;
        HostSingleton<T>.Instance = null;
        return true;
    }
}
