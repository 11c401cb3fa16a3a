using Skidfire.Engine;
using Skidfire.Engine.Input;
using Skidfire.Engine.UI;
using Text = Skidfire.Engine.UI.Text;
using Skidfire.Game.Bindings;
using Skidfire.Game.Content.Arena;
using Skidfire.Game.Content.FrontEnd;
using Skidfire.Game.FrontEnd;
using Skidfire.Game.Settings;
using Skidfire.Game.Tests.FrontEnd;

namespace Skidfire.Game.Tests.Settings;

public class OptionsScreenTests
{
    private static GameFlow InArena(int w = 1920, int h = 1080)
    {
        var f = new GameFlow(screenWidth: w, screenHeight: h, beforeStart: h => h.Store.SetInt(InitialLoad.PRIVACY_ACCEPTED_KEY, 1));
        Assert.True(f.WaitFor(ArenaScene.Name), $"in {f.Scene}");
        return f;
    }

    private static string? Ring(GameFlow f) => UiSystem.For(f.Host).navigation.ringTarget?.entity.name;

    [Fact]
    public void EverySavedSettingHasARowOnTheScreen()
    {
        using var f = InArena();
        var shown = OptionsScreen.Instance!.rows.SelectMany(r => r).Select(r => r.setting).ToHashSet();
        Assert.All(GameSetting.All, s => Assert.Contains(s, shown));
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    public void ThePauseMenuOpensTheOptionsAndTheArrowsWalkTheTabsAndRows(int w, int h)
    {
        using var f = InArena(w, h);
        f.Press(KeyCode.Escape);
        f.Press(KeyCode.DownArrow);
        Assert.Equal(PauseCanvas.ResumeName, Ring(f));
        f.Press(KeyCode.DownArrow);
        Assert.Equal(PauseCanvas.OptionsName, Ring(f));
        f.Press(KeyCode.Return);
        var options = OptionsScreen.Instance!;
        Assert.True(options.isOpen);
        Assert.Equal(OptionsCanvas.TabName(0), Ring(f));
        f.Press(KeyCode.DownArrow); // the first binding row, not the buttons far below
        Assert.Equal(OptionsCanvas.BindingName(GameAction.SteerLeft, BindingSlot.Key1), Ring(f));
        f.Press(KeyCode.UpArrow); // the tab above it
        Assert.Equal(OptionsCanvas.TabName(1), Ring(f));
        f.Press(KeyCode.RightArrow); // along the tabs, not down into the rows
        Assert.Equal(OptionsCanvas.TabName(2), Ring(f));
        f.Press(KeyCode.LeftArrow);
        f.Press(KeyCode.Return);
        Assert.Equal(1, options.section);
        f.Press(KeyCode.DownArrow);
        Assert.Equal(OptionsCanvas.StepName(GameSetting.DisplayMode, -1), Ring(f));
        f.Press(KeyCode.RightArrow); // the row's other arrow
        Assert.Equal(OptionsCanvas.StepName(GameSetting.DisplayMode, 1), Ring(f));
        f.Press(KeyCode.Escape); // closes the options only
        Assert.False(options.isOpen);
        Assert.True(PauseMenu.Instance!.isPaused);
    }

    [Fact]
    public void AChangeMadeOutsideTheOpenScreenShowsOnItsRowAtOnce()
    {
        using var f = InArena();
        var options = OptionsScreen.Instance!;
        options.Open();
        options.ShowSection(1);
        var row = options.rows[1].Single(r => r.setting == GameSetting.DisplayMode);
        Assert.Equal("Windowed", row.value.text);
        // What F11 does: the saved window mode changes, the screen is not told.
        GameSettings.For(f.Host).Set(GameSetting.DisplayMode, 1);
        Assert.Equal("Fullscreen", row.value.text);
    }

    [Fact]
    public void ABindingCapturedOnTheScreenSwapsAConflictAndEscCancelsACapture()
    {
        using var f = InArena();
        var options = OptionsScreen.Instance!;
        options.Open();
        var bindings = Controls.For(f.Host).bindings;

        // Radar's first key: press the button, then Space (Fire's key): the two swap.
        options.bindingButtons[(int)GameAction.Radar, 0]!.Click();
        f.Step();
        Assert.True(Controls.For(f.Host).capturing);
        f.Press(KeyCode.Space);
        Assert.Equal(InputControl.Key(KeyCode.Space), bindings[GameAction.Radar, BindingSlot.Key1]);
        Assert.Equal(InputControl.Key(KeyCode.R), bindings[GameAction.Fire, BindingSlot.Key1]);
        Assert.Contains("swapped", options.status!.text);
        Assert.Equal("R", options.bindingCaptions[(int)GameAction.Fire, 0]!.text);

        // Esc cancels a capture and closes nothing; the next Esc closes the screen.
        options.bindingButtons[(int)GameAction.Pause, 0]!.Click();
        f.Step();
        f.Press(KeyCode.Escape);
        Assert.Equal(InputControl.Key(KeyCode.P), bindings[GameAction.Pause, BindingSlot.Key1]);
        Assert.True(options.isOpen);
        Assert.False(Controls.For(f.Host).capturing);
        f.Press(KeyCode.Escape);
        Assert.False(options.isOpen);

        // A pad slot takes only the pad: a key is ignored, a stick push is taken.
        options.Open();
        options.bindingButtons[(int)GameAction.Radar, 2]!.Click();
        f.Step();
        f.Press(KeyCode.G);
        Assert.True(options.capture is not null);
        f.Input.ConnectGamepad().SetAxis(InputAxis.GamepadRightY, 1f);
        f.Step(2);
        Assert.Equal(InputControl.Axis(InputAxis.GamepadRightY, 1), bindings[GameAction.Radar, BindingSlot.Pad1]);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void AtOneHundredAndFiftyPercentTextEveryPanelStaysInside1280x720()
    {
        using var f = InArena(1280, 720);
        GameSettings.For(f.Host).Set(GameSetting.TextScale, 150);
        var options = OptionsScreen.Instance!;
        options.Open();
        var settings = SceneObject.FindObjectOfType<SettingsButton>()!;
        settings.EnableSettingsPannel();
        PauseMenu.Instance!.Pause();
        var screen = new Skidfire.Engine.UI.Rect(0, 0, 1280, 720);
        for (int section = 0; section < OptionsScreen.SectionNames.Length; section++)
        {
            options.ShowSection(section);
            f.Step();
            foreach (var text in SceneObject.FindObjectsOfType<Text>())
            {
                if (!text.isActiveAndEnabled || text.text.Length == 0) continue;
                var box = text.rectTransform.screenRect;
                var lay = text.layout;
                // Inside the screen, and the text inside its own box (as large as the box allows).
                Assert.True(box.xMin >= -0.5f && box.yMin >= -0.5f && box.xMax <= screen.xMax + 0.5f && box.yMax <= screen.yMax + 0.5f,
                    $"{text.name} leaves the screen: {box}");
                Assert.True(lay.width <= text.rectTransform.rect.width + 1f && lay.height <= text.rectTransform.rect.height + 1f
                    || lay.fontSize <= text.fontSize, $"{text.name} spills out of its box at {lay.fontSize}");
            }
        }
        Assert.Contains(SceneObject.FindObjectsOfType<Text>(), t => t.isActiveAndEnabled && t.layout.fontSize > t.fontSize * 1.4f);
    }
}
