using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Skidfire.Game.Content.Arena;
using Skidfire.Game.Content.Cars;

namespace Skidfire.Bench;

/// <summary>What the arena costs a bare physics world: the yardstick the whole-match benchmarks hold the game to.</summary>
internal static class BareArenaWorld
{
    /// <summary>
    /// Builds the arena's floor, walls, obstacles and crates and four car bodies in a plain Jitter2
    /// world, warms it up, and returns the wall seconds that <paramref name="steps"/> more steps take.
    /// </summary>
    public static double Step(int steps)
    {
        var world = new World();
        void Static(Vector3 centre, Vector3 size)
        {
            var b = world.CreateRigidBody();
            b.AddShape(new BoxShape(size.X, size.Y, size.Z));
            b.Position = new JVector(centre.X, centre.Y, centre.Z);
            b.MotionType = MotionType.Static;
        }
        float h = ArenaLayout.HalfSize, t = ArenaLayout.WallThickness, wy = ArenaLayout.WallHeight;
        Static(new Vector3(0f, -0.5f, 0f), new Vector3(h * 2f, 1f, h * 2f));
        Static(new Vector3(0f, wy / 2f, h + t / 2f), new Vector3(h * 2f + 2f * t, wy, t));
        Static(new Vector3(0f, wy / 2f, -h - t / 2f), new Vector3(h * 2f + 2f * t, wy, t));
        float seg = h - ArenaLayout.GapHalfWidth, mid = ArenaLayout.GapHalfWidth + seg / 2f;
        foreach (float x in new[] { -h - t / 2f, h + t / 2f })
            foreach (float z in new[] { -mid, mid })
                Static(new Vector3(x, wy / 2f, z), new Vector3(t, wy, seg));
        foreach (var (c, s) in ArenaLayout.Obstacles) Static(c, s);

        foreach (var spot in ArenaLayout.PropSpots)
            foreach (var o in new[] { new Vector3(0f, 0.6f, 0f), new Vector3(1.3f, 0.6f, 0f), new Vector3(0.65f, 1.8f, 0f) })
            {
                var crate = world.CreateRigidBody();
                crate.AddShape(new BoxShape(1.2f, 1.2f, 1.2f));
                crate.SetMassInertia(40f);
                var p = spot + o;
                crate.Position = new JVector(p.X, p.Y, p.Z);
            }

        // Cars ride on their springs in the game, clear of the floor: here they hover, driving slowly.
        for (int i = 0; i < 4; i++)
        {
            var model = CarModels.All[i];
            var car = world.CreateRigidBody();
            car.AddShapes(new RigidBodyShape[]
            {
                new BoxShape(model.bodySize.X, model.bodySize.Y, model.bodySize.Z),
                new TransformedShape(new BoxShape(model.cabinSize.X, model.cabinSize.Y, model.cabinSize.Z),
                    new JVector(model.cabinOffset.X, model.cabinOffset.Y, model.cabinOffset.Z)),
            });
            car.SetMassInertia(model.mass);
            car.AffectedByGravity = false;
            var start = ArenaLayout.InitialSpawns[i].position;
            car.Position = new JVector(start.X, 0.9f, start.Z);
            car.Velocity = new JVector(0f, 0f, 0.5f);
            car.DeactivationTime = TimeSpan.MaxValue;
        }

        for (int i = 0; i < 200; i++) world.Step(0.02f, false);
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < steps; i++) world.Step(0.02f, false);
        sw.Stop();
        return sw.Elapsed.TotalSeconds;
    }
}
