using System.Numerics;
using Skidfire.Engine;
using Skidfire.Game.Content.Cars;
using Skidfire.Game.Health;
using Skidfire.Game.Match;
using Skidfire.Game.Vehicles;

namespace Skidfire.Game.Tests.Vehicles;

public class RightingTests
{
    private static float HeadingOf(Vector3 v) => MathF.Atan2(v.X, v.Z) * Mathx.Rad2Deg;

    private static float HeadingGap(float a, float b) => MathF.Abs(((a - b) % 360f + 540f) % 360f - 180f);

    /// <summary>A car hanging in the air with no gravity: only what the test does moves it.</summary>
    private static (GameTestHost host, CarController car) FloatingCar()
    {
        var host = new GameTestHost();
        CarController? car = null;
        host.Load(_ =>
        {
            car = GameTestHost.Car(CarModels.Hornet, isPlayer: true, new Vector3(0f, 20f, 0f));
            car.rb!.useGravity = false;
        });
        host.Step();
        car!.rb!.drag = 0f;
        car.rb.velocity = Vector3.Zero;
        return (host, car);
    }

    // Set upright, a car faces the way its nose pointed across the floor; stood on its nose or its
    // tail, the nose points at nothing and the roof says which way it lay. It rises a little, so it
    // drops back onto its wheels rather than into the floor.
    [Theory]
    [InlineData(0f, 90f, false)]     // on its side
    [InlineData(0f, 180f, false)]    // on its roof
    [InlineData(-85f, 0f, true)]     // on its tail
    [InlineData(85f, 0f, true)]      // on its nose
    public void ACarSetUprightFacesWhereItsNoseOrOnEndItsRoofPointedAndIsLifted(float pitch, float roll, bool byRoof)
    {
        var (host, car) = FloatingCar();
        using var _ = host;
        var pose = Mathx.Euler(pitch, 30f, roll);
        car.transform.rotation = pose;
        car.rb!.MoveRotation(pose);
        host.Step();
        var before = car.transform.position;
        float expected = HeadingOf(byRoof ? car.transform.up : car.transform.forward);

        car.SetUpright();
        host.Step();
        Assert.True(car.transform.up.Y > 0.999f, $"not upright: up {car.transform.up}");
        Assert.True(HeadingGap(expected, HeadingOf(car.transform.forward)) < 1f,
            $"faces {HeadingOf(car.transform.forward):F1}°, expected {expected:F1}°");
        Assert.Equal(before.Y + car.rightingLift, car.transform.position.Y, 2);
    }

    // In a match, a car is set back on its wheels only while it is racing: not in the countdown's
    // burnout (it cannot lie there long) and not as a wreck waiting for its respawn.
    [Fact]
    public void InAMatchOnlyARacingCarIsSetBackOnItsWheels()
    {
        using var host = new GameTestHost(seed: 3);
        GameManager? game = null;
        CarController? car = null;
        host.Load(_ =>
        {
            GameTestHost.Floor();
            game = new Entity("Game").AddComponent<GameManager>(g => g.matchTime = 60f);
            car = GameTestHost.Car(CarModels.Sandhopper, isPlayer: false, new Vector3(0f, 1.5f, 0f));
        });
        host.Step();
        void Roof()
        {
            var roof = Mathx.Euler(0f, 30f, 180f);
            car!.transform.rotation = roof;
            car.rb!.MoveRotation(roof);
            car.rb.velocity = Vector3.Zero;
            car.rb.angularVelocity = Vector3.Zero;
        }

        game!.StartGame();
        host.RunFor(0.5f);
        Assert.True(car!.isBurnoutActive);
        Roof();
        host.RunFor(2.3f);                            // 2.8 s: still in the countdown
        Assert.True(car.isBurnoutActive);
        Assert.True(car.transform.up.Y < 0f, $"righted in the countdown: up {car.transform.up}");

        host.RunFor(2.5f);                            // racing from 3 s: upright by 1.5 s later
        Assert.False(car.isBurnoutActive);
        Assert.True(car.transform.up.Y > 0.9f, $"still on its roof in the race: up {car.transform.up}");

        var health = car.GetComponent<HealthManager>()!;
        health.BlastAndRespawn(null);
        host.Step();
        Roof();
        host.RunFor(3f);                              // the respawn comes at 4 s
        Assert.True(health.isDead);
        Assert.True(car.transform.up.Y < 0.3f, $"a wreck was righted: up {car.transform.up}");
    }

    // The player's car beached on a crate is shoved off ahead; beached again soon after, to the right
    // and then the left, with a little lift each time; a while later it starts ahead again.
    [Fact]
    public void EachRockOffGoesAheadThenToOneSideThenTheOtherAndLaterAheadAgain()
    {
        var (host, car) = FloatingCar();
        using var _ = host;
        var rb = car.rb!;
        float forward = HeadingOf(car.transform.forward);

        Vector3 Shove()
        {
            rb.velocity = Vector3.Zero;
            rb.angularVelocity = Vector3.Zero;
            car.RockOff();
            host.Step();
            return rb.velocity;
        }

        var ahead = Shove();
        var right = Shove();
        var left = Shove();
        host.RunFor(4.1f);
        var again = Shove();

        foreach (var (v, yaw) in new[] { (ahead, 0f), (right, 60f), (left, -60f), (again, 0f) })
        {
            Assert.Equal(car.rockOffLift, v.Y, 1);
            Assert.Equal(car.rockOffSpeed, new Vector2(v.X, v.Z).Length(), 1);
            Assert.True(HeadingGap(forward + yaw, HeadingOf(v)) < 1f, $"shoved toward {HeadingOf(v):F1}°, expected {forward + yaw:F1}°");
        }
    }
}
