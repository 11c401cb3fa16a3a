using Skidfire.Engine;
using Skidfire.Engine.Input;
using Skidfire.Game.Content.Arena;
using Skidfire.Game.Content.FrontEnd;
using Skidfire.Game.Content.Garage;
using Skidfire.Game.FrontEnd;
using Skidfire.Game.Match;

namespace Skidfire.Game.Tests.FrontEnd;

public class PauseMenuTests
{
    private static GameFlow InArena()
    {
        var f = new GameFlow(beforeStart: h => h.Store.SetInt(InitialLoad.PRIVACY_ACCEPTED_KEY, 1));
        Assert.True(f.WaitFor(ArenaScene.Name), $"in {f.Scene}");
        return f;
    }

    private static bool Showing(string name) => SceneObject.Find(name) is not null;

    [Fact]
    public void LosingFocusPausesTheMatchAndTheClockStandsStillUntilThePlayerResumes()
    {
        using var f = InArena();
        f.Press(KeyCode.Return); // the start button
        f.Host.RunFor(5f);
        var gm = GameManager.Instance!;
        Assert.True(gm.hasStarted);

        f.Input.SetFocus(false);
        f.Step(); // the frame that sees the focus go still runs
        float left = gm.timeRemaining, time = f.Host.Clock.time;
        f.Step(300);
        f.Input.SetFocus(true);
        f.Step(120); // focus back: still paused
        Assert.True(PauseMenu.Instance!.isPaused);
        Assert.True(Showing(PauseCanvas.PanelName));
        Assert.Equal(left, gm.timeRemaining);
        Assert.Equal(time, f.Host.Clock.time);
        Assert.Contains("The window lost focus; the game is paused", f.Log.Messages(LogLevel.Info));

        f.Press(KeyCode.Escape);
        Assert.False(PauseMenu.Instance!.isPaused);
        Assert.False(Showing(PauseCanvas.PanelName));
        f.Host.RunFor(3f);
        Assert.True(gm.timeRemaining < left);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void EscOnAnOpenPanelClosesThatPanelOnly()
    {
        using var f = InArena();
        var settings = SceneObject.FindObjectOfType<SettingsButton>()!;
        settings.EnableSettingsPannel();
        settings.OnCreditsButtonClicked();
        f.Step();

        f.Press(KeyCode.Escape);
        Assert.False(Showing(SettingsPanel.CreditsName));
        Assert.True(Showing(SettingsPanel.PanelName));
        Assert.False(PauseMenu.Instance!.isPaused);

        f.Press(KeyCode.GamepadB);
        Assert.False(Showing(SettingsPanel.PanelName));
        Assert.False(PauseMenu.Instance!.isPaused);

        // Nothing left to close: the pause menu opens, and the next Esc closes it again.
        f.Press(KeyCode.Escape);
        Assert.True(PauseMenu.Instance!.isPaused);
        f.Press(KeyCode.Escape);
        Assert.False(PauseMenu.Instance!.isPaused);
    }

    [Fact]
    public void ThePauseKeyOpensTheMenuWhoseButtonsRestartGoToTheGarageAndQuit()
    {
        using var f = InArena();
        f.Press(KeyCode.P);
        var menu = PauseMenu.Instance!;
        Assert.True(menu.isPaused);
        Assert.True(Showing(PauseCanvas.RestartName) && Showing(PauseCanvas.GarageName));
        f.Press(KeyCode.GamepadStart);
        Assert.False(menu.isPaused);

        f.Press(KeyCode.P);
        menu.RestartMatch();
        Assert.False(menu.isPaused);
        Assert.True(f.RunUntil(() => f.Settled(ArenaScene.Name) && f.Log.Count("Loading screen shown: " + ArenaScene.Name) == 2, 8f));

        f.Press(KeyCode.P);
        menu.OpenGarage();
        Assert.True(f.WaitFor(GarageScene.Name), $"in {f.Scene}");
        // In the garage there is no match to restart.
        f.Press(KeyCode.P);
        Assert.True(menu.isPaused);
        Assert.False(Showing(PauseCanvas.RestartName) || Showing(PauseCanvas.GarageName));
        Assert.False(f.Host.QuitRequested);
        menu.Quit();
        Assert.True(f.Host.QuitRequested);
        Assert.Empty(f.Errors);
    }
}
