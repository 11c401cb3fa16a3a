using Skidfire.Engine.Hosting;

namespace Skidfire.Engine.Services;

/// <summary>
/// Finds a host's service, creating the default one the first time it is asked for, so a game
/// component can reach a phone-style service without the host having installed it by hand.
/// </summary>
internal static class ServiceRegistry
{
    public static T GetOrCreate<T>(GameHost host, Func<GameHost, T> create) where T : class
    {
        var existing = host.GetService<T>();
        if (existing is not null) return existing;
        var made = create(host);
        host.SetService(made);
        return made;
    }
}
