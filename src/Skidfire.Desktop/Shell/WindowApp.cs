using System.Diagnostics;
using Raylib_cs;
using Skidfire.Engine;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.Rendering;

namespace Skidfire.Desktop.Shell;

/// <summary>
/// The window and its frame loop: measure the frame, handle the shell's keys, step the host, draw
/// the layers (not while minimised) and the shell's overlays. Pausing is the game's: its pause menu
/// stops game time, and it pauses itself when the window loses focus or is minimised.
/// </summary>
public sealed class WindowApp : Skidfire.Game.Replays.IReplayViewer
{
    public const string Title = "Skidfire";
    /// <summary>The cap until the game asks for its own.</summary>
    public const int TargetFps = 60;
    /// <summary>A longer stall (a dragged window, a debugger) is simulated as this much time.</summary>
    public const float MaxFrameSeconds = 0.25f;

    private readonly GameHost host;
    private readonly DesktopOptions options;
    private readonly LayerStack layers = new();
    private readonly FrameTimeOverlay overlay = new();
    private readonly DisplayFollower display = new();
    private readonly FrameTimeStats frameTimes = new(120);
    private readonly FrameTimeStats workTimes = new(120);
    private bool showOverlay;
    private bool captureRequested;
    private bool screenshotFailed;
    private volatile bool quitRequested;

    // ---- replays ----
    private ReplayViewer? viewer;
    private string? pendingReplay;
    private readonly (Skidfire.Engine.Replays.ReplayFile file, string name)? replayOnly;

    public WindowApp(GameHost host, DesktopOptions options)
    {
        this.host = host;
        this.options = options;
    }

    /// <summary>A window that only shows the recorded match (--replay FILE) and closes with it.</summary>
    public WindowApp(GameHost host, DesktopOptions options, Skidfire.Engine.Replays.ReplayFile replay, string name) : this(host, options)
    {
        replayOnly = (replay, name);
    }

    /// <summary>The results screen's REPLAY: the match is shown from the next frame, then the game carries on.</summary>
    public void Show(string replayPath) => pendingReplay = replayPath;

    /// <summary>Frames drawn so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Asks the loop to end after the current frame (Ctrl+C in the terminal).</summary>
    public void RequestQuit() => quitRequested = true;

    /// <summary>Opens the window, runs until the player quits or the frame count is reached; returns the exit code.</summary>
    public int Run()
    {
        if (DisplayProbe.WhyNoDisplay() is { } why) throw new StartupException(why);
        RaylibLog.Install();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.WindowWidth, options.WindowHeight, Title);
        if (!Raylib.IsWindowReady())
            throw new StartupException("The window could not be opened: no display or no OpenGL 3.3 (use --headless to run without one).");
        try
        {
            Raylib.SetWindowMinSize(320, 180);
            Raylib.SetExitKey(KeyboardKey.Null); // Esc belongs to the game's menus
            if (!RaylibCaptureGuard.Install(host.DataFolder)) Log.Warning("Raylib's own F12 screenshot could not be switched off; it may write screenshotNNN.png files into {0}", Environment.CurrentDirectory);
            ApplyPacing();
            // A window asked for on the command line wins over the stored choice for this run.
            bool commandLineWindow = options.Fullscreen
                || options.WindowWidth != DesktopOptions.DefaultWidth || options.WindowHeight != DesktopOptions.DefaultHeight;
            if (commandLineWindow) display.KeepCommandLineWindow(host);
            if (options.Fullscreen) WindowModes.Apply(WindowMode.Fullscreen, options.WindowWidth, options.WindowHeight);
            display.Follow(host);
            var all = DesktopLayers.Create(options.Sound);
            var devices = all.OfType<Input.DesktopInput>().First();
            devices.PressAt(options.Presses);
            if (options.Autoplay) all.Add(new Input.AutoplayInput(options.AutopilotLevel, devices));
            layers.Attach(all, host);
            host.SetService<Skidfire.Game.Replays.IReplayViewer>(this);
            if (replayOnly is { } r) viewer = new ReplayViewer(r.file, r.name, options.Sound);
            Loop();
            // --screenshot asked for a file: a run that could not write it has failed.
            return screenshotFailed ? Program.RuntimeFailure : 0;
        }
        finally
        {
            viewer?.Dispose();
            layers.Dispose();
            Raylib.CloseWindow();
        }
    }

    private void Loop()
    {
        long previous = Stopwatch.GetTimestamp();
        bool quit = false;
        while (true)
        {
            if (Raylib.WindowShouldClose() || quitRequested || host.QuitRequested) quit = true;
            // With --screenshot the frame that ends the run is still drawn, so it can be saved.
            if (quit && options.ScreenshotPath is null) break;
            bool last = quit || (options.Frames is int limit && FrameCount + 1 >= limit);

            long start = Stopwatch.GetTimestamp();
            float frameSeconds = (float)Stopwatch.GetElapsedTime(previous, start).TotalSeconds;
            previous = start;

            HandleShellKeys();
            ApplyPacing();
            display.Follow(host);
            // Minimised, the host still steps (the game sees the focus go and pauses) but nothing is drawn.
            bool minimised = Raylib.IsWindowMinimized();
            OpenPendingReplay();
            // While a replay shows, the game waits where it was (the results screen) and is not stepped.
            if (viewer is null) StepHost(Math.Min(frameSeconds, MaxFrameSeconds));
            else viewer.Frame(Math.Min(frameSeconds, MaxFrameSeconds), closeAtEnd: replayOnly is null);

            Raylib.BeginDrawing();
            Rendering.FrameClear.Clear(viewer?.Host ?? host);
            if (!minimised) { if (viewer is not null) viewer.Draw(); else layers.Draw(host); }
            if (showOverlay) overlay.Draw(frameTimes, workTimes, Stopwatch.GetElapsedTime(0).TotalSeconds);
            // Shots show what the player sees, overlays included.
            if (captureRequested)
            {
                captureRequested = false;
                ScreenCapture.Save(ScreenCapture.NextPath(host.DataFolder, DateTime.Now));
            }
            if (last && options.ScreenshotPath is not null && !ScreenCapture.Save(options.ScreenshotPath)) screenshotFailed = true;
            workTimes.Add((float)Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            Raylib.EndDrawing();

            frameTimes.Add(frameSeconds * 1000f);
            FrameCount++;
            if (viewer is { Closed: true }) CloseReplay();
            if (replayOnly is not null && viewer is null) quit = true;
            if (last) break;
        }
    }

    private int appliedFps = int.MinValue;
    private bool? appliedVSync;

    /// <summary>Follows the game's frame-rate target and vertical sync, unless --uncapped lifts the cap.</summary>
    private void ApplyPacing()
    {
        var pacing = FramePacing.For(host);
        int fps = options.Uncapped ? 0 : pacing.targetFrameRate >= 1 ? pacing.targetFrameRate : TargetFps;
        if (fps != appliedFps)
        {
            appliedFps = fps;
            Raylib.SetTargetFPS(fps);
        }
        bool vSync = pacing.vSync && !options.Uncapped;
        if (vSync != appliedVSync)
        {
            appliedVSync = vSync;
            if (vSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    private void HandleShellKeys()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) display.ToggleFullscreen(host);
        if (Raylib.IsKeyPressed(KeyboardKey.F12)) captureRequested = true;
        if (Raylib.IsKeyPressed(KeyboardKey.F3))
        {
            showOverlay = !showOverlay;
            Skidfire.Engine.UI.FrameCounterSwitch.For(host).visible = showOverlay;
        }
        if (Raylib.IsKeyPressed(KeyboardKey.F4)) Rendering.DebugLineDrawer.Toggle(host);
    }

    private void OpenPendingReplay()
    {
        string? path = pendingReplay;
        pendingReplay = null;
        if (path is null || viewer is not null) return;
        try { viewer = new ReplayViewer(Skidfire.Engine.Replays.ReplayFile.Load(path, Skidfire.Game.Replays.MatchReplays.SimulationVersion), path, options.Sound); }
        catch (Exception ex) when (ex is Skidfire.Engine.Replays.ReplayFileException or InvalidOperationException or IOException)
        {
            Log.Warning("The replay cannot be shown: {0}", ex.Message);
        }
        finally { host.MakeCurrent(); }
    }

    private void CloseReplay()
    {
        viewer?.Dispose();
        viewer = null;
        host.MakeCurrent();
    }

    private void StepHost(float seconds)
    {
        // Whole tenths of a millisecond: nothing a player could feel, and a recorded frame's length
        // then packs into a byte or two instead of four.
        double quantised = Math.Round(seconds * 10_000.0) / 10_000.0;
        try { host.Step(quantised); }
        catch (Exception ex) { Log.Error("The game frame failed: {0}", ex); }
    }
}
