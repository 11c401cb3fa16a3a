using Raylib_cs;
using Skidfire.Desktop.Rendering;
using Skidfire.Desktop.UI;
using Skidfire.Engine;
using Skidfire.Engine.Hosting;
using Skidfire.Game.Content;
using Skidfire.Game.Content.Garage;
using Skidfire.Game.Content.Ui;
using Skidfire.Game.Garage;
using Color = Skidfire.Engine.Color;

namespace Skidfire.Desktop.Tests.Rendering;

/// <summary>
/// The garage drawn by the real world and UI layers: the car on show stands in the middle of the
/// window in its own colour with its tab under it, and a step to the next car brings that one in.
/// The frames are kept as PNG files (in SKIDFIRE_SHOTS, else the temporary folder) to look at.
/// </summary>
[Collection("Raylib")]
public sealed class GarageWindowTests
{
    private const int W = 1280, H = 720;

    [InProcessWindowFact]
    public void TheCarOnShowFillsTheMiddleInItsColourAndTheNextOneFollowsTheArrow()
    {
        using var display = XvfbDisplay.Acquire();
        var data = TestFolder.NewPath("garage-shot");
        var shots = Environment.GetEnvironmentVariable("SKIDFIRE_SHOTS") is { Length: > 0 } s ? s : Path.Combine(data, "shots");
        Directory.CreateDirectory(shots);
        using var host = new GameHost(new GameHostOptions { Seed = 1, DataDirectory = data, CaptureLog = true });
        GameScenes.RegisterAll(host);
        host.Store.SetInts(("Coins", 120), ("CarBought_0", 1), ("SelectedCar", 0));
        host.LoadScene(GarageScene.Name);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(W, H, "garage test");
        Assert.True(Raylib.IsWindowReady(), "no window could be opened");
        var world = new WorldLayer();
        var ui = new UiLayer();
        try
        {
            world.Attach(host);
            ui.Attach(host);
            var first = Draw(host, world, ui, frames: 40, Path.Combine(shots, "garage-car0.png"));

            var store = SceneObject.FindObjectOfType<CarStore>()!;
            Assert.True(store.rightArrow!.Click());
            var second = Draw(host, world, ui, frames: 150, Path.Combine(shots, "garage-car1.png"));

            AssertCarInMiddle(first, Palette.Cars[0], "car 0");
            AssertCarInMiddle(second, Palette.Cars[1], "car 1");
            // Car 0 is gone from view once car 1 is on show: only one car is drawn.
            Assert.True(Count(second, Palette.Cars[0], W / 4, W * 3 / 4, H / 6, H * 2 / 3) < 200, "car 0 still shows after the step");
            // The coin balance in gold, top right.
            Assert.True(Count(first, Palette.Gold, W * 3 / 4, W, 0, H / 6) > 100, "no gold coin in the top right");
            Assert.DoesNotContain(host.LogCapture!.Entries, e => e.Level == LogLevel.Error);
            Raylib.UnloadImage(first);
            Raylib.UnloadImage(second);
        }
        finally
        {
            ui.Dispose();
            world.Dispose();
            Raylib.CloseWindow();
            TestFolder.Delete(data);
        }
    }

    private static Raylib_cs.Image Draw(GameHost host, WorldLayer world, UiLayer ui, int frames, string path)
    {
        Raylib_cs.Image shot = default;
        for (int f = 0; f < frames; f++)
        {
            host.Step(1f / 60f);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(0x8E, 0xCD, 0xF5, 255));
            world.Draw(host);
            ui.Draw(host);
            if (f == frames - 1) shot = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
        }
        Raylib.ExportImage(shot, path);
        return shot;
    }

    private static void AssertCarInMiddle(Raylib_cs.Image img, Color colour, string what)
    {
        int middle = Count(img, colour, W / 4, W * 3 / 4, H / 6, H * 2 / 3);
        Assert.True(middle > 3000, $"{what}: only {middle} pixels of its colour in the middle of the view");
    }

    /// <summary>Pixels near a colour (lit or shaded: the same hue, any brightness from half to full).</summary>
    private static int Count(Raylib_cs.Image img, Color colour, int x0, int x1, int y0 = 0, int y1 = H)
    {
        float tr = colour.r, tg = colour.g, tb = colour.b;
        float tmax = MathF.Max(tr, MathF.Max(tg, tb));
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var c = Raylib.GetImageColor(img, x, y);
                float r = c.R / 255f, g = c.G / 255f, b = c.B / 255f;
                float max = MathF.Max(r, MathF.Max(g, b));
                if (max < 0.25f) continue;
                float k = tmax / max; // compare the hue at the target's brightness
                if (MathF.Abs(r * k - tr) < 0.12f && MathF.Abs(g * k - tg) < 0.12f && MathF.Abs(b * k - tb) < 0.12f) n++;
            }
        return n;
    }
}
