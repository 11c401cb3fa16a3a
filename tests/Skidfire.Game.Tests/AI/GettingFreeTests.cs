using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Physics;
using Skidfire.Game.AI;
using Skidfire.Game.Content.Cars;
using Skidfire.Game.Vehicles;

namespace Skidfire.Game.Tests.AI;

public class GettingFreeTests
{
    private static Entity Wall(Vector3 centre, Vector3 size, bool crates = false)
    {
        // A row of crates holds a car as a wall does, but the wall bounce and the rays know only walls.
        var wall = crates
            ? new Entity("Crates") { tag = GameTags.Prop, layer = GameLayers.Prop }
            : new Entity("Wall") { tag = GameTags.Obstacle, layer = GameLayers.Obstacle };
        wall.transform.position = centre;
        wall.AddComponent<BoxCollider>(c => c.size = size);
        return wall;
    }

    // The longest run of frames a car spends slower than the pin speed along the floor.
    private sealed class StillWatch(CarController car)
    {
        public float longest, current;

        public void Step(float dt)
        {
            var v = car.rb!.velocity;
            if (v.X * v.X + v.Z * v.Z < 4f) current += dt;
            else current = 0f;
            longest = MathF.Max(longest, current);
        }
    }

    private static void Run(GameTestHost host, float seconds, params StillWatch[] watches)
    {
        for (float t = 0f; t < seconds; t += 1f / 60f)
        {
            host.Step();
            foreach (var w in watches) w.Step(1f / 60f);
        }
    }

    // Every model, each with both settings of a yes/no case: into a corner of walls at the angle that
    // holds the most of them and into one of crates (which holds every model); the player's car or a
    // computer car beached on a crate.
    public static TheoryData<int, bool> EveryModelBothWays()
    {
        var data = new TheoryData<int, bool>();
        for (int m = 0; m < CarModels.All.Count; m++)
        {
            data.Add(m, false);
            data.Add(m, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryModelBothWays))]
    public void ACarDrivenNoseFirstIntoACornerBacksOutAndDrivesAway(int model, bool crates)
    {
        using var host = new GameTestHost(seed: 3);
        CarController? car = null;
        var corner = new Vector3(12f, 0f, 12f);
        host.Load(_ =>
        {
            GameTestHost.Floor();
            Wall(new Vector3(13f, 1.5f, 0f), new Vector3(2f, 3f, 40f), crates);
            Wall(new Vector3(0f, 1.5f, 13f), new Vector3(40f, 3f, 2f), crates);
            // Nose into the corner, close enough that avoidance has no room to turn it.
            car = GameTestHost.Car(CarModels.All[model], isPlayer: false, new Vector3(9.6f, 1.2f, 9.6f), heading: 60f);
        });
        var watch = new StillWatch(car!);
        Run(host, 1f);
        watch.longest = watch.current = 0f;
        Run(host, 8f, watch);

        Assert.True(watch.longest < 3f, $"{car!.name} (crates {crates}) stood still for {watch.longest:F1} s");
        var flat = car.transform.position - corner;
        flat.Y = 0f;
        Assert.True(flat.Length() > 6f, $"{car.name} is still {flat.Length():F1} from the corner");
        var driver = car.GetComponent<SimpleAIDriver>()!;
        Assert.True(driver.throttleValue > 0f || driver.IsGettingFree, "full throttle again once free");
    }

    [Theory]
    [InlineData(180f, "nose to nose")]
    [InlineData(270f, "nose into the other's flank")]
    public void TwoComputerCarsWedgedTogetherSeparate(float secondHeading, string how)
    {
        using var host = new GameTestHost(seed: 4);
        CarController? a = null, b = null;
        host.Load(_ =>
        {
            GameTestHost.Floor();
            // Crates behind the second car, so a flank hit pins it there.
            Wall(new Vector3(0f, 1.5f, 10f), new Vector3(40f, 3f, 2f), crates: true);
            a = GameTestHost.Car(CarModels.Bulldog, isPlayer: false, new Vector3(0f, 1.2f, 2.6f), heading: 0f);
            b = GameTestHost.Car(CarModels.Hornet, isPlayer: false, new Vector3(0f, 1.2f, 6.4f), heading: secondHeading);
        });
        ComputerCarLinks.Link([a!.entity, b!.entity]);
        var watchA = new StillWatch(a);
        var watchB = new StillWatch(b);
        Run(host, 1f);
        watchA.longest = watchA.current = watchB.longest = watchB.current = 0f;
        Run(host, 8f, watchA, watchB);

        Assert.True(watchA.longest < 3f, $"{how}: {a.name} stood still for {watchA.longest:F1} s");
        Assert.True(watchB.longest < 3f, $"{how}: {b.name} stood still for {watchB.longest:F1} s");
    }

    // The player's car only ever drives ahead, so it keeps a rival it has driven into a corner there:
    // the rival can neither back out (the wall) nor drive out (the player's nose).
    [Theory]
    [InlineData(0f, "square on")]
    [InlineData(0.8f, "a little off centre")]
    public void AComputerCarPinnedInACornerByThePlayersCarGetsOut(float offset, string how)
    {
        using var host = new GameTestHost(seed: 3);
        CarController? car = null, player = null;
        var start = new Vector3(0f, 1.2f, 9.6f);
        host.Load(_ =>
        {
            GameTestHost.Floor();
            Wall(new Vector3(0f, 1.5f, 13f), new Vector3(40f, 3f, 2f));
            Wall(new Vector3(-3.2f, 1.5f, 0f), new Vector3(2f, 3f, 40f));
            car = GameTestHost.Car(CarModels.Hornet, isPlayer: false, start, heading: 180f);
            player = GameTestHost.Car(CarModels.Bulldog, isPlayer: true, new Vector3(offset, 1.2f, 5.2f), heading: 0f);
        });
        var watch = new StillWatch(car!);
        Run(host, 8f, watch);

        Assert.True(watch.longest < 3f, $"{how}: stood still for {watch.longest:F1} s");
        var moved = car!.transform.position - start;
        moved.Y = 0f;
        Assert.True(moved.Length() > 6f, $"{how}: only {moved.Length():F1} from where it was pinned");
    }

    // The computer's driver rocks its car off; the player's car, with no reverse to try, is rocked off for it.
    [Theory]
    [MemberData(nameof(EveryModelBothWays))]
    public void ACarBeachedOnACrateGetsOff(int model, bool player)
    {
        using var host = new GameTestHost(seed: 7);
        CarController? car = null;
        host.Load(_ =>
        {
            GameTestHost.Floor();
            // A crate under the middle of the car: its wheels hang clear of the floor.
            var crate = Wall(new Vector3(0f, 0.45f, 0f), new Vector3(1.4f, 0.9f, 1.4f), crates: true);
            crate.AddComponent<PhysicsBody>(b => b.isKinematic = true);
            car = GameTestHost.Car(CarModels.All[model], isPlayer: player, new Vector3(0f, 1.9f, 0f), heading: 20f);
        });
        Run(host, 1f);
        var watch = new StillWatch(car!);
        Run(host, 6f, watch);

        Assert.True(watch.longest < 3f, $"{car!.name} stood still for {watch.longest:F1} s");
        var flat = car.transform.position;
        flat.Y = 0f;
        Assert.True(flat.Length() > 5f, $"{car.name} is still {flat.Length():F1} from the crate");
    }

    // Come at a block slanting, a car is held by one front corner, where the nose probe does not look:
    // at full throttle and full lock away the block's push on the corner outturns the steering and the
    // car creeps along the face (a Bulldog on the player's side did, for 3.8 s of a match, from this
    // pose). The player's car has no reverse, so the block must throw it off. Mirrored, and at part lock.
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(1f, 0.7f)]
    [InlineData(-1f, 1f)]
    public void APlayersCarHeldByOneFrontCornerOnABlockIsThrownOff(float side, float lockAway)
    {
        using var host = new GameTestHost(seed: 8);
        CarController? car = null;
        host.Load(_ =>
        {
            GameTestHost.Floor();
            Wall(new Vector3(0f, 1.5f, 0f), new Vector3(7f, 3f, 7f));
            car = GameTestHost.Car(CarModels.Bulldog, isPlayer: true, new Vector3(2.7f * side, 1.14f, -5.76f), heading: 27f * side);
        });
        var touch = car!.GetComponent<TouchInput>()!;
        touch.enabled = false;
        touch.dragValue = lockAway * side;
        var watch = new StillWatch(car);
        Run(host, 8f, watch);

        Assert.True(watch.longest < 3f, $"{car.name} at {car.transform.position} stood still for {watch.longest:F1} s");
    }

    // A computer car shoving the player's car nose to nose goes on shoving, turning the pair slowly round
    // (once for 22 s of a match): neither is slow enough to count as held, so the shover must give way.
    [Fact]
    public void AComputerCarShovingThePlayersCarGivesWay()
    {
        using var host = new GameTestHost(seed: 9);
        CarController? rival = null, player = null;
        host.Load(_ =>
        {
            GameTestHost.Floor();
            player = GameTestHost.Car(CarModels.Sandhopper, isPlayer: true, new Vector3(0f, 1.2f, 4.2f), heading: 180f);
            rival = GameTestHost.Car(CarModels.Bulldog, isPlayer: false, new Vector3(0f, 1.2f, 0f), heading: 0f);
        });
        var watch = new StillWatch(player!);
        Run(host, 8f, watch);

        Assert.True(watch.longest < 3f, $"the player's car stood still for {watch.longest:F1} s");
        var apart = rival!.transform.position - player!.transform.position;
        apart.Y = 0f;
        Assert.True(apart.Length() > 6f, $"the cars are still {apart.Length():F1} apart");
    }

    // A computer car stopped by a wall just ahead of the nose of the player's car, which stands still
    // behind it: the player's car, with no reverse, waits on it, so it gives way after a second, as a
    // shover does, sooner than its own hold would send it off; with no car behind it waits for that.
    [Theory]
    [InlineData(true, 0f, 1.2f)]
    [InlineData(true, 40f, 1.2f)]
    [InlineData(false, 0f, 1.4f)]
    public void AComputerCarInTheWayOfAStoppedCarsNoseGivesWayWithinASecond(bool carBehind, float across, float within)
    {
        using var host = new GameTestHost(seed: 9);
        CarController? rival = null, player = null;
        host.Load(_ =>
        {
            GameTestHost.Floor();
            Wall(new Vector3(4.5f, 1.5f, 0f), new Vector3(2f, 3f, 20f));
            rival = GameTestHost.Car(CarModels.Bulldog, isPlayer: false, new Vector3(0f, 1.2f, 0f), heading: 90f);
            player = GameTestHost.Car(CarModels.Hornet, isPlayer: true, new Vector3(0f, 1.2f, carBehind ? -3.8f : -40f), heading: across);
        });
        player!.carLocked = true;
        var driver = rival!.GetComponent<SimpleAIDriver>()!;
        float gaveWay = float.NaN;
        for (float t = 0f; t < 2f && float.IsNaN(gaveWay); t += 1f / 60f)
        {
            host.Step();
            if (driver.IsGettingFree) gaveWay = t;
        }
        if (carBehind) Assert.True(gaveWay < within, $"gave way only after {gaveWay:F2} s");
        else Assert.False(gaveWay < within, $"gave way after {gaveWay:F2} s with no car behind");
    }

    // The player's car too: nothing a finger can do turns a car back over.
    [Theory]
    [InlineData(90f, 0f, false)]   // on its side
    [InlineData(180f, 0f, false)]  // on its roof
    [InlineData(0f, 80f, false)]   // on its tail
    [InlineData(180f, 0f, true)]
    [InlineData(90f, 0f, true)]
    public void ACarLyingOffItsWheelsIsSetBackOnThem(float roll, float pitch, bool player)
    {
        using var host = new GameTestHost(seed: 6);
        CarController? car = null;
        host.Load(_ =>
        {
            GameTestHost.Floor();
            car = GameTestHost.Car(CarModels.Sandhopper, isPlayer: player, new Vector3(0f, 1.5f, 0f));
        });
        host.Step();
        car!.transform.rotation = Mathx.Euler(pitch, 30f, roll);
        car.rb!.MoveRotation(car.transform.rotation);
        var watch = new StillWatch(car);
        Run(host, 6f, watch);
        Assert.True(car.transform.up.Y > 0.9f, $"still tipped: up {car.transform.up}");
        Assert.True(watch.current < 1f, "driving again");
    }

    // Propped like a ladder, nose on the floor and tail on the wall, a car leans short of lying on its
    // nose, yet no wheel of it touches the ground.
    [Theory]
    [InlineData(65f, false)]
    [InlineData(70f, false)]
    [InlineData(70f, true)]
    public void ACarHeldNoseDownAgainstAWallIsBackOnItsWheelsWithinThreeSeconds(float tilt, bool player)
    {
        using var host = new GameTestHost(seed: 7);
        CarController? car = null;
        host.Load(_ =>
        {
            GameTestHost.Floor();
            Wall(new Vector3(13f, 1.5f, 0f), new Vector3(2f, 3f, 40f));
            float a = tilt * MathF.PI / 180f;
            var tailOnTheWall = new Vector3(12f - 2f * MathF.Cos(a) - 0.3f, 2f * MathF.Sin(a) + 0.5f, 0f);
            car = GameTestHost.Car(CarModels.Hornet, isPlayer: player, tailOnTheWall, heading: 270f);
        });
        host.Step();
        var noseDown = Mathx.AngleAxis(tilt, car!.transform.right) * car.transform.rotation;
        car.transform.rotation = noseDown;
        car.rb!.MoveRotation(noseDown);
        Assert.True(car.transform.forward.Y < -0.5f && car.transform.forward.X < -0.3f, $"placed nose-down, tail to the wall: forward {car.transform.forward}");

        // It must first come to rest propped up, or the fixture shows nothing.
        Run(host, 1f);
        Assert.False(car.isGrounded, "the car fell back on its wheels by itself");
        Assert.True(car.transform.up.Y is > 0.3f and < 0.8f, $"not leaning on the wall: up {car.transform.up}");

        float backBy = float.NaN;
        for (float t = 1f; t < 3f && float.IsNaN(backBy); t += 1f / 60f)
        {
            host.Step();
            if (car.isGrounded && car.transform.up.Y > 0.9f) backBy = t;
        }
        Assert.False(float.IsNaN(backBy), $"still held off its wheels after 3 s: up {car.transform.up}, at {car.transform.position}");
    }

    [Fact]
    public void NoCarBacksOutWhileItIsLockedForTheCountdown()
    {
        using var host = new GameTestHost(seed: 5);
        CarController? car = null;
        host.Load(_ =>
        {
            GameTestHost.Floor();
            car = GameTestHost.Car(CarModels.Viper, isPlayer: false, new Vector3(0f, 1.2f, 0f));
        });
        host.Step();
        car!.LockCars();
        host.RunFor(4f);
        var driver = car.GetComponent<SimpleAIDriver>()!;
        Assert.False(driver.IsGettingFree);
        Assert.Equal(0f, driver.stillFor);
        Assert.Equal(0f, car.moveInput);
    }
}
