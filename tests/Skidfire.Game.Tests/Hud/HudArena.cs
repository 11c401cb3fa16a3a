using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Physics;
using Skidfire.Engine.Rendering;
using Skidfire.Engine.UI;
using Skidfire.Game.Content;
using Skidfire.Game.Content.Arena;
using Skidfire.Game.Hud;
using Skidfire.Game.Match;

namespace Skidfire.Game.Tests.Hud;

/// <summary>The real arena, started, with the cars still held on the start line by the countdown.</summary>
internal sealed class HudArena : IDisposable
{
    public readonly GameTestHost Test;

    public HudArena(int seed = 4, int width = 1920, int height = 1080)
    {
        Test = new GameTestHost(seed: seed, screenWidth: width, screenHeight: height);
        GameScenes.RegisterAll(Test.Host);
        Test.Host.LoadScene(ArenaScene.Name);
        Test.Step();
        UiSystem.For(Test.Host).screenSize = new Vector2(width, height);
        RenderWorld.Of(Test.Host).SetScreenSize(width, height);
        SceneObject.Find(ArenaHud.StartButtonName)!.GetComponent<Button>()!.Click();
        Test.Step(30); // the camera settles behind the held car
    }

    public MatchHud Hud => SceneObject.FindObjectOfType<MatchHud>()!;
    public SpawnPointManager Spawner => SceneObject.FindObjectOfType<SpawnPointManager>()!;
    public Entity Player => Spawner.playerCar!;
    public Entity Rival(int i) => Spawner.enemyCars[i];
    public HudCar HudCarOf(Entity e) => Hud.roster.Find(e)!;
    public Camera Camera => Camera.main!;

    /// <summary>Puts a car at an offset from the player's car in the camera's ground axes (x right, z ahead).</summary>
    public void PlaceNearPlayer(Entity car, float right, float ahead)
    {
        var cam = Camera.transform;
        var f = cam.forward; f.Y = 0; f = Vector3.Normalize(f);
        var r = new Vector3(f.Z, 0f, -f.X); // left-handed: forward turned a quarter right
        var at = Player.transform.position + r * right + f * ahead;
        Teleport(car, at);
    }

    public static void Teleport(Entity car, Vector3 at)
    {
        var rb = car.GetComponent<PhysicsBody>()!;
        rb.position = at;
        rb.velocity = Vector3.Zero;
        car.transform.position = at;
    }

    public void Step(int frames = 1) => Test.Step(frames);

    public void Dispose() => Test.Dispose();
}
