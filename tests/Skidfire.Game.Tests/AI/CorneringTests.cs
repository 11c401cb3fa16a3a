using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Physics;
using Skidfire.Game.AI;
using Skidfire.Game.Content.Cars;
using Skidfire.Game.Vehicles;

namespace Skidfire.Game.Tests.AI;

public class CorneringTests
{
    // Seconds until a computer car running at speed reaches a box lying off its nose, or NaN if it never does.
    private static float TimeToBox(CarModel model, Vector3 box, bool liftOff)
    {
        using var host = new GameTestHost(seed: 11);
        CarController? car = null;
        Transform? target = null;
        host.Load(_ =>
        {
            GameTestHost.Floor();
            car = GameTestHost.Car(model, isPlayer: false, new Vector3(0f, 1.1f, 0f), heading: 0f);
            var e = new Entity("Box") { tag = GameTags.MysteryBox };
            e.transform.position = box;
            e.AddComponent<BoxCollider>(c => { c.size = new Vector3(1.4f, 1.4f, 1.4f); c.isTrigger = true; });
            target = e.transform;
        });
        var driver = car!.GetComponent<SimpleAIDriver>()!;
        driver.mysteryBoxes = [target];
        if (!liftOff) driver.liftOffAngle = 0f;
        host.Step();
        car.rb!.velocity = new Vector3(0f, 0f, 20f);
        for (float t = 0f; t < 10f; t += 1f / 60f)
        {
            host.Step();
            var flat = car.transform.position - box;
            flat.Y = 0f;
            if (flat.Length() < 2f) return t;
        }
        return float.NaN;
    }

    // The van turns so slowly that at full throttle a box just off to its side lies inside its circle,
    // and it circles it (two of these it never reached in 10 s): lifting off, it turns in.
    [Theory]
    [InlineData(8f, 6f)]
    [InlineData(-9f, 4f)]
    [InlineData(6f, 3f)]
    [InlineData(12f, 0f)]
    [InlineData(8f, -4f)]
    public void ASlowTurningCarLiftsOffToTurnInOnABoxOffItsNose(float x, float z)
    {
        var box = new Vector3(x, 0.7f, z);
        float lifting = TimeToBox(CarModels.Bulldog, box, liftOff: true);
        float flatOut = TimeToBox(CarModels.Bulldog, box, liftOff: false);
        Assert.False(float.IsNaN(lifting), "never reached the box lifting off");
        Assert.True(float.IsNaN(flatOut) || lifting < flatOut - 0.2f, $"lifting off {lifting:F2} s, flat out {flatOut:F2} s");
    }

    [Fact]
    public void OnlyTheSlowTurningModelLiftsOff()
    {
        using var host = new GameTestHost(seed: 11);
        var drivers = new List<(string, float)>();
        host.Load(_ =>
        {
            for (int m = 0; m < CarModels.All.Count; m++)
            {
                var car = GameTestHost.Car(CarModels.All[m], isPlayer: false, new Vector3(m * 10f, 1.1f, 0f));
                drivers.Add((CarModels.All[m].name, car.GetComponent<SimpleAIDriver>()!.liftOffAngle));
            }
        });
        Assert.All(drivers, d => Assert.Equal(d.Item1 == CarModels.Bulldog.name, d.Item2 > 0f));
    }
}
