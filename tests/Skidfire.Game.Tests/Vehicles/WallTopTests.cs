/*
 * Checks that a car stranded on an outer wall is put back on the arena floor, facing inward, and
 * that other blocks leave it alone. The helper builds a floor, one wall and a car above it; the
 * OuterWall component, not the tag or layer, makes the difference between the two cases. The tests
 * let the car rest or call SetUpright, then compare its position with one worked out from the
 * wall's size. The last test asks SetDownPoint directly for the walls of the full arena, without a
 * car.
 */
using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Physics;
using Skidfire.Game.Content;
using Skidfire.Game.Content.Arena;
using Skidfire.Game.Content.Cars;
using Skidfire.Game.Vehicles;

namespace Skidfire.Game.Tests.Vehicles;

public class WallTopTests
{
    /// <summary>
    /// Walls are centred at height 1.5, so their tops lie at 3, which the tests use to tell whether
    /// a car is still up there.
    /// </summary>
    private const float WallHeight = 3f, Thickness = 4f, Length = 30f;

    /// <summary>A floor, one wall (thick enough to hold a car on its top) and a driverless car resting on the top.</summary>
    private static (GameTestHost host, CarController car) CarOnWall(Vector3 wallCentre, Vector3 inward, Vector3 carAt, bool outer = true)
    {
        var host = new GameTestHost();
        CarController? car = null;
        host.Load(_ =>
        {
            GameTestHost.Floor();
            // The thin side must lie along inward, so a wall facing along X is 4 wide in X and 30
            // long in Z.
            var size = inward.X != 0f ? new Vector3(Thickness, WallHeight, Length) : new Vector3(Length, WallHeight, Thickness);
            var wall = new Entity("Wall") { tag = GameTags.Obstacle, layer = GameLayers.Obstacle };
            wall.transform.position = wallCentre;
            wall.AddComponent<BoxCollider>(c => c.size = size);
            if (outer) wall.AddComponent<OuterWall>(w => w.inward = inward);
            // At heading 45 the car faces neither along the wall nor inward, so facing the arena
            // afterwards must come from being set down.
            car = GameTestHost.Car(CarModels.Hornet, isPlayer: true, carAt, heading: 45f);
        });
        host.Step();
        return (host, car!);
    }

    public static TheoryData<Vector3, Vector3, Vector3> Walls => new()
    {
        // wall centre, inward, car on its top
        { new(0f, 1.5f, 12f), new(0f, 0f, -1f), new(5f, 4.3f, 12f) },
        // Near the end of the wall, where a corner's other wall would stand: kept a wall's thickness off it.
        { new(12f, 1.5f, 0f), new(-1f, 0f, 0f), new(12f, 4.3f, 13.5f) },
    };

    [Theory]
    [MemberData(nameof(Walls))]
    public void ACarRestingOnTheOuterWallIsSetDownInsideFacingTheArena(Vector3 wallCentre, Vector3 inward, Vector3 carAt)
    {
        var (host, car) = CarOnWall(wallCentre, inward, carAt);
        using var _ = host;
        host.RunFor(1.2f);
        Assert.True(car.IsOnWallTop, "the car did not come to rest on the wall");
        Assert.True(car.transform.position.Y > WallHeight, "set down before it had rested there long enough");

        // Stops on the first frame below the top, so the position is read before the car can roll
        // away. With the wait above, the set-down must come between 1.2 and 1.7 s.
        Assert.True(host.Host.RunUntil(() => car.transform.position.Y < WallHeight, 0.5f), "never set down");
        var p = car.transform.position;
        float halfWidth = car.GetComponent<BoxCollider>()!.size.X * 0.5f;
        float halfLength = car.GetComponent<BoxCollider>()!.size.Z * 0.5f;
        const float clearance = 0.5f;
        // Inward turned a quarter turn on the floor gives the direction along the wall: (0, 0, -1)
        // becomes (1, 0, 0).
        var side = new Vector3(-inward.Z, 0f, inward.X);
        // Half the length less a corner wall's thickness, half the car's width and the clearance:
        // 15 - 4 - 0.5 leaves 10.5 minus the half width.
        float end = Length / 2f - Thickness - halfWidth - clearance;
        // The first car lies 5 along and stays there; the second lies at -13.5 and is pulled back
        // to -end.
        float across = Math.Clamp(Vector3.Dot(carAt - wallCentre, side), -end, end);
        // This is where the car's rear should be, 2.5 inward of the wall's centre, so the car's
        // own centre is half a length further in. Its height is ignored by the horizontal dot
        // products and checked separately.
        var expected = wallCentre + side * across + inward * (Thickness / 2f + clearance);
        // Its rear clear of the wall's inner face, beside the wall where it lay, just over the floor.
        Assert.InRange(Vector3.Dot(p - expected, inward), halfLength - 0.1f, halfLength + 0.1f);
        Assert.InRange(Vector3.Dot(p - expected, side), -0.1f, 0.1f);
        Assert.InRange(p.Y, 0.5f, 1.5f);
        Assert.True(Vector3.Dot(car.transform.forward, inward) > 0.99f, $"not facing the arena: {car.transform.forward}");

        host.RunFor(0.3f);
        Assert.True(car.isGrounded, "not on its wheels on the floor");
        Assert.True(car.transform.up.Y > 0.95f, $"not upright: {car.transform.up}");
        // The rest timer must be back at zero, so that a later landing on a wall is timed afresh.
        Assert.Equal(0f, car.onWallTopFor);
    }

    [Fact]
    public void ACarStoodOnItsNoseAgainstTheOuterWallIsRightedInsideNotOntoTheTop()
    {
        var inward = new Vector3(0f, 0f, -1f);
        var (host, car) = CarOnWall(new(0f, 1.5f, 12f), inward, new(5f, 1.8f, 9.3f));
        using var _ = host;
        // Nose down at the wall's foot, leaning back: laid flat toward its nose, it would reach over the wall.
        car.rb!.MoveRotation(Mathx.LookRotation(Vector3.Normalize(new Vector3(0f, -0.9f, 0.436f)), inward));
        host.Step();
        car.SetUpright();
        host.Step();
        float halfLength = car.GetComponent<BoxCollider>()!.size.Z * 0.5f;
        var p = car.transform.position;
        // The wall's inner face is at Z 10, so the car's centre must be more than half its length
        // short of that.
        Assert.True(p.Z < 12f - Thickness / 2f - halfLength, $"righted at {p}, into or onto the wall");
        Assert.InRange(p.Y, 0.5f, 1.5f);
        Assert.True(Vector3.Dot(car.transform.forward, inward) > 0.99f, $"not facing the arena: {car.transform.forward}");
    }

    [Fact]
    public void ACarOnTopOfAnInnerBlockIsLeftToDriveOff()
    {
        var (host, car) = CarOnWall(new(0f, 1.5f, 12f), new(0f, 0f, -1f), new(5f, 4.3f, 12f), outer: false);
        using var _ = host;
        // Well past the time in which a car on an outer wall is set down.
        host.RunFor(3f);
        Assert.True(car.transform.position.Y > WallHeight);
        Assert.False(car.IsOnWallTop);
    }

    [Fact]
    public void EveryOuterWallOfTheArenaSetsCarsDownOnItsFloorClearOfTheOtherWalls()
    {
        using var arena = new Skidfire.Game.Tests.Hud.HudArena();
        // The search needs the arena to be loaded, so it comes after HudArena is built.
        var walls = SceneObject.FindObjectsOfType<OuterWall>();
        Assert.Equal(6, walls.Count);                  // north, south and the two halves of east and west
        const float halfLength = 2f, halfWidth = 1f;
        foreach (var wall in walls)
        {
            var box = wall.GetComponent<BoxCollider>()!;
            var c = wall.transform.position;
            // The middle and both ends of the top, as a car could rest anywhere along it.
            var side = new Vector3(-wall.inward.Z, 0f, wall.inward.X);
            // Side points along X or Z, so one term vanishes and the other is the wall's length.
            float length = MathF.Abs(side.X) * box.size.X + MathF.Abs(side.Z) * box.size.Z;
            foreach (float t in new[] { -0.5f, 0f, 0.5f })
            {
                // At t = ±0.5 the point is at the very end of the wall, where a set-down straight
                // inward could land in the adjoining wall or off the floor.
                var on = c + side * (t * length) + new Vector3(0f, box.size.Y * 0.5f + 0.6f, 0f);
                Assert.True(wall.SetDownPoint(on, halfLength, halfWidth, out var point));
                // The car's centre must stay half a width inside the floor's edge on both axes.
                float reach = ArenaLayout.HalfSize - halfWidth;
                Assert.True(MathF.Abs(point.X) <= reach && MathF.Abs(point.Z) <= reach, $"{wall.entity.name} sets a car down at {point}, off the floor");
                Assert.InRange(point.Y, 0f, 1f);
                // Measured from the wall's centre, the point must be more than half a car length
                // inward, or the car's rear would reach back into the wall.
                Assert.True(Vector3.Dot(point - c, wall.inward) > halfLength, $"{wall.entity.name} sets a car down at {point}, in the wall");
            }
        }
    }
}
