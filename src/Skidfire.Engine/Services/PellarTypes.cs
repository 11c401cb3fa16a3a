namespace Skidfire.Engine.Services;

/// <summary>A Pellar ad request. The game always sends a fresh, empty one.</summary>
public sealed class PellarAdRequest { }

/// <summary>Why a Pellar load or show failed.</summary>
public sealed class PellarAdError
{
    public PellarAdError(int code, string message) { this.code = code; this.message = message; }

    public const int InternalError = 0, InvalidRequest = 1, NetworkError = 2, NoFill = 3, AlreadyShown = 19, ShowFailed = 20;

    public int code { get; }
    public string message { get; }
    public override string ToString() => message;
}

/// <summary>A banner size; the network's standard banner is 320 by 50.</summary>
public readonly record struct PellarAdSize(int width, int height)
{
    public static readonly PellarAdSize Banner = new(320, 50);
}

public enum PellarAdPosition { Top, Bottom, Center }

/// <summary>What a watched rewarded advert earned.</summary>
public readonly record struct PellarReward(string type, double amount);

/// <summary>What initialisation reports: whether the network could be reached.</summary>
public readonly record struct PellarInitializationStatus(bool networkReachable);
