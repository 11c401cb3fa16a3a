/*
 * Checks that transforms and the physics world stay in agreement in both directions. Some tests
 * write to a transform, by teleporting, re-parenting or moving an ancestor, and then expect a
 * query or the next step to use the new place. Others let the solver move a body and expect its
 * child transforms, centre of mass and point velocity to follow. Where a query comes right after a
 * write with no step between, that gap is deliberate: a step there would hide a late update.
 */
using System.Numerics;

namespace Skidfire.Engine.Tests.Physics;

using Skidfire.Engine.Physics;

public class SyncTests
{
    [Fact]
    public void ATeleportedBodyCarriesOnFromItsNewPlaceWithItsVelocity()
    {
        using var f = new PhysicsFixture();
        PhysicsBody body = null!;
        f.Load(() => body = PhysicsFixture.Body(PhysicsFixture.Box("Car", new Vector3(0, 5, 0), Vector3.One), gravity: false));
        body.velocity = new Vector3(1, 0, 0);
        f.Step(10);
        // The teleport must replace the position without touching the velocity. One step at speed
        // 1 then adds 0.02, hence 100.02.
        body.transform.position = new Vector3(100, 5, 0);
        f.Step();
        Assert.Equal(100.02f, body.transform.position.X, 3);
        Assert.Equal(1f, body.velocity.X, 4);
    }

    [Fact]
    public void APooledProjectileReParentedUnderAGunIsFoundThereBeforeTheNextStep()
    {
        using var f = new PhysicsFixture();
        Entity shot = null!, gun = null!;
        f.Load(() =>
        {
            var pool = new Entity("Pool");
            // The pool is far below the gun, so a shot still registered at its old place could not
            // be found by the small overlap later on.
            pool.transform.position = new Vector3(0, -50, 0);
            gun = new Entity("Gun");
            gun.transform.SetPositionAndRotation(new Vector3(10, 2, 0), Mathx.Euler(0, 90, 0));
            shot = new Entity("Shot", pool.transform);
            shot.AddComponent<SphereCollider>(c => c.radius = 0.3f);
            PhysicsFixture.Body(shot, kinematic: true);
        });
        f.Step();
        // Passing false keeps the local pose rather than the world pose, so the shot jumps to the
        // gun. The gun's 90 degree turn about y then carries local +z to world +x, giving (11, 2,
        // 0).
        shot.transform.SetParent(gun.transform, false);
        shot.transform.localPosition = new Vector3(0, 0, 1); // one metre in front of the gun: +x in the world

        var found = Physics.OverlapSphere(new Vector3(11, 2, 0), 0.1f);
        Assert.Contains(shot.GetComponent<SphereCollider>()!, found);
        f.Step(3);
        Assert.Equal(new Vector3(11, 2, 0).X, shot.transform.position.X, 3);
        // A single result shows that the move left no second copy of the collider in the world.
        Assert.Single(Physics.OverlapSphere(new Vector3(11, 2, 0), 0.1f));
    }

    [Fact]
    public void ChildCollidersMakeOneBodyWhoseCentreOfMassAndPointVelocityFollowTheSolids()
    {
        using var f = new PhysicsFixture();
        PhysicsBody body = null!;
        f.Load(() =>
        {
            var root = new Entity("Dumbbell");
            root.transform.position = new Vector3(0, 5, 0);
            // The body is added before its child colliders exist, so it has to gather them from
            // the hierarchy below it.
            body = PhysicsFixture.Body(root, gravity: false);
            var heavy = new Entity("Heavy", root.transform);
            heavy.transform.localPosition = new Vector3(2, 0, 0);
            heavy.AddComponent<BoxCollider>(c => c.size = new Vector3(2, 2, 2)); // volume 8
            var light = new Entity("Light", root.transform);
            light.transform.localPosition = new Vector3(-2, 0, 0);
            light.AddComponent<BoxCollider>(c => c.size = Vector3.One);          // volume 1
            var sensor = new Entity("Sensor", root.transform);
            sensor.transform.localPosition = new Vector3(-10, 0, 0);
            sensor.AddComponent<SphereCollider>(c => { c.radius = 3f; c.isTrigger = true; }); // no mass
        });
        f.Step();
        // Volume-weighted mean of the two solid centres: (16 - 2) / 9, about 1.556. If the sensor
        // counted, its place at x -10 would pull the result far to the left.
        float expected = (8f * 2f + 1f * -2f) / 9f;
        Assert.Equal(expected, body.centerOfMass.X, 3);
        Assert.Equal(expected, body.worldCenterOfMass.X, 3);

        // A positive turn about +y takes forward (+z) towards right (+x), so a point on +x moves towards -z.
        body.angularVelocity = new Vector3(0, 1, 0);
        var v = body.GetPointVelocity(body.worldCenterOfMass + new Vector3(1, 0, 0));
        Assert.Equal(-1f, v.Z, 4);
        f.Step(10);
        // Ten steps at 1 radian per second turn it 0.2 radians, and sin 0.2 is about 0.199, which
        // leaves some room above 0.15.
        Assert.True(body.transform.forward.X > 0.15f, $"forward is {body.transform.forward}");
        Assert.Equal(expected, body.worldCenterOfMass.X, 2); // it spins about its centre of mass
    }

    [Fact]
    public void ABodySwitchedOffLeavesItsCollidersStaticAndSwitchedOnTakesThemBack()
    {
        using var f = new PhysicsFixture();
        PhysicsBody body = null!;
        f.Load(() =>
        {
            PhysicsFixture.Floor();
            body = PhysicsFixture.Body(PhysicsFixture.Box("Crate", new Vector3(0, 3, 0), Vector3.One));
        });
        f.Step(10);
        // After ten steps the crate has fallen only about 0.2, so it is switched off in mid-air,
        // where any further movement would show in y.
        body.enabled = false;
        float y = body.transform.position.Y;
        f.Step(10);
        Assert.Equal(y, body.transform.position.Y);
        Assert.True(Physics.Raycast(new Vector3(0, 10, 0), Mathx.Down, out var hit));
        Assert.Equal("Crate", hit.entity.name);
        // The collider can still be hit but no longer belongs to a body, so the hit reports none.
        Assert.Null(hit.body);
        body.enabled = true;
        f.Step(150);
        // The crate falls the rest of the way and settles with its centre half its height above
        // the floor; the range allows for slight sinking into it.
        Assert.InRange(body.transform.position.Y, 0.47f, 0.51f);
    }

    [Fact]
    public void PartsOfAMovingBodyFollowItWhetherOrNotTheyWereReadBetweenSteps()
    {
        using var f = new PhysicsFixture();
        PhysicsBody body = null!;
        Entity part = null!, tip = null!;
        f.Load(() =>
        {
            body = PhysicsFixture.Body(PhysicsFixture.Box("Car", new Vector3(0, 5, 0), Vector3.One), gravity: false);
            part = new Entity("Part", body.transform);
            part.transform.localPosition = new Vector3(0, 1, 0);
            tip = new Entity("Tip", part.transform);
            tip.transform.localPosition = new Vector3(0, 1, 0);
        });
        body.velocity = new Vector3(1, 0, 0);
        for (int i = 0; i < 9; i++)
        {
            f.Step();
            // Read only the middle part on some steps, so the tip below it is left out of date in between.
            if (i % 3 == 0) Assert.Equal(body.transform.position.X, part.transform.position.X, 4);
            // The two reads fall on different steps: step 3 reads just the part, step 4 the tip,
            // and steps 1, 2, 5 and 7 read neither.
            if (i % 4 == 0) Assert.Equal(body.transform.position + new Vector3(0, 2, 0), tip.transform.position);
        }
        Assert.Equal(body.transform.position + new Vector3(0, 2, 0), tip.transform.position);
    }

    [Fact]
    public void ARayFindsAColliderWhereItsAncestorWasMovedAndAMoveElsewhereChangesNothing()
    {
        using var f = new PhysicsFixture();
        Entity holder = null!, marker = null!;
        f.Load(() =>
        {
            holder = new Entity("Holder");
            var arm = new Entity("Arm", holder.transform);
            arm.transform.localPosition = new Vector3(0, 1, 0);
            // Placed at the origin first, then parented with its local pose kept, so it ends up at
            // the arm's height of 1 with its top at 1.1.
            PhysicsFixture.Box("Plate", Vector3.Zero, new Vector3(2, 0.2f, 2)).transform.SetParent(arm.transform, false);
            marker = new Entity("Marker");
        });
        f.Step();
        Assert.True(Physics.Raycast(new Vector3(0, 10, 0), Mathx.Down, out var hit));
        Assert.Equal(1.1f, hit.point.Y, 3);

        // The marker has no collider, so moving it must leave the plate's result as it was.
        marker.transform.position = new Vector3(50, 0, 0);
        Assert.True(Physics.Raycast(new Vector3(0, 10, 0), Mathx.Down, out hit));
        Assert.Equal(1.1f, hit.point.Y, 3);

        holder.transform.position = new Vector3(10, 3, 0);
        // The scene has no floor, so a ray through the plate's old place must miss altogether.
        Assert.False(Physics.Raycast(new Vector3(0, 10, 0), Mathx.Down, out _));
        Assert.True(Physics.Raycast(new Vector3(10, 10, 0), Mathx.Down, out hit));
        Assert.Equal("Plate", hit.entity.name);
        // The holder's y 3, the arm's 1 and the plate's half thickness of 0.1 add up to 4.1.
        Assert.Equal(4.1f, hit.point.Y, 3);
    }
}
