using System.Numerics;
using Raylib_cs;
using Skidfire.Desktop.Rendering;
using Skidfire.Engine;
using Skidfire.Engine.Cameras;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.Physics;
using Skidfire.Engine.Rendering;
using Skidfire.Game.Content.Arena;
using Skidfire.Game.Match;
using Skidfire.Game.Vehicles;

namespace Skidfire.Desktop.Tests.Rendering;

/// <summary>
/// The arena as the chase camera shows it, drawn by the real world layer. The player's car is found
/// on screen by drawing the same frame twice, once with the car's renderers switched off: the pixels
/// that change are the car's. The frames are kept as PNG files (in SKIDFIRE_SHOTS, else the
/// test's temporary folder) to look at.
/// </summary>
[Collection("Raylib")]
public sealed class ArenaCameraWindowTests
{
    private static readonly Vector3 OpenFloor = new(-3.5f, 1.2f, -20f);

    [InProcessWindowTheory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(2560, 1080)]
    public void ThePlayersCarSitsInTheLowerMiddleThirdOfTheView(int width, int height)
    {
        using var view = ArenaView.Open(width, height);
        view.PlacePlayer(OpenFloor);
        var car = view.CarPixels($"framing-{width}x{height}.png");

        Console.WriteLine($"car at {width}x{height}: {car.x / width:0.000}, {car.y / height:0.000}, {car.count} px");
        Assert.True(car.count > width * height / 400, $"only {car.count} pixels of the car at {width}×{height}");
        Assert.InRange(car.x / width, 1f / 3f, 2f / 3f);
        Assert.InRange(car.y / height, 2f / 3f, 1f);
    }

    [InProcessWindowFact]
    public void ACarBehindAnObstacleShowsThroughIt()
    {
        using var view = ArenaView.Open(1280, 720);
        view.PlacePlayer(OpenFloor);
        int open = view.CarPixels("occluder-open.png").count;

        // Just north of the middle block, which stands between the car and the camera south of it.
        var hidden = new Vector3(0f, 1.2f, ArenaLayout.Obstacles[0].size.Z * 0.5f + 1.4f);
        var fade = SceneObject.FindObjectOfType<OccluderFade>()!;
        fade.enabled = false;
        view.PlacePlayer(hidden);
        int blocked = view.CarPixels("occluder-off.png").count;
        fade.enabled = true;
        view.Run(1f);
        int shown = view.CarPixels("occluder-faded.png").count;

        Assert.True(blocked < open * 0.45f, $"the block hides too little to test: {blocked} of {open} car pixels show without fading");
        Assert.True(shown > open * 0.7f, $"through the faded block {shown} of {open} car pixels show");
        Assert.True(fade.fadedCount >= 1);
    }

    [InProcessWindowFact]
    public void AtTheSouthWallNoSkyShowsBelowTheHorizon()
    {
        using var view = ArenaView.Open(1280, 720);
        view.PlacePlayer(new Vector3(0f, 1.2f, -ArenaLayout.HalfSize + 2.5f));
        var frame = view.Frame("south-wall.png");

        // The horizon's row from the camera's pitch: everything below it is ground, seen from above.
        var camera = view.Camera;
        float pitch = MathF.Asin(Math.Clamp(-camera.transform.forward.Y, -1f, 1f));
        float focal = frame.Height * 0.5f / MathF.Tan(camera.fieldOfView * 0.5f * Mathx.Deg2Rad);
        int horizon = (int)MathF.Ceiling(frame.Height * 0.5f - focal * MathF.Tan(pitch)) + 2;
        Assert.InRange(horizon, 0, frame.Height / 2);
        int sky = 0;
        for (int y = Math.Max(0, horizon); y < frame.Height; y++)
            for (int x = 0; x < frame.Width; x++)
            {
                var c = frame.At(x, y);
                if (Math.Abs(c.R - 0x8E) <= 3 && Math.Abs(c.G - 0xCD) <= 3 && Math.Abs(c.B - 0xF5) <= 3) sky++;
            }
        Assert.Equal(0, sky);
    }

    /// <summary>The arena loaded into a host, with a window of the asked size and the world layer drawing it.</summary>
    private sealed class ArenaView : IDisposable
    {
        private readonly GameWindow window;
        private GameHost host => window.Host;

        private ArenaView(int width, int height)
        {
            window = new GameWindow(width, height, "arena-view", prepare: fresh => fresh.LoadScene(ArenaScene.Name));
            Assert.Equal((width, height), (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
            Run(0.5f);
        }

        public static ArenaView Open(int width, int height) => new(width, height);

        public Entity Player => SceneObject.FindObjectOfType<SpawnPointManager>()!.playerCar!;

        public Camera Camera => SceneObject.FindObjectOfType<CameraFollow>()!.GetComponent<Camera>()!;

        /// <summary>Puts the player's car at rest at a point and lets the camera and the car settle there.</summary>
        public void PlacePlayer(Vector3 at)
        {
            var body = Player.GetComponent<PhysicsBody>()!;
            body.position = at;
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
            Run(1.5f);
        }

        public void Run(float seconds)
        {
            for (int i = 0; i < (int)(seconds * 60f); i++) host.Step(1f / 60f);
        }

        public Frame Frame(string name) => Draw(Path.Combine(window.Shots, name));

        /// <summary>The centroid and count of the pixels the player's car covers, the frame with the car saved.</summary>
        public (float x, float y, int count) CarPixels(string name)
        {
            var with = Draw(Path.Combine(window.Shots, name));
            var renderers = Player.GetComponentsInChildren<RenderComponent>(false).Where(r => r.enabled).ToList();
            foreach (var r in renderers) r.enabled = false;
            var without = Draw(null);
            foreach (var r in renderers) r.enabled = true;
            return with.CentroidOfChange(without);
        }

        /// <summary>Draws the current state; measures the world alone, and saves it with the HUD on top when asked.</summary>
        private Frame Draw(string? path)
        {
            Raylib.BeginDrawing();
            FrameClear.Clear(host);
            window.World.Draw(host);
            var image = Raylib.LoadImageFromScreen();
            var frame = Rendering.Frame.From(image);
            Raylib.UnloadImage(image);
            if (path is not null)
            {
                window.Ui!.Draw(host);
                var withHud = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(withHud, path);
                Raylib.UnloadImage(withHud);
            }
            Raylib.EndDrawing();
            return frame;
        }

        public void Dispose()
        {
            try { Assert.DoesNotContain(host.LogCapture!.Entries, e => e.Level == LogLevel.Error); }
            finally { window.Dispose(); }
        }
    }
}
