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
    [Theory]
    [MemberData(nameof(ScriptedMenuKeys.Devices), MemberType = typeof(ScriptedMenuKeys))]
    public void FromAFreshStartToAMatchAndToTheGarageAndBackWithoutAPointer(string device)
    {
        var pad = ScriptedMenuKeys.For(device);
        using var f = new GameFlow();
        if (device == "gamepad") f.Input.ConnectGamepad();
        Assert.True(f.WaitFor(PrivacyScene.Name), $"in {f.Scene}");
        f.Press(pad.Submit);
        Assert.True(f.WaitFor(ArenaScene.Name), $"in {f.Scene}");

        pad.FocusOn(f.Host, f.Input, ArenaFrontEnd.StoreButtonName);
        f.Press(pad.Submit);
        Assert.True(f.WaitFor(GarageScene.Name), $"in {f.Scene}");
        f.Press(pad.Back);
        Assert.True(f.WaitFor(ArenaScene.Name), $"in {f.Scene}");

        f.Press(pad.Submit); // the start button is the screen's default
        f.Host.RunFor(5f);
        Assert.True(GameManager.Instance!.hasStarted);
        Assert.Empty(f.Errors);
    }

    [Theory]
    [MemberData(nameof(ScriptedMenuKeys.Devices), MemberType = typeof(ScriptedMenuKeys))]
    public void TheSettingsAndTheCreditsAreOpenedPressedAndLeftWithTheKeys(string device)
    {
        var pad = ScriptedMenuKeys.For(device);
        using var f = new GameFlow(beforeStart: h => h.Store.SetInt(Skidfire.Game.FrontEnd.InitialLoad.PRIVACY_ACCEPTED_KEY, 1));
        if (device == "gamepad") f.Input.ConnectGamepad();
        Assert.True(f.WaitFor(ArenaScene.Name), $"in {f.Scene}");
        bool Showing(string name) => SceneObject.Find(name) is { activeInHierarchy: true };
        bool Paused() => Skidfire.Game.FrontEnd.PauseMenu.Instance is { isPaused: true };

        pad.FocusOn(f.Host, f.Input, ArenaFrontEnd.SettingsButtonName);
        f.Press(pad.Submit);
        Assert.True(Showing(SettingsPanel.PanelName), "the settings did not open");
        var reached = pad.Reachable(f.Host, f.Input);
        Assert.Superset(new HashSet<string> { SettingsPanel.CreditsButtonName, SettingsPanel.OptionsButtonName, SettingsPanel.CloseButtonName }, reached);
        Assert.Contains(reached, n => n is SettingsPanel.SoundOnName or SettingsPanel.SoundOffName);
        Assert.Contains(reached, n => n is SettingsPanel.VibrationOnName or SettingsPanel.VibrationOffName);
        // Nothing under the panel takes the ring.
        Assert.DoesNotContain(ArenaFrontEnd.StoreButtonName, reached);

        // The sound switch answers the keys.
        int sound = f.Host.Store.GetInt(Skidfire.Game.FrontEnd.SettingsButton.SOUND_KEY, 1);
        pad.FocusOn(f.Host, f.Input, sound == 1 ? SettingsPanel.SoundOnName : SettingsPanel.SoundOffName);
        f.Press(pad.Submit);
        Assert.Equal(1 - sound, f.Host.Store.GetInt(Skidfire.Game.FrontEnd.SettingsButton.SOUND_KEY, 1));

        // The credits: their one button takes the ring, and either key leaves them for the settings.
        foreach (var leave in new[] { pad.Submit, pad.Back })
        {
            pad.FocusOn(f.Host, f.Input, SettingsPanel.CreditsButtonName);
            f.Press(pad.Submit);
            Assert.True(Showing(SettingsPanel.CreditsName), "the credits did not open");
            Assert.Equal(new HashSet<string> { SettingsPanel.CreditsBackName }, pad.Reachable(f.Host, f.Input));
            f.Press(leave);
            Assert.False(Showing(SettingsPanel.CreditsName), $"{leave} left the credits open");
            Assert.True(Showing(SettingsPanel.PanelName), $"{leave} closed the settings with the credits");
            Assert.False(Paused());
        }

        f.Press(pad.Back);
        Assert.False(Showing(SettingsPanel.PanelName));
        Assert.False(Paused());
        Assert.Empty(f.Errors);
    }
}
