using System.Numerics;

namespace Skidfire.Engine.Tests.Physics;

using Skidfire.Engine.Physics;

public class SwitchedOffColliderTests
{
    /// <summary>A car-like body, heavier at the back (so its centre of mass is off its origin), with a switched-off sensing volume.</summary>
    private static Entity Car(string name, float x, out Entity volume, out Listener ears)
    {
        var car = new Entity(name);
        car.transform.position = new Vector3(x, 0.5f, 0);
        car.AddComponent<BoxCollider>(c => c.size = new Vector3(2, 1, 4));
        car.AddComponent<BoxCollider>(c => { c.size = new Vector3(1.6f, 0.6f, 1.5f); c.center = new Vector3(0, 0.8f, -1f); });
        PhysicsFixture.Body(car, mass: 1500f, gravity: false);
        volume = new Entity("Volume", car.transform);
        volume.transform.localPosition = new Vector3(0, 1f, 0.5f);
        volume.AddComponent<SphereCollider>(c => { c.radius = 4f; c.isTrigger = true; });
        ears = volume.AddComponent<Listener>();
        volume.SetActive(false);
        return car;
    }

    [Fact]
    public void AVolumeSwitchedOffWhenItsBodyIsFirstBuiltJoinsMidMatchWithoutMakingShapesAndStillSensesItsNeighbour()
    {
        using var f = new PhysicsFixture();
        Entity first = null!, second = null!;
        Listener firstEars = null!;
        f.Load(() =>
        {
            Car("Warm-up car", -30f, out first, out _);
            Car("Car", 0f, out second, out firstEars);
            PhysicsFixture.Body(PhysicsFixture.Box("Rival", new Vector3(3f, 0.5f, 0), Vector3.One), gravity: false);
        });
        f.Step(5);
        // The first switch-on of all runs code for the first time; the second car's is the one measured.
        first.SetActive(true);
        f.World.SyncNow();

        long before = GC.GetAllocatedBytesForCurrentThread();
        second.SetActive(true);
        f.World.SyncNow();
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        f.Step(2);

        Assert.Equal(0, made);
        Assert.Equal(1, firstEars.enters);
        Assert.Same("Rival", firstEars.lastOther?.entity.name);
    }
}
