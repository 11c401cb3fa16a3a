using Skidfire.Engine;
using Skidfire.Engine.Input;
using Skidfire.Engine.UI;
using Skidfire.Game.Content;
using Skidfire.Game.Content.Arena;
using Skidfire.Game.Content.Garage;
using Skidfire.Game.Match;

namespace Skidfire.Game.Tests.FrontEnd;

/// <summary>The whole game played through its menus with keys only, and with gamepad buttons only.</summary>
public class KeyNavigationTests
{
    public sealed record Pad(KeyCode Submit, KeyCode Back, KeyCode Up, KeyCode Down, KeyCode Left, KeyCode Right);

    public static TheoryData<string> Devices => new() { "keys", "gamepad" };

    private static Pad For(string device) => device == "keys"
        ? new(KeyCode.Return, KeyCode.Escape, KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.RightArrow)
        : new(KeyCode.GamepadA, KeyCode.GamepadB, KeyCode.GamepadDPadUp, KeyCode.GamepadDPadDown, KeyCode.GamepadDPadLeft, KeyCode.GamepadDPadRight);

    /// <summary>Moves the ring with the direction keys until it sits on the named button.</summary>
    private static void FocusOn(GameFlow f, Pad pad, string name)
    {
        var nav = UiSystem.For(f.Host).navigation;
        foreach (var key in new[] { pad.Right, pad.Right, pad.Up, pad.Up, pad.Left, pad.Left, pad.Left, pad.Down, pad.Down, pad.Down })
        {
            f.Press(key);
            if (nav.ringTarget?.entity.name == name) return;
        }
        Assert.Fail($"the ring never reached {name}; it is on {nav.ringTarget?.entity.name ?? "nothing"}");
    }

    [Theory]
    [MemberData(nameof(Devices))]
    public void FromAFreshStartToAMatchAndToTheGarageAndBackWithoutAPointer(string device)
    {
        var pad = For(device);
        using var f = new GameFlow();
        if (device == "gamepad") f.Input.ConnectGamepad();
        Assert.True(f.WaitFor(PrivacyScene.Name), $"in {f.Scene}");
        f.Press(pad.Submit);
        Assert.True(f.WaitFor(ArenaScene.Name), $"in {f.Scene}");

        FocusOn(f, pad, ArenaFrontEnd.StoreButtonName);
        f.Press(pad.Submit);
        Assert.True(f.WaitFor(GarageScene.Name), $"in {f.Scene}");
        f.Press(pad.Back);
        Assert.True(f.WaitFor(ArenaScene.Name), $"in {f.Scene}");

        f.Press(pad.Submit); // the start button is the screen's default
        f.Host.RunFor(5f);
        Assert.True(GameManager.Instance!.hasStarted);
        Assert.Empty(f.Errors);
    }
}
