using Skidfire.Engine;
using Skidfire.Engine.Audio;
using Skidfire.Engine.Feedback;
using Skidfire.Engine.Rendering;
using Skidfire.Engine.UI;
using Skidfire.Game.Settings;
using Skidfire.Testing;

namespace Skidfire.Game.Tests.Settings;

public class GameSettingsTests
{
    /// <summary>For each setting, a stored value it cannot take.</summary>
    public static TheoryData<string, int> BadValues()
    {
        var data = new TheoryData<string, int>();
        foreach (var s in GameSetting.All)
        {
            data.Add(s.key, s.max + 1);
            data.Add(s.key, s.min - 1);
        }
        data.Add(GameSetting.FrameCap.key, 90);   // inside the range, not one of its choices
        data.Add(GameSetting.TextScale.key, 110);
        return data;
    }

    [Theory]
    [MemberData(nameof(BadValues))]
    public void ABadStoredValueFallsBackToTheDefaultWithOneWarning(string key, int stored)
    {
        using var host = new GameTestHost();
        host.Host.Store.SetInt(key, stored);
        var settings = GameSettings.For(host.Host);
        var setting = GameSetting.All.Single(s => s.key == key);
        Assert.Equal(setting.defaultValue, settings.Get(setting));
        Assert.Equal(setting.defaultValue, settings.Get(setting));
        Assert.Single(host.Log.Messages(LogLevel.Warning), m => m.Contains(key));
        Assert.Equal(stored, host.Host.Store.GetInt(key)); // nothing rewritten behind the player's back
    }

    [Fact]
    public void EveryDefaultIsInItsRangeAndEveryKeyIsItsOwn()
    {
        Assert.All(GameSetting.All, s => Assert.True(s.Accepts(s.defaultValue), s.key));
        Assert.Equal(GameSetting.All.Length, GameSetting.All.Select(s => s.key).Distinct().Count());
    }

    [Fact]
    public void ChangesApplyAtOnceAndSurviveARestart()
    {
        string dir = TestFolder.NewPath("settings");
        var first = new GameTestHost(dataDir: dir);
        SettingsApplier.Install(first.Host);
        var s = GameSettings.For(first.Host);
        s.Set(GameSetting.MasterVolume, 40);
        Assert.Equal(0.4f, AudioSystem.For(first.Host).listenerVolume, 3);
        s.Set(GameSetting.TextScale, 150);
        Assert.Equal(1.5f, UiSystem.For(first.Host).textScale);
        s.Set(GameSetting.FrameCap, 0);
        Assert.Equal(FramePacing.Unlimited, FramePacing.For(first.Host).targetFrameRate);
        s.Set(GameSetting.DisplayMode, (int)WindowMode.Fullscreen);
        Assert.Equal(WindowMode.Fullscreen, DisplaySettings.For(first.Host).mode);
        Assert.Equal(125, s.Set(GameSetting.TextScale, 130)); // the nearest choice
        first.Host.Dispose();

        using var second = new GameTestHost(dataDir: dir);
        SettingsApplier.Install(second.Host);
        Assert.Equal(0.4f, AudioSystem.For(second.Host).listenerVolume, 3);
        Assert.Equal(1.25f, UiSystem.For(second.Host).textScale);
        Assert.Equal(FramePacing.Unlimited, FramePacing.For(second.Host).targetFrameRate);
        Assert.Equal(WindowMode.Fullscreen, DisplaySettings.For(second.Host).mode);
        Assert.Empty(second.Log.Messages(LogLevel.Warning));
    }

    /// <summary>The options screen's arrows: through a list of choices round and round, along a range to its ends.</summary>
    [Theory]
    [InlineData("Options.FrameCap", 60, 1, 1, 120)]
    [InlineData("Options.FrameCap", 144, 1, 1, 0)]     // on past the last choice: uncapped
    [InlineData("Options.FrameCap", 0, 1, 1, 30)]      // and round to the first
    [InlineData("Options.FrameCap", 30, -1, 1, 0)]
    [InlineData("Options.FrameCap", 90, 1, 1, 120)]    // off the list: from the nearest choice (60)
    [InlineData("Options.CameraDistance", 100, 1, 10, 110)]
    [InlineData("Options.CameraDistance", 195, 1, 10, 200)] // stops at the end
    [InlineData("Options.CameraDistance", 45, -1, 10, 40)]
    [InlineData("Options.CameraDistance", 100, 5, 1, 101)]  // a direction is a direction, not a distance
    [InlineData("Options.CameraDistance", 100, -1, 0, 99)]  // a row without a stride still moves
    public void AStepMovesToTheNextValueTheSettingTakes(string key, int from, int direction, int stride, int expected)
        => Assert.Equal(expected, GameSetting.All.Single(s => s.key == key).Step(from, direction, stride));

    [Theory]
    [InlineData("Options.FrameCap", 90, 60)]    // halfway between two choices: the first of them
    [InlineData("Options.FrameCap", 100, 120)]
    [InlineData("Options.FrameCap", 500, 144)]
    [InlineData("Options.FrameCap", -5, 0)]
    [InlineData("Options.CameraDistance", 500, 200)] // a range: its end
    [InlineData("Options.CameraDistance", 10, 40)]
    public void ASetValueIsTheNearestOneTheSettingTakes(string key, int asked, int stored)
    {
        using var host = new GameTestHost();
        var setting = GameSetting.All.Single(s => s.key == key);
        Assert.Equal(stored, GameSettings.For(host.Host).Set(setting, asked));
        Assert.Equal(stored, host.Host.Store.GetInt(key));
    }

    [Fact]
    public void ShakeWindowSizeAndVerticalSyncFollowTheirSettingsAndReducedFlashingStopsTheShake()
    {
        using var host = new GameTestHost();
        SettingsApplier.Install(host.Host);
        var s = GameSettings.For(host.Host);
        var shake = ShakeSettings.For(host.Host);
        s.Set(GameSetting.CameraShake, 40);
        Assert.Equal(0.4f, shake.strength, 3);
        s.SetBool(GameSetting.ReducedFlashing, true);
        Assert.Equal(0f, shake.strength);
        s.Set(GameSetting.CameraShake, 70); // a change while flashing is reduced keeps it still
        Assert.Equal(0f, shake.strength);
        s.SetBool(GameSetting.ReducedFlashing, false);
        Assert.Equal(0.7f, shake.strength, 3);

        var display = DisplaySettings.For(host.Host);
        for (int i = 0; i < GameSetting.WindowSizes.Length; i++)
        {
            s.Set(GameSetting.WindowSize, i);
            Assert.Equal(GameSetting.WindowSizes[i], (display.windowWidth, display.windowHeight));
        }

        var pacing = FramePacing.For(host.Host);
        Assert.False(pacing.vSync);
        s.SetBool(GameSetting.VSync, true);
        Assert.True(pacing.vSync);
        Assert.Equal(60, pacing.targetFrameRate); // vertical sync leaves the cap alone
        s.Set(GameSetting.FrameCap, 144);
        Assert.Equal(144, pacing.targetFrameRate);
        Assert.True(pacing.vSync);
    }

    [Fact]
    public void TheSoundSwitchOffSilencesWhateverTheMasterVolume()
    {
        using var host = new GameTestHost();
        host.Host.Store.SetInt(SettingsApplier.SoundKey, 0);
        SettingsApplier.Install(host.Host);
        GameSettings.For(host.Host).Set(GameSetting.MasterVolume, 80);
        Assert.Equal(0f, AudioSystem.For(host.Host).listenerVolume);
    }
}
