using Skidfire.Engine;
using Skidfire.Engine.Input;
using Skidfire.Engine.UI;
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
}
