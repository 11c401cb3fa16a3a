/*
 * Switches entities off and on, or makes new ones right after, and checks through raycasts,
 * positions and velocities that no stale state shows. The first tests change a collider while it
 * is off or while it is live, and compare the ray's hit distance with the sphere's or box's new
 * surface. The later ones switch a body off, create another so that it can take over the parked
 * solver body, and compare its speed with plain free fall. The order of SetActive, creation and
 * Step calls is the point of each test, so moving a step changes what is covered.
 */
using System.Numerics;

namespace Skidfire.Engine.Tests.Physics;

using Skidfire.Engine.Physics;
using PhysicsApi = Skidfire.Engine.Physics.Physics;

/// <summary>
/// Entities switched off and on again (pools do it all match long) take back the solver's bodies and
/// shapes they left behind: whatever changed while they were off must still show when they return,
/// and whoever takes a parked body next must get none of its past.
/// </summary>
public class ReactivationTests
{
    /// <summary>
    /// Names the one property altered while the shell is off; None is the control that must come
    /// back unchanged.
    /// </summary>
    public enum Change { None, Radius, Centre, Scale, Trigger }

    /// <summary>
    /// The ray starts at x 10, so the distance is 10 less the centre's x less the scaled radius: 10
    /// - 0.3 = 9.7, 10 - 2 = 8, 10 - 3 - 0.3 = 6.7 and 10 - 4 * 0.3 = 8.8. NaN stands for no hit,
    /// as the ray ignores triggers.
    /// </summary>
    [Theory]
    [InlineData(Change.None, 9.7f)]
    [InlineData(Change.Radius, 8f)]
    [InlineData(Change.Centre, 6.7f)]
    [InlineData(Change.Scale, 8.8f)]
    [InlineData(Change.Trigger, float.NaN)]
    public void AColliderChangedWhileSwitchedOffComesBackAsItNowIs(Change change, float expectedHit)
    {
        using var f = new PhysicsFixture();
        Entity shell = null!;
        f.Load(() =>
        {
            shell = new Entity("Shell");
            shell.AddComponent<SphereCollider>(c => c.radius = 0.3f);
            PhysicsFixture.Body(shell, kinematic: true);
        });
        f.Step();
        // Two unchanged trips off and on come first, so the later change meets a collider that has
        // already been parked and taken back.
        for (int round = 0; round < 2; round++)
        {
            // A ray from x = 10 towards the origin meets the sphere where its surface now is.
            Assert.True(PhysicsApi.Raycast(new Vector3(10, 0, 0), -Vector3.UnitX, out var hit, 20f, triggers: QueryTriggerInteraction.Ignore));
            Assert.Equal(9.7f, hit.distance, 3);
            shell.SetActive(false);
            f.Step();
            Assert.False(PhysicsApi.Raycast(new Vector3(10, 0, 0), -Vector3.UnitX, 20f));
            shell.SetActive(true);
            f.Step();
        }

        shell.SetActive(false);
        var sphere = shell.GetComponent<SphereCollider>()!;
        switch (change)
        {
            case Change.Radius: sphere.radius = 2f; break;
            case Change.Centre: sphere.center = new Vector3(3, 0, 0); break;
            case Change.Scale: shell.transform.localScale = new Vector3(4, 4, 4); break;
            case Change.Trigger: sphere.isTrigger = true; break;
        }
        // This step runs with the change made and the shell still off, so the new value has to
        // survive until the shell is switched on.
        f.Step();
        shell.SetActive(true);
        f.Step();

        bool hitNow = PhysicsApi.Raycast(new Vector3(10, 0, 0), -Vector3.UnitX, out var after, 20f, triggers: QueryTriggerInteraction.Ignore);
        if (float.IsNaN(expectedHit)) Assert.False(hitNow);
        else
        {
            Assert.True(hitNow);
            Assert.Equal(expectedHit, after.distance, 3);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AColliderGrowingOrSlidingOnItsBodyIsReshapedWhereItNowIsEveryFrame(bool onBody)
    {
        using var f = new PhysicsFixture();
        Entity part = null!;
        f.Load(() =>
        {
            var holder = new Entity("Holder");
            // With a body the part is a child collider of a kinematic body; without one it is a
            // static collider. Both must be reshaped.
            if (onBody) PhysicsFixture.Body(holder, kinematic: true);
            part = new Entity("Part", holder.transform);
            part.transform.localScale = new Vector3(0.5f, 0.5f, 0.5f);
            part.AddComponent<BoxCollider>(c => c.size = new Vector3(2, 2, 2));
        });
        for (int i = 1; i <= 30; i++)
        {
            // Grows from half size and slides towards the ray's origin, as a box popping up would.
            float scale = 0.5f + i * 0.05f, x = i * 0.1f;
            part.transform.localScale = new Vector3(scale, scale, scale);
            part.transform.localPosition = new Vector3(x, 0, 0);
            f.Step();
            Assert.True(PhysicsApi.Raycast(new Vector3(10, 0, 0), -Vector3.UnitX, out var hit, 20f));
            // The box is 2 wide, so its half width equals the scale and its near face is at x +
            // scale. In the last round that is 3 + 2, giving a distance of 5.
            Assert.Equal(10f - x - scale, hit.distance, 3);
        }
    }

    [Fact]
    public void ABodyMadeAfterAnotherWasSwitchedOffStartsFreshAndTheOldOneComesBackAsItWas()
    {
        using var f = new PhysicsFixture();
        PhysicsBody pinned = null!;
        f.Load(() =>
        {
            pinned = PhysicsFixture.Body(PhysicsFixture.Box("Pinned", new Vector3(0, 5, 0), Vector3.One), mass: 50f, kinematic: true);
            // The frozen axes, drag, kinematic flag and mass of 50 are the past that must not leak
            // into the crate made later.
            pinned.constraints = BodyConstraints.FreezeAll;
            pinned.drag = 3f;
        });
        f.Step();
        pinned.entity.SetActive(false);
        f.Step();

        // The new crate gets the solver body the pinned one left: it must fall freely, turn freely
        // and weigh what it says.
        var crate = PhysicsFixture.Body(PhysicsFixture.Box("Crate", new Vector3(10, 20, 0), Vector3.One), mass: 2f);
        f.Step();
        f.Step(9);
        // Ten steps of 0.02 s give -1.962; leftover drag of 3 would make the fall visibly slower.
        Assert.Equal(-9.81f * 10 * PhysicsFixture.Dt, crate.velocity.Y, 2);
        crate.AddTorque(new Vector3(0, 1, 0), ForceMode.VelocityChange);
        crate.AddForce(new Vector3(4, 0, 0), ForceMode.Impulse);
        f.Step();
        Assert.True(crate.angularVelocity.Y > 0.5f);
        // An impulse of 4 on a mass of 2 gives 2; with the pinned body's mass of 50 it would be
        // 0.08.
        Assert.Equal(2f, crate.velocity.X, 2);

        pinned.entity.SetActive(true);
        f.Step(20);
        Assert.Equal(new Vector3(0, 5, 0), pinned.transform.position);
        Assert.True(pinned.isKinematic);
    }

    [Fact]
    public void ABodySwitchedOffWhileAsleepLeavesASolverBodyThatMovesForTheNextOne()
    {
        using var f = new PhysicsFixture();
        PhysicsBody crate = null!;
        f.Load(() =>
        {
            PhysicsFixture.Floor();
            crate = PhysicsFixture.Body(PhysicsFixture.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One), mass: 20f);
        });
        // Four seconds is enough for the crate to settle and sleep, which the next line confirms
        // before the body is parked.
        f.Step(200);
        Assert.True(crate.IsSleeping());
        crate.entity.SetActive(false);
        f.Step();

        // Taken back at once, by a kinematic shell and then by a falling crate.
        var shell = new Entity("Shell");
        shell.transform.position = new Vector3(5, 1, 0);
        shell.AddComponent<SphereCollider>(c => c.radius = 0.2f);
        PhysicsFixture.Body(shell, kinematic: true);
        shell.AddComponent<PositionMover>(m => m.step = new Vector3(0.1f, 0, 0));
        f.Step(10);
        // Ten steps of 0.1 take the shell from x 5 to 6; a body still asleep would lag behind.
        Assert.Equal(6f, shell.transform.position.X, 3);
        shell.SetActive(false);
        // Created straight after the shell goes off, with no step between, so the switch from
        // kinematic to falling must work within a single sync.
        var faller = PhysicsFixture.Body(PhysicsFixture.Box("Faller", new Vector3(-5, 10, 0), Vector3.One));
        f.Step(10);
        Assert.Equal(-9.81f * 10 * PhysicsFixture.Dt, faller.velocity.Y, 2);
    }

    [Fact]
    public void ABodyTakenBackAfterAnyTimeOffMovesInItsFirstStep()
    {
        // However long a solver body waited (around the time the solver would put a still body to
        // sleep most of all), the next body to take it must not sleep through its start.
        using var f = new PhysicsFixture();
        Entity shell = null!;
        f.Load(() =>
        {
            shell = new Entity("Shell");
            shell.AddComponent<SphereCollider>(c => c.radius = 0.2f);
            PhysicsFixture.Body(shell, kinematic: true);
        });
        // Tries waits from 0 to 80 steps, up to 1.6 s, in one world, so the same shell is parked
        // again in each round.
        for (int wait = 0; wait <= 80; wait += 2)
        {
            f.Step(3);
            shell.SetActive(false);
            f.Step(wait);
            var crate = PhysicsFixture.Body(PhysicsFixture.Box("Crate", new Vector3(0, 50, 0), Vector3.One));
            f.Step();
            Assert.True(crate.transform.position.Y < 50f, $"after {wait} steps off, the new crate did not fall in its first step");
            f.Step(2);
            Assert.Equal(-9.81f * 3 * PhysicsFixture.Dt, crate.velocity.Y, 2);
            // The crate has to go before the next round, or crates would pile up at the same spot
            // and disturb the fall being measured.
            SceneObject.Destroy(crate.entity);
            shell.SetActive(true);
        }
    }

    [Fact]
    public void AStaticColliderSwitchedOffLetsGoAndOneMadeAfterItHoldsWhereItStands()
    {
        using var f = new PhysicsFixture();
        Entity ledge = null!;
        PhysicsBody onLedge = null!;
        f.Load(() =>
        {
            ledge = PhysicsFixture.Box("Ledge", new Vector3(0, 0, 0), new Vector3(4, 1, 4));
            onLedge = PhysicsFixture.Body(PhysicsFixture.Box("Crate", new Vector3(0, 1.5f, 0), Vector3.One));
        });
        f.Step(50);
        // The ledge's top is at 0.5 and the crate's half height is 0.5, so it rests with its
        // centre near 1.
        Assert.InRange(onLedge.transform.position.Y, 0.95f, 1.05f);

        ledge.SetActive(false);
        // Made before any step has processed the ledge's removal, so letting go of the old
        // collider and placing the new one fall together.
        var shelf = PhysicsFixture.Box("Shelf", new Vector3(20, 0, 0), new Vector3(4, 1, 4));
        var second = PhysicsFixture.Body(PhysicsFixture.Box("Second", new Vector3(20, 1.5f, 0), Vector3.One));
        f.Step(50);
        // One second of free fall covers nearly 5 units, well past -2 from a start near 1.
        Assert.True(onLedge.transform.position.Y < -2f, "the crate should fall once the ledge is gone");
        Assert.InRange(second.transform.position.Y, 0.95f, 1.05f);
        Assert.Equal(new Vector3(20, 0, 0), shelf.transform.position);
    }
}
