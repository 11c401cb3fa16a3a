using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Physics;
using Skidfire.Engine.Rendering;
using Skidfire.Engine.UI;
using Skidfire.Game.Content;
using Skidfire.Game.Content.Arena;
using Skidfire.Game.Hud;
using Skidfire.Game.Match;
using Skidfire.Game.Vehicles;
using Skidfire.Game.Weapons;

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

    /// <summary>
    /// Lets the countdown end (weapons fire only in a running match), then holds every car where it is
    /// with its driver off, so a test can set up a fight by hand.
    /// </summary>
    public void HoldAfterStart()
    {
        Test.Host.RunFor(3.2f);
        foreach (var car in new[] { Player, Rival(0), Rival(1), Rival(2) })
        {
            if (car.GetComponent<IWeaponBehaviours>() is { } driver) driver.enabled = false;
            car.GetComponent<CarController>()!.LockCars();
            car.GetComponent<PhysicsBody>()!.velocity = Vector3.Zero;
        }
        Step();
    }

    /// <summary>Moves the player's car and brings the camera straight to its place behind it.</summary>
    public void MovePlayer(Vector3 at)
    {
        Teleport(Player, at);
        var follow = SceneObject.FindObjectOfType<CameraFollow>()!;
        follow.transform.position = at + follow.absoluteInitCameraPosition;
        follow.transform.rotation = Mathx.LookRotation(at - follow.transform.position, Mathx.Up);
        Step();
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
