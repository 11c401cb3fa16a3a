using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.Physics;
using Skidfire.Game.AI;
using Skidfire.Game.Weapons;

namespace Skidfire.Game.Tests.AI;

/// <summary>
/// A computer driver on a floating box body in an empty headless world: walls, boxes and other cars
/// are added by the tests. The body has no gravity and no drag, so it holds whatever velocity a test
/// gives it.
/// </summary>
internal sealed class DriverFixture : IDisposable
{
    public const int WallLayer = 9;
    public const float Frame = 1f / 60f;

    public readonly GameHost Host;
    private readonly string dataDir;

    public DriverFixture(int seed = 5)
    {
        dataDir = TestFolder.NewPath("ai");
        Host = new GameHost(new GameHostOptions { Seed = seed, DataDirectory = dataDir, CaptureLog = true, FrameSeconds = Frame });
        Host.RegisterScene("Empty", _ => { });
        Host.LoadScene("Empty");
        Host.Step(Frame);
    }

    public LogCapture Log => Host.LogCapture!;

    /// <summary>
    /// A computer car at <paramref name="position"/> facing <paramref name="heading"/> degrees, with
    /// ray points at its nose (front) and flanks (sides): as many of each as asked.
    /// </summary>
    public SimpleAIDriver Car(string name, Vector3 position, float heading = 0f, int front = 3, int side = 2,
        Action<SimpleAIDriver>? configure = null, string tag = "Enemy")
    {
        var car = new Entity(name) { tag = tag };
        car.transform.SetPositionAndRotation(position, Mathx.Euler(0f, heading, 0f));
        car.AddComponent<BoxCollider>(c => c.size = new Vector3(1.8f, 0.6f, 3.8f));
        car.AddComponent<PhysicsBody>(b => { b.useGravity = false; b.drag = 0f; b.angularDrag = 0f; b.mass = 1000f; });
        var frontPoints = Points(car, "Front", front, i => new Vector3(0f, 0f, 1.9f));
        var leftPoints = Points(car, "Left", side, i => new Vector3(-0.9f, 0f, 1.2f - i * 2.4f / Math.Max(side - 1, 1)));
        var rightPoints = Points(car, "Right", side, i => new Vector3(0.9f, 0f, 1.2f - i * 2.4f / Math.Max(side - 1, 1)));
        return car.AddComponent<SimpleAIDriver>(d =>
        {
            d.frontRayPoints = frontPoints;
            d.leftRayPoints = leftPoints;
            d.rightRayPoints = rightPoints;
            d.edgeLayer = 1 << WallLayer;
            configure?.Invoke(d);
        });
    }

    private static Transform?[] Points(Entity car, string name, int count, Func<int, Vector3> at)
    {
        var points = new Transform?[count];
        for (int i = 0; i < count; i++)
        {
            var p = new Entity(name + " ray " + i, car.transform);
            p.transform.localPosition = at(i);
            points[i] = p.transform;
        }
        return points;
    }

    /// <summary>A static wall block on the edge layer.</summary>
    public Entity Wall(Vector3 centre, Vector3 size)
    {
        var wall = new Entity("Wall") { tag = "Obastacle", layer = WallLayer };
        wall.transform.position = centre;
        wall.AddComponent<BoxCollider>(c => c.size = size);
        return wall;
    }

    /// <summary>A mystery box: a tagged trigger; switching its collider off is what taking it does.</summary>
    public BoxCollider Box(Vector3 position)
    {
        var box = new Entity("Box") { tag = "MysteryBox" };
        box.transform.position = position;
        return box.AddComponent<BoxCollider>(c => { c.size = new Vector3(1.4f, 1.4f, 1.4f); c.isTrigger = true; });
    }

    /// <summary>A bare car stand-in: a tagged entity at a position.</summary>
    public Entity Target(string name, Vector3 position, string tag = "Enemy")
    {
        var e = new Entity(name) { tag = tag };
        e.transform.position = position;
        return e;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Host.Step(Frame);
    }

    public void RunFor(float seconds) => Host.RunFor(seconds);

    public void Dispose()
    {
        Host.Dispose();
        TestFolder.Delete(dataDir);
    }
}

/// <summary>
/// Weapons that only count their computer entry points. The driver finds a weapon by the entry
/// point's type, so these stand where the real ones would.
/// </summary>
internal static class CountingWeapons
{
    public sealed class Cannon : Component, IComputerCannon { public int shots; public void AIShoot() => shots++; }
    public sealed class Missile : Component, IComputerMissile { public int shots; public void AIShoot() => shots++; }
    public sealed class Mine : Component, IComputerMines { public int deploys; public void AiDeploy() => deploys++; }
    public sealed class TargetingSystem : Component, IComputerHoming { public int launches; public void AILaunch() => launches++; }
}
