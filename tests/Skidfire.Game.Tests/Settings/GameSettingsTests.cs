using Skidfire.Engine;
using Skidfire.Engine.Audio;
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
