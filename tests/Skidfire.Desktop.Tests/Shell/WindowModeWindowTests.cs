using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Skidfire.Desktop.Shell;
using Skidfire.Desktop.Tests.Rendering;
using Skidfire.Engine;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.Input;
using Skidfire.Engine.Rendering;
using Skidfire.Engine.UI;
using Skidfire.Game.Content;
using Skidfire.Game.Content.Arena;
using Skidfire.Game.Content.FrontEnd;
using Skidfire.Game.FrontEnd;
using Skidfire.Game.Settings;

namespace Skidfire.Desktop.Tests.Shell;

/// <summary>
/// The window modes as a player changes them: the options screen's display rows, driven by keys, and
/// F11, each followed by a real window on an X display larger than the window.
/// </summary>
[Collection("Raylib")]
public sealed class WindowModeWindowTests
{
    [InProcessWindowFact]
    public void TheOptionsDisplayRowsAndF11ChangeTheRealWindowAndF11IsSavedAsTheWindowMode()
    {
        using var x = XvfbDisplay.Acquire();
        var data = TestFolder.NewPath("window-mode");
        var input = new ScriptedInput(1280, 720);
        var host = new GameHost(new GameHostOptions { Seed = 1, DataDirectory = data, CaptureLog = true, InputSource = input });
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "window mode test");
        try
        {
            Assert.True(Raylib.IsWindowReady(), "no window could be opened");
            var window = new DisplayFollower();
            host.Store.SetInt(InitialLoad.PRIVACY_ACCEPTED_KEY, 1);
            UiSystem.For(host).screenSize = new Vector2(1280, 720);
            GameScenes.RegisterAll(host);
            host.LoadScene(GameScenes.StartScene);
            Assert.True(RunUntil(host, window, () => host.ActiveScene?.name == ArenaScene.Name
                && LoadingScreenManager.Instance is { activeLoads: 0 } m && !m.loadingCanvas!.activeSelf, 8f), "the arena never showed");
            int monitor = Raylib.GetCurrentMonitor();
            var screen = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            Assert.True(screen.Item1 > 1600 && screen.Item2 > 900, $"the display is only {screen}: too small to tell fullscreen from the window");

            // The pause menu's OPTIONS, the DISPLAY tab, the window row's ">" arrow.
            void Press(KeyCode key) { input.PressKey(key); Frame(host, window); Frame(host, window); }
            foreach (var key in new[] { KeyCode.Escape, KeyCode.DownArrow, KeyCode.DownArrow, KeyCode.Return, KeyCode.RightArrow, KeyCode.Return, KeyCode.DownArrow, KeyCode.RightArrow })
                Press(key);
            Assert.Equal(OptionsCanvas.StepName(GameSetting.DisplayMode, 1), UiSystem.For(host).navigation.ringTarget?.entity.name);
            var settings = GameSettings.For(host);

            Press(KeyCode.Return);
            Assert.Equal(WindowMode.Fullscreen, (WindowMode)settings.Get(GameSetting.DisplayMode));
            AwaitWindow(host, window, screen, "fullscreen", () => Raylib.IsWindowFullscreen());
            Press(KeyCode.Return);
            Assert.Equal(WindowMode.Borderless, (WindowMode)settings.Get(GameSetting.DisplayMode));
            AwaitWindow(host, window, screen, "borderless", () => !Raylib.IsWindowFullscreen() && Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode));
            Press(KeyCode.LeftArrow);
            Press(KeyCode.Return);
            Press(KeyCode.Return);
            Assert.Equal(WindowMode.Windowed, (WindowMode)settings.Get(GameSetting.DisplayMode));
            AwaitWindow(host, window, (1280, 720), "windowed", () => !Raylib.IsWindowFullscreen() && !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode));
            // The size row below it: the next preset.
            Press(KeyCode.DownArrow);
            Press(KeyCode.RightArrow);
            Press(KeyCode.Return);
            Assert.Equal(GameSetting.WindowSizes[1], GameSetting.WindowSizes[settings.Get(GameSetting.WindowSize)]);
            AwaitWindow(host, window, GameSetting.WindowSizes[1], "the second size", () => !Raylib.IsWindowFullscreen());

            // F11 there and back: the window follows, and the options' window mode says the same.
            window.ToggleFullscreen(host);
            Assert.Equal(WindowMode.Fullscreen, (WindowMode)settings.Get(GameSetting.DisplayMode));
            AwaitWindow(host, window, screen, "fullscreen from F11", () => Raylib.IsWindowFullscreen());
            window.ToggleFullscreen(host);
            Assert.Equal(WindowMode.Windowed, (WindowMode)settings.Get(GameSetting.DisplayMode));
            AwaitWindow(host, window, GameSetting.WindowSizes[1], "windowed from F11", () => !Raylib.IsWindowFullscreen());
            window.ToggleFullscreen(host);
            Frame(host, window);
            Assert.DoesNotContain(host.LogCapture!.Entries, e => e.Level == LogLevel.Error);
        }
        finally
        {
            // Raylib keeps a window's mode flags past closing it: the next test's window would open fullscreen.
            if (Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
            if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
            Raylib.CloseWindow();
            host.Dispose();
        }

        // The next run reads the mode F11 left.
        using (var again = new GameHost(new GameHostOptions { DataDirectory = data }))
            Assert.Equal(WindowMode.Fullscreen, (WindowMode)GameSettings.For(again).Get(GameSetting.DisplayMode));
        TestFolder.Delete(data);
    }

    [WindowFact]
    public void AFullscreenChoiceSavedByAnEarlierRunOpensTheNextOneFullscreen()
    {
        var data = TestFolder.NewPath("window-mode-restart");
        try
        {
            using (var first = new GameHost(new GameHostOptions { DataDirectory = data }))
            {
                first.Store.SetInt(InitialLoad.PRIVACY_ACCEPTED_KEY, 1);
                GameSettings.For(first).Set(GameSetting.DisplayMode, (int)WindowMode.Fullscreen);
            }
            string shot = Path.Combine(data, "full.png");
            // A virtual screen larger than the window the game opens at first.
            using var server = Display.HasSessionDisplay ? null : XServer.Start("1600x900x24");
            var run = DesktopApp.Run(["--frames", "20", "--screenshot", shot, "--data-dir", data, "--no-sound"], server);

            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
            var png = PngImage.Load(shot);
            if (server is not null) Assert.Equal((1600, 900), (png.Width, png.Height));
            else Assert.True(png.Width > 1280 || png.Height > 720, $"the run opened a {png.Width}x{png.Height} window, not the screen");
        }
        finally { TestFolder.Delete(data); }
    }

    private static void Frame(GameHost host, DisplayFollower window)
    {
        host.Step(1f / 60f);
        window.Follow(host);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
        Raylib.EndDrawing();
    }

    private static bool RunUntil(GameHost host, DisplayFollower window, Func<bool> done, float gameSeconds)
    {
        for (int i = 0; i < gameSeconds * 60f; i++)
        {
            if (done()) return true;
            Frame(host, window);
        }
        return done();
    }

    /// <summary>
    /// The X server changes a window in its own time, later still on a loaded machine: frames are
    /// drawn until the window has the size and state, for up to ten seconds.
    /// </summary>
    private static void AwaitWindow(GameHost host, DisplayFollower window, (int w, int h) size, string what, Func<bool> state)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            if (Raylib.GetScreenWidth() == size.w && Raylib.GetScreenHeight() == size.h && state()) return;
            Frame(host, window);
            Thread.Sleep(10);
        }
        Assert.Fail($"{what}: the window is {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} (fullscreen {Raylib.IsWindowFullscreen()}), not {size.w}x{size.h}");
    }
}
