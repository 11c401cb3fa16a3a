using Raylib_cs;
using Skidfire.Desktop.Rendering;
using Skidfire.Desktop.UI;
using Skidfire.Engine.Hosting;
using Skidfire.Game.Content;

namespace Skidfire.Desktop.Tests.Rendering;

/// <summary>
/// A headless game host drawn into a real window on an X display, with the world layer (and the UI
/// layer) attached: the set-up the in-process window tests share. Disposing closes everything in
/// reverse order and removes the host's data folder. raylib keeps one window per process, so at most
/// one is open at a time (the "Raylib" collection).
/// </summary>
internal sealed class GameWindow : IDisposable
{
    private readonly XvfbDisplay display;
    private readonly string data;

    public GameHost Host { get; }
    public WorldLayer World { get; } = new();
    public UiLayer? Ui { get; }
    /// <summary>Where a test keeps its frames to look at: SKIDFIRE_SHOTS when set, else the test's own folder.</summary>
    public string Shots { get; }

    /// <param name="prepare">Runs on the host before the window opens (saved values, the first scene).</param>
    /// <param name="gameScenes">Registers the game's scenes (a test that builds its own scene needs none).</param>
    public GameWindow(int width, int height, string name, int seed = 1, Action<GameHost>? prepare = null, bool ui = true, bool gameScenes = true)
    {
        display = XvfbDisplay.Acquire();
        data = TestFolder.NewPath(name);
        Shots = Environment.GetEnvironmentVariable("SKIDFIRE_SHOTS") is { Length: > 0 } s ? s : Path.Combine(data, "shots");
        Directory.CreateDirectory(Shots);
        Host = new GameHost(new GameHostOptions { Seed = seed, DataDirectory = data, CaptureLog = true });
        try
        {
            if (gameScenes) GameScenes.RegisterAll(Host);
            prepare?.Invoke(Host);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.InitWindow(width, height, name + " test");
            Assert.True(Raylib.IsWindowReady(), "no window could be opened on DISPLAY=" + Environment.GetEnvironmentVariable("DISPLAY"));
            World.Attach(Host);
            if (ui)
            {
                Ui = new UiLayer();
                Ui.Attach(Host);
            }
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>Steps and draws <paramref name="frames"/> frames, the world and then the UI.</summary>
    public void Run(int frames)
    {
        for (int f = 0; f < frames; f++) DrawFrame(last: false);
    }

    /// <summary>
    /// As <see cref="Run"/>, and hands back the last frame's pixels (the caller unloads them), saved as
    /// a PNG file too when <paramref name="path"/> is given.
    /// </summary>
    public Image Shot(int frames, string? path = null)
    {
        Run(frames - 1);
        var shot = DrawFrame(last: true);
        if (path is not null) Raylib.ExportImage(shot, path);
        return shot;
    }

    private Image DrawFrame(bool last)
    {
        Host.Step(1f / 60f);
        Raylib.BeginDrawing();
        FrameClear.Clear(Host);
        World.Draw(Host);
        Ui?.Draw(Host);
        Image shot = last ? Raylib.LoadImageFromScreen() : default;
        Raylib.EndDrawing();
        return shot;
    }

    public void Dispose()
    {
        Ui?.Dispose();
        World.Dispose();
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
        Host.Dispose();
        TestFolder.Delete(data);
        display.Dispose();
    }
}
