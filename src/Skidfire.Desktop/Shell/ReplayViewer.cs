using System.Globalization;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Skidfire.Engine;
using Skidfire.Engine.Cameras;
using Skidfire.Engine.Replays;
using Skidfire.Game.Match;
using Skidfire.Game.Replays;

namespace Skidfire.Desktop.Shell;

/// <summary>
/// A recorded match in the window, on a host of its own: Space pauses, the right arrow (or the
/// period) steps one frame while paused, up and down (or + and −) set the speed from 0.25× to 8×,
/// C puts the camera on the next of the four cars, Esc leaves. The viewer's own mouse and keys never
/// reach the replayed game; it plays only what was recorded.
/// </summary>
public sealed class ReplayViewer : IDisposable
{
    private static readonly float[] speeds = [0.25f, 0.5f, 1f, 2f, 4f, 8f];
    private static readonly Color Back = new(0, 0, 0, 170);
    private static readonly Color Ink = new(255, 255, 255, 255);
    // However slow the machine, a window frame plays at most this many recorded frames.
    private const int MaxFramesPerDraw = 240;
    // The banner strip's share of the window's height.
    private static readonly float BannerShare = Skidfire.Engine.Services.AdScreen.BannerStripHeight / 1080f;

    private readonly ReplayPlayback playback;
    private readonly LayerStack layers = new();
    private int speed = 2;
    private bool paused;
    private double owed;
    private int followed = -1;
    private string status = "";
    private double statusUntil;

    public ReplayViewer(ReplayFile file, string name, bool sound = true)
    {
        Name = name;
        playback = new ReplayPlayback(file);
        try
        {
            layers.Attach(DesktopLayers.Create(sound), playback.Host);
            playback.TakeInput();
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public string Name { get; }

    /// <summary>The host the recorded match plays on (its camera gives the frame's clear colour).</summary>
    public Skidfire.Engine.Hosting.GameHost Host => playback.Host;

    /// <summary>The viewer is done (Esc, or the match ran out and was left to rest a moment).</summary>
    public bool Closed { get; private set; }

    private double endedAt = double.NaN;

    /// <summary>One window frame: the viewer's keys, then as many recorded frames as the speed asks for.</summary>
    public void Frame(float realSeconds, bool closeAtEnd)
    {
        // On the release, so the key is up again before the game behind the replay looks at its keys.
        if (Raylib.IsKeyReleased(KeyboardKey.Escape) || Raylib.IsKeyReleased(KeyboardKey.Backspace)) { Closed = true; return; }
        if (Raylib.IsKeyPressed(KeyboardKey.Space)) { paused = !paused; owed = 0; }
        if (Raylib.IsKeyPressed(KeyboardKey.Up) || Raylib.IsKeyPressed(KeyboardKey.Equal) || Raylib.IsKeyPressed(KeyboardKey.KpAdd))
            SetSpeed(speed + 1);
        if (Raylib.IsKeyPressed(KeyboardKey.Down) || Raylib.IsKeyPressed(KeyboardKey.Minus) || Raylib.IsKeyPressed(KeyboardKey.KpSubtract))
            SetSpeed(speed - 1);
        if (Raylib.IsKeyPressed(KeyboardKey.C)) FollowNextCar();

        bool step = paused && (Raylib.IsKeyPressed(KeyboardKey.Right) || Raylib.IsKeyPressed(KeyboardKey.Period));
        if (step) StepOne();
        if (!paused)
        {
            owed += realSeconds * speeds[speed];
            for (int i = 0; owed > 0 && i < MaxFramesPerDraw && !playback.Finished; i++)
            {
                StepOne();
                owed -= Math.Max(playback.LastFrameSeconds, 1e-4);
            }
            if (playback.Finished) owed = 0;
        }
        if (playback.Finished)
        {
            if (double.IsNaN(endedAt)) endedAt = Raylib.GetTime();
            if (closeAtEnd && Raylib.GetTime() - endedAt > 2.0) Closed = true;
        }
    }

    private void StepOne()
    {
        try { playback.StepFrame(); }
        catch (Exception ex) when (ex is FormatException or InvalidOperationException)
        {
            Log.Error("The replay {0} stopped: {1}", Name, ex.Message);
            Closed = true;
        }
    }

    private void SetSpeed(int index)
    {
        speed = Math.Clamp(index, 0, speeds.Length - 1);
        Say(Speed());
    }

    private string Speed() => speeds[speed].ToString("0.##", CultureInfo.InvariantCulture) + "x";

    // The camera is only looked through: moving it changes nothing the replayed game decides.
    private void FollowNextCar()
    {
        playback.Host.MakeCurrent();
        var board = ScoreBoard.Instance;
        var camera = SceneObject.FindObjectOfType<FollowCamera>();
        if (!board.IsAlive() || !camera.IsAlive() || board.registeredCars.Count == 0) return;
        followed = (followed + 1) % board.registeredCars.Count;
        var car = board.registeredCars[followed];
        if (!car.IsAlive()) return;
        camera.SetTarget(car.transform);
        Say("camera: " + (board.carNames.TryGetValue(car, out var n) ? n : car.name));
    }

    private void Say(string text)
    {
        status = text;
        statusUntil = Raylib.GetTime() + 1.5;
    }

    public void Draw()
    {
        layers.Draw(playback.Host);
        int size = Math.Max(14, Raylib.GetScreenHeight() / 44);
        double seconds = Math.Max(0, playback.Seconds);
        string line = string.Format(CultureInfo.InvariantCulture, "REPLAY  {0}:{1:00}  {2}{3}   Space pause   Right step   Up/Down speed   C camera   Esc back",
            (int)seconds / 60, (int)seconds % 60, paused ? "PAUSED" : Speed(), playback.Finished ? "  END" : "");
        if (playback.parted is not null) line += "   (no longer as recorded: " + playback.parted + ")";
        int width = Raylib.MeasureText(line, size);
        // Bottom right, over the banner strip's top edge: clear of the board, the clock and the weapon slot.
        int bx = Math.Max(0, Raylib.GetScreenWidth() - width - 32);
        int by = Raylib.GetScreenHeight() - (int)(Raylib.GetScreenHeight() * BannerShare) - size - 26;
        Raylib.DrawRectangle(bx, by, width + 20, size + 14, Back);
        Raylib.DrawText(line, bx + 10, by + 7, size, Ink);
        if (Raylib.GetTime() < statusUntil)
        {
            int w = Raylib.MeasureText(status, size * 2);
            int x = (Raylib.GetScreenWidth() - w) / 2, y = Raylib.GetScreenHeight() / 5;
            Raylib.DrawRectangle(x - 16, y - 10, w + 32, size * 2 + 20, Back);
            Raylib.DrawText(status, x, y, size * 2, Ink);
        }
    }

    public void Dispose()
    {
        layers.Dispose();
        playback.Dispose();
    }
}
