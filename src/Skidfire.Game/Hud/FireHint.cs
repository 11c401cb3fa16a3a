using System.Collections.Concurrent;
using Skidfire.Game.Bindings;
using Skidfire.Game.Weapons;

namespace Skidfire.Game.Hud;

/// <summary>
/// The short hint beside the weapon slot: how to fire what is held (the fire action's key or button as
/// bound now, or a click, which is the tap of the desktop), that a running weapon needs nothing, or
/// where to get one. The text for a binding is made when the binding changes, not every frame.
/// </summary>
public sealed class FireHint
{
    public const string ByItself = "FIRES BY ITSELF";
    public const string FindBox = "DRIVE INTO A BOX";
    public const string NoBox = "BOXES ARE COMING BACK";

    private string? prompt;
    private string toFire = "";

    // Every match builds a new HUD: the text for a binding is kept for the process, so only the first
    // match with that binding makes it (the arena's warm-up makes the current one).
    private static readonly ConcurrentDictionary<string, string> texts = new(StringComparer.Ordinal);
    private static readonly Func<string, string> make = ToFire;

    /// <summary>"Space / click: fire" for the binding named <paramref name="control"/>.</summary>
    public static string ToFire(string control) => control.ToUpperInvariant() + " / CLICK  FIRE";

    /// <summary>The hint for <paramref name="control"/>, made once per process.</summary>
    public static string KeptToFire(string control) => texts.GetOrAdd(control, make);

    public string For(in WeaponStatus status, bool anyBoxUp, string control)
    {
        if (status.Phase == WeaponPhase.Empty) return anyBoxUp ? FindBox : NoBox;
        if (status.Phase == WeaponPhase.Running) return ByItself;
        if (!ReferenceEquals(control, prompt))
        {
            prompt = control;
            toFire = KeptToFire(control);
        }
        return toFire;
    }
}
