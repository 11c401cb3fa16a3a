/*
 * Checks which enter and exit messages triggers send, to whom, how often and in what order. Each
 * test builds a scene with Listener components, moves or switches something, steps the world and
 * compares the listeners' logs with the expected text. Messages arrive during steps, so a change
 * must be followed by at least one step before a log is read. Where a solid body is also
 * listening, lines beginning with "hit" are filtered out, leaving the trigger messages. The last
 * class covers the order of many messages raised on one step.
 */
using System.Numerics;

namespace Skidfire.Engine.Tests.Physics;

using Skidfire.Engine.Physics;

public class TriggerTests
{
    /// <summary>
    /// The shot has a body in both cases, so the sensor must report it whether or not the car has
    /// one too.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AKinematicProjectileMovedByPositionEntersAndLeavesATriggerExactlyOnce(bool zoneHasBody)
    {
        using var f = new PhysicsFixture();
        Listener carEars = null!, sensorEars = null!, shotEars = null!;
        f.Load(() =>
        {
            PhysicsFixture.Floor();
            var car = PhysicsFixture.Box("Car", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 4));
            if (zoneHasBody) PhysicsFixture.Body(car, mass: 1500f);
            carEars = car.AddComponent<Listener>();
            var sensor = new Entity("Sensor", car.transform);
            // The sensor spans y 1 to 2 in the world. The shot flies at 1.5 with radius 0.2, so it
            // passes through the sensor but clears the car's solid top at 1.
            sensor.transform.localPosition = new Vector3(0, 1, 0);
            sensor.AddComponent<BoxCollider>(c => { c.size = new Vector3(3, 1, 5); c.isTrigger = true; });
            // The listener is disabled on purpose: the log is still expected to fill, so trigger
            // messages must reach disabled components.
            sensorEars = sensor.AddComponent<Listener>(l => l.enabled = false);

            var shot = new Entity("Shot");
            shot.transform.position = new Vector3(-6, 1.5f, 0);
            shot.AddComponent<SphereCollider>(c => c.radius = 0.2f);
            PhysicsFixture.Body(shot, kinematic: true);
            shot.AddComponent<PositionMover>(m => m.step = new Vector3(0.1f, 0, 0));
            shotEars = shot.AddComponent<Listener>();
        });
        f.Step(150); // the shot crosses from x = -6 to x = 9

        Assert.Equal(new[] { "enter Shot", "exit Shot" }, sensorEars.log);
        Assert.Equal(new[] { "enter Sensor", "exit Sensor" }, shotEars.log);
        // With a body on the car, its child's trigger messages reach the car's entity as well;
        // without one they stop at the sensor's own entity.
        if (zoneHasBody) Assert.Equal(new[] { "enter Shot", "exit Shot" }, carEars.log.Where(l => !l.StartsWith("hit")));
        else Assert.Empty(carEars.log);
    }

    [Fact]
    public void ATriggerMovedOnItsStillBodyReportsAStillNeighbourEnteringAndLeaving()
    {
        using var f = new PhysicsFixture();
        Entity arm = null!;
        Listener ears = null!;
        f.Load(() =>
        {
            var turret = PhysicsFixture.Body(new Entity("Turret"), gravity: false, kinematic: true);
            arm = new Entity("Arm", turret.transform);
            arm.transform.localPosition = new Vector3(1f, 0, 0);
            arm.AddComponent<BoxCollider>(c => { c.size = Vector3.One; c.isTrigger = true; });
            ears = arm.AddComponent<Listener>();
            // Off the box's corner: their bounds overlap, the shapes do not.
            var parked = new Entity("Parked");
            // The box's corner is at x 1.5, z 0.5, so the sphere's centre is 0.4 away on both
            // axes, about 0.57 in all and more than its radius of 0.5.
            parked.transform.position = new Vector3(1.9f, 0, 0.9f);
            parked.AddComponent<SphereCollider>(c => c.radius = 0.5f);
            PhysicsFixture.Body(parked, gravity: false, kinematic: true);
        });
        f.Step(5);
        Assert.Empty(ears.log);
        // Only the trigger's place on its body changes: neither body moves.
        arm.transform.localPosition = new Vector3(1.3f, 0, 0.3f);
        // The corner is now at (1.8, 0.8), about 0.14 from the sphere's centre, so the shapes
        // overlap. Moving the arm back undoes this.
        f.Step(5);
        arm.transform.localPosition = new Vector3(1f, 0, 0);
        f.Step(5);
        Assert.Equal(new[] { "enter Parked", "exit Parked" }, ears.log);
    }

    [Fact]
    public void ATriggerTurningOnItsBodyKeepsItsOccupantWithoutLeavingAndEnteringAgain()
    {
        using var f = new PhysicsFixture();
        Entity ring = null!;
        Listener ears = null!;
        f.Load(() =>
        {
            var car = PhysicsFixture.Box("Car", new Vector3(0, 1, 0), new Vector3(2, 1, 4));
            PhysicsFixture.Body(car, mass: 1000f, gravity: false);
            ring = new Entity("Ring", car.transform);
            // The sphere's centre lies on the axis the ring turns about, so the turning leaves the
            // volume where it was. Other's near face, 2.5 from the axis, stays inside throughout.
            ring.AddComponent<SphereCollider>(c => { c.radius = 4f; c.center = new Vector3(0, 0.5f, 0); c.isTrigger = true; });
            // The listener sits on the car, not on the ring, so it hears the ring's messages
            // through the body.
            ears = car.AddComponent<Listener>();
            PhysicsFixture.Body(PhysicsFixture.Box("Other", new Vector3(3, 1, 0), Vector3.One), gravity: false, kinematic: true);
        });
        for (int i = 0; i < 30; i++)
        {
            // Changes the local rotation before each step. Treating that as removing and adding
            // the shape would log extra exit and enter lines.
            ring.transform.localRotation = Mathx.AngleAxis(i * 7f, Mathx.Up);
            f.Step();
        }
        Assert.Equal(new[] { "enter Other" }, ears.log.Where(l => !l.StartsWith("hit")));
    }

    [Fact]
    public void SwitchingATriggerOffAndOnWithABodyInsideReportsTheBodyAgain()
    {
        using var f = new PhysicsFixture();
        BoxCollider zone = null!;
        Listener ears = null!;
        f.Load(() =>
        {
            PhysicsFixture.Floor();
            var pad = PhysicsFixture.Box("Pad", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true);
            zone = pad.GetComponent<BoxCollider>()!;
            ears = pad.AddComponent<Listener>();
            PhysicsFixture.Body(PhysicsFixture.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One));
        });
        f.Step(100); // long enough for the crate to fall asleep
        Assert.Equal(new[] { "enter Crate" }, ears.log);

        zone.enabled = false;
        // No step runs between off and on, yet the next one must report both an exit and a new
        // enter, even for a sleeping crate.
        zone.enabled = true;
        f.Step();
        Assert.Equal(new[] { "enter Crate", "exit Crate", "enter Crate" }, ears.log);

        zone.entity.SetActive(false);
        f.Step(2);
        zone.entity.SetActive(true);
        f.Step(2);
        // Three earlier lines plus one exit and one enter make five; this time steps also run
        // while the pad is off.
        Assert.Equal(5, ears.log.Count);
        Assert.Equal("enter Crate", ears.log[4]);
    }

    [Fact]
    public void TwoStaticCollidersNeverTriggerAndATriggerIgnoresPartsOfItsOwnBody()
    {
        using var f = new PhysicsFixture();
        Listener zoneEars = null!, carEars = null!;
        f.Load(() =>
        {
            var zone = PhysicsFixture.Box("Zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
            zoneEars = zone.AddComponent<Listener>();
            // Sits inside the zone, but neither has a body, so nothing is reported.
            PhysicsFixture.Box("Pillar", Vector3.Zero, Vector3.One);
            var car = PhysicsFixture.Box("Car", new Vector3(20, 0, 0), Vector3.One);
            PhysicsFixture.Body(car, gravity: false);
            carEars = car.AddComponent<Listener>();
            var halo = new Entity("Halo", car.transform);
            // The halo fully encloses the car's own box, and both belong to the same body, so the
            // overlap must stay silent.
            halo.AddComponent<SphereCollider>(c => { c.radius = 2f; c.isTrigger = true; });
        });
        f.Step(10);
        Assert.Empty(zoneEars.log);
        Assert.Empty(carEars.log);
    }
}

public class TriggerOrderTests
{
    // The broad phase hands out a trigger's candidates in the order of its tree, not of the bodies'
    // creation; a seeded match must hear two cars entering a minigun's ring on one step in the same
    // order in every run, so starts and ends come in registration order whatever the tree holds.
    [Fact]
    public void BodiesEnteringAndLeavingATriggerOnTheSameStepAreReportedInTheOrderTheyWereMade()
    {
        using var f = new PhysicsFixture();
        Listener ears = null!;
        var names = new List<string>();
        f.Load(() =>
        {
            // Reaches 15 from the centre in x and z and up to y 2; it has no body, while the boxes
            // that enter it do.
            var zone = PhysicsFixture.Box("Zone", new Vector3(0, 0, 0), new Vector3(30, 4, 30), trigger: true);
            ears = zone.AddComponent<Listener>();
            // Scattered about, so the tree's order is far from the making order; all outside the zone.
            for (int i = 0; i < 24; i++)
            {
                // Since 7 and 11 share no factor with 24, the boxes get distinct x and z values
                // from -13.2 to 12.1, all within the zone's sides. Their heights of 10 to 16 keep
                // them above it.
                float x = ((i * 7) % 24 - 12) * 1.1f, z = ((i * 11) % 24 - 12) * 1.1f;
                var e = PhysicsFixture.Box("B" + i, new Vector3(x, 10 + (i * 5) % 7, z), Vector3.One);
                PhysicsFixture.Body(e, gravity: false, kinematic: true);
                names.Add(e.name);
            }
        });
        f.Step();
        Assert.Empty(ears.log);

        // Looks the bodies up by name to put them in making order, so the order in which the
        // search returns them does not matter.
        var bodies = names.Select(n => SceneObject.FindObjectsOfType<PhysicsBody>().First(b => b.entity.name == n)).ToList();
        // Every body drops into the zone on the same step, in reverse making order...
        for (int i = bodies.Count - 1; i >= 0; i--) bodies[i].transform.position -= new Vector3(0, 10 + (i * 5) % 7, 0);
        f.Step();
        // Compares whole sequences, so a missing, repeated or swapped message fails; the bodies
        // were moved last to first, so following the order of moves would fail too.
        Assert.Equal(names.Select(n => "enter " + n), ears.log);

        ears.log.Clear();
        // ... and leaves it on the same step again.
        for (int i = bodies.Count - 1; i >= 0; i--) bodies[i].transform.position += new Vector3(0, 20, 0);
        // The boxes are now centred at y 20, far above the zone's top at 2, so all 24 exits fall
        // on this step.
        f.Step();
        Assert.Equal(names.Select(n => "exit " + n), ears.log);
    }
}
