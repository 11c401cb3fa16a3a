using System.Net.NetworkInformation;
using Skidfire.Engine.Hosting;

namespace Skidfire.Engine.Services;

/// <summary>How the device reaches the internet.</summary>
public enum NetworkReachabilityState
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}

/// <summary>
/// Whether the internet can be reached. The real check only asks the operating system whether any
/// network interface is up; nothing is sent anywhere. The simulated advert networks follow this
/// service, so going offline (the <c>--offline</c> switch, or a test flipping the state) is seen by
/// the game and by the networks alike.
/// </summary>
public sealed class NetworkReachability
{
    private readonly Func<bool> probe;

    /// <param name="probe">The real check; defaults to asking the operating system.</param>
    public NetworkReachability(Func<bool>? probe = null)
    {
        this.probe = probe ?? SystemReportsNetwork;
    }

    /// <summary>The host's reachability, created on first use (forced offline when the host was started offline).</summary>
    public static NetworkReachability Of(GameHost host)
        => ServiceRegistry.GetOrCreate(host, h => new NetworkReachability { forcedOffline = h.Options.Offline });

    public static NetworkReachability Current => Of(GameHost.RequireCurrent());

    /// <summary>When true the device counts as offline whatever the real check says.</summary>
    public bool forcedOffline { get; set; }

    /// <summary>When set, replaces the real check (tests and the desktop's debug switch drive this).</summary>
    public NetworkReachabilityState? simulatedState { get; set; }

    public NetworkReachabilityState internetReachability
    {
        get
        {
            if (forcedOffline) return NetworkReachabilityState.NotReachable;
            if (simulatedState is { } s) return s;
            bool up;
            try { up = probe(); }
            catch (Exception ex) when (ex is NetworkInformationException or PlatformNotSupportedException or InvalidOperationException)
            {
                up = false;
            }
            return up ? NetworkReachabilityState.ReachableViaLocalAreaNetwork : NetworkReachabilityState.NotReachable;
        }
    }

    public bool isReachable => internetReachability != NetworkReachabilityState.NotReachable;

    /// <summary>Turns the connection off if it is on and on (via local network) if it is off.</summary>
    public NetworkReachabilityState Flip()
    {
        simulatedState = isReachable ? NetworkReachabilityState.NotReachable : NetworkReachabilityState.ReachableViaLocalAreaNetwork;
        if (forcedOffline && simulatedState != NetworkReachabilityState.NotReachable) forcedOffline = false;
        return internetReachability;
    }

    private static bool SystemReportsNetwork() => NetworkInterface.GetIsNetworkAvailable();
}
