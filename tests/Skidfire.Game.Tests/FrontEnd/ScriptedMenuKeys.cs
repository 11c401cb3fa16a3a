using Skidfire.Engine.Hosting;
using Skidfire.Engine.Input;
using Skidfire.Engine.UI;

namespace Skidfire.Game.Tests.FrontEnd;

/// <summary>The keys a player drives the menus with, on the keyboard or on a gamepad, and the ring's walks over a screen.</summary>
internal sealed record ScriptedMenuKeys(KeyCode Submit, KeyCode Back, KeyCode Up, KeyCode Down, KeyCode Left, KeyCode Right)
{
    public static TheoryData<string> Devices => new() { "keys", "gamepad" };

    public static ScriptedMenuKeys For(string device) => device == "keys"
        ? new(KeyCode.Return, KeyCode.Escape, KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.RightArrow)
        : new(KeyCode.GamepadA, KeyCode.GamepadB, KeyCode.GamepadDPadUp, KeyCode.GamepadDPadDown, KeyCode.GamepadDPadLeft, KeyCode.GamepadDPadRight);

    /// <summary>Round the screen and back: every button of a screen laid out in rows and columns lies on it.</summary>
    private KeyCode[] Tour => [Right, Right, Up, Up, Left, Left, Left, Down, Down, Down, Right, Right, Right, Up, Up, Up, Left];

    /// <summary>Presses the key (down one frame, up the next) and lets both frames run.</summary>
    public static void Press(GameHost host, ScriptedInput input, KeyCode key)
    {
        input.PressKey(key);
        host.Step(host.Options.FrameSeconds);
        host.Step(host.Options.FrameSeconds);
    }

    /// <summary>Moves the ring with the direction keys until it sits on the named button.</summary>
    public void FocusOn(GameHost host, ScriptedInput input, string name)
    {
        var nav = UiSystem.For(host).navigation;
        foreach (var key in Tour)
        {
            Press(host, input, key);
            if (nav.ringTarget?.entity.name == name) return;
        }
        Assert.Fail($"the ring never reached {name}; it is on {nav.ringTarget?.entity.name ?? "nothing"}");
    }

    /// <summary>The names of the buttons the ring sits on in a tour of the screen.</summary>
    public HashSet<string> Reachable(GameHost host, ScriptedInput input)
    {
        var nav = UiSystem.For(host).navigation;
        var seen = new HashSet<string>();
        foreach (var key in Tour)
        {
            Press(host, input, key);
            if (nav.ringTarget is { } b) seen.Add(b.entity.name);
        }
        return seen;
    }
}
