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
public sealed class NetworkReachability : IDisposable
{
    private readonly Func<bool>? probe;
    // Asking the system costs about half a millisecond and tens of kilobytes, so its answer is
    // kept and refreshed when the system reports a change in network availability.
    private volatile bool systemUp;
    private SystemCheck check;

    private enum SystemCheck { NotYet, Listening, AskEveryTime }

    /// <param name="probe">The real check, asked every time; by default the system is asked once and then listened to.</param>
    public NetworkReachability(Func<bool>? probe = null)
    {
        this.probe = probe;
    }

    /// <summary>The host's reachability, created on first use (forced offline when the host was started offline).</summary>
    public static NetworkReachability Of(GameHost host)
        => ServiceRegistry.GetOrCreate(host, h =>
        {
            var r = new NetworkReachability { forcedOffline = h.Options.Offline };
            h.Own(r);
            return r;
        });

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
            bool up = probe is null ? SystemUp() : Ask(probe);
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

    private bool SystemUp()
    {
        switch (check)
        {
            case SystemCheck.Listening: return systemUp;
            case SystemCheck.AskEveryTime: return Ask(NetworkInterface.GetIsNetworkAvailable);
        }
        try
        {
            NetworkChange.NetworkAvailabilityChanged += OnAvailabilityChanged;
            check = SystemCheck.Listening;
        }
        catch (Exception ex) when (ex is PlatformNotSupportedException or NetworkInformationException)
        {
            check = SystemCheck.AskEveryTime; // no change events on this system
        }
        systemUp = Ask(NetworkInterface.GetIsNetworkAvailable);
        return systemUp;
    }

    // Raised on a worker thread; the game thread only reads the flag.
    private void OnAvailabilityChanged(object? sender, NetworkAvailabilityEventArgs e) => systemUp = e.IsAvailable;

    private static bool Ask(Func<bool> check)
    {
        try { return check(); }
        catch (Exception ex) when (ex is NetworkInformationException or PlatformNotSupportedException or InvalidOperationException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        if (check != SystemCheck.Listening) return;
        check = SystemCheck.AskEveryTime;
        NetworkChange.NetworkAvailabilityChanged -= OnAvailabilityChanged;
    }
}
