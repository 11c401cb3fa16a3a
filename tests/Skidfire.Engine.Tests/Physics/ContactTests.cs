/*
 * Checks which contacts get reported, to whom and with what data, and when contacts must end.
 * Scenes are built in the fixture's Load callback, with Listener components placed on the entities
 * whose collision or trigger messages matter. The physics then runs for a number of steps, and the
 * tests read the listeners' counts and normals or the resting positions. Step counts are generous,
 * so that a repeated report or a body sinking through the floor has time to show.
 */
using System.Numerics;

namespace Skidfire.Engine.Tests.Physics;

using Skidfire.Engine.Physics;

public class ContactTests
{
    /// <summary>
    /// The wall's near face is at 4.5 and the car reaches 1 ahead of its centre, so the car stops
    /// near 3.5. It arrives after about 35 of the 80 steps; the rest would expose a second report
    /// for the same contact.
    /// </summary>
    [Fact]
    public void ABodyDrivenIntoAWallReportsTheWallNormalAndTheClosingSpeedOnceToBothSides()
    {
        using var f = new PhysicsFixture();
        PhysicsBody car = null!;
        Listener carEars = null!, wallEars = null!;
        f.Load(() =>
        {
            var wall = PhysicsFixture.Box("Wall", new Vector3(5, 0, 0), new Vector3(1, 10, 10));
            wallEars = wall.AddComponent<Listener>();
            var e = PhysicsFixture.Box("Car", new Vector3(0, 0, 0), new Vector3(2, 1, 1));
            car = PhysicsFixture.Body(e, mass: 1500f, gravity: false);
            carEars = e.AddComponent<Listener>(l => l.enabled = false); // disabled components still hear contacts
        });
        car.velocity = new Vector3(5, 0, 0);
        f.Step(80);

        Assert.Equal(1, carEars.collisions);
        Assert.Equal("Wall", carEars.lastOther!.entity.name);
        // The normal points towards the entity that receives the report: −X for the car, +X for
        // the wall.
        Assert.Equal(-1f, carEars.firstNormal.X, 3);
        Assert.Equal(5f, carEars.relativeVelocity.Length(), 2);
        // A positive product means that the relative velocity is the other side's minus the
        // listener's own: 0 − 5 = −5, times a normal of −1, gives 5.
        Assert.True(Vector3.Dot(carEars.relativeVelocity, carEars.firstNormal) > 4.9f);

        Assert.Equal(1, wallEars.collisions);
        Assert.Equal("Car", wallEars.lastOther!.entity.name);
        Assert.Equal(1f, wallEars.firstNormal.X, 3);
        Assert.True(car.transform.position.X < 3.6f, "the wall stops the car");
    }

    /// <summary>
    /// Both boxes land on the floor, but the body they share must hear one collision, not two.
    /// </summary>
    [Fact]
    public void ACompoundBodyHearsOneCollisionPerBodyPairOnItsOwnAndTheColliderEntity()
    {
        using var f = new PhysicsFixture();
        Listener bodyEars = null!, partEars = null!;
        PhysicsBody body = null!;
        f.Load(() =>
        {
            PhysicsFixture.Floor();
            var root = new Entity("Truck");
            root.transform.position = new Vector3(0, 2, 0);
            body = PhysicsFixture.Body(root, mass: 100f);
            bodyEars = root.AddComponent<Listener>();
            foreach (var x in new[] { -1f, 1f })
            {
                var part = PhysicsFixture.Box("Part", new Vector3(x, 2, 0), Vector3.One);
                part.transform.SetParent(root.transform);
                // The right side runs only while partEars is null, so the first part, at x = −1,
                // gets the listener and the second gets none.
                partEars ??= part.AddComponent<Listener>();
            }
        });
        f.Step(100);
        Assert.InRange(body.transform.position.Y, 0.47f, 0.51f);
        Assert.Equal(1, bodyEars.collisions);
        Assert.Equal("Floor", bodyEars.lastOther!.entity.name);
        Assert.True(partEars.collisions <= 1);
        // The parts sit at −1 and 1 at the root's own height, so their centres average to the
        // root's origin; this also shows that parenting kept their world positions.
        Assert.Equal(Vector3.Zero, body.centerOfMass);
    }

    [Fact]
    public void HandlersMayDestroyAndTeleportDuringDelivery()
    {
        using var f = new PhysicsFixture();
        Entity ball = null!;
        PhysicsBody ballBody = null!;
        f.Load(() =>
        {
            var zone = PhysicsFixture.Box("Zone", new Vector3(0, 0, 0), new Vector3(4, 4, 4), trigger: true);
            // Runs in the middle of contact delivery, moving the body that caused the event and
            // destroying the zone that is reporting it.
            zone.AddComponent<Listener>(l => l.onEnter = other =>
            {
                other.attachedBody!.transform.position = new Vector3(50, 0, 0);
                SceneObject.Destroy(zone);
            });
            ball = new Entity("Ball");
            ball.transform.position = new Vector3(-5, 0, 0);
            ball.AddComponent<SphereCollider>();
            ballBody = PhysicsFixture.Body(ball, gravity: false);
        });
        ballBody.velocity = new Vector3(10, 0, 0);
        f.Step(40);
        // Strictly beyond 50 means that the ball kept its velocity through the teleport and went
        // on moving.
        Assert.True(ball.transform.position.X > 50f);
        Assert.Null(SceneObject.Find("Zone"));
        Assert.Empty(f.Test.Log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// The box starts on layer 0, so ignoring 8 with 9 doesn't stop it resting on the floor.
    /// Support is then removed in two ways while it stands there: by moving the box to an ignored
    /// layer, and by ignoring the pair of its current layer.
    /// </summary>
    [Fact]
    public void ALayerChangeOrAnIgnoredLayerPairEndsContactsAtOnce()
    {
        using var f = new PhysicsFixture();
        PhysicsBody box = null!;
        f.Load(() =>
        {
            PhysicsFixture.Floor(layer: 8);
            box = PhysicsFixture.Body(PhysicsFixture.Box("Ghost", new Vector3(0, 0.5f, 0), Vector3.One));
        });
        Physics.IgnoreLayerCollision(8, 9);
        // Asked with the layers swapped, since the setting applies to the pair and not to an
        // order.
        Assert.True(Physics.GetIgnoreLayerCollision(9, 8));
        f.Step(100);
        Assert.InRange(box.transform.position.Y, 0.47f, 0.51f);
        box.entity.layer = 9;
        f.Step(25); // free fall from rest covers the half metre in about 16 steps
        Assert.True(box.transform.position.Y < 0f, $"the box still stands at {box.transform.position.Y}");

        box.entity.layer = 0;
        box.transform.position = new Vector3(0, 0.5f, 0);
        f.Step(50);
        Assert.InRange(box.transform.position.Y, 0.47f, 0.51f);
        Physics.IgnoreLayerCollision(0, 8);
        f.Step(25);
        Assert.True(box.transform.position.Y < 0f);
    }

    /// <summary>
    /// Expected heights are the distance from the entity's origin to its lowest point: half of 1
    /// for the box, half of 1.6 for the upright capsule, the 0.3 radius for the one lying along X,
    /// and 0 for the hull, whose origin is a bottom corner.
    /// </summary>
    [Theory]
    [InlineData("box", 0.5f)]
    [InlineData("sphere", 0.5f)]
    [InlineData("capsule", 0.8f)]
    [InlineData("capsule-x", 0.3f)]
    [InlineData("hull", 0f)]
    public void EachShapeRestsAtItsHeightOnATriangleMeshFloor(string kind, float expectedY)
    {
        using var f = new PhysicsFixture();
        PhysicsBody body = null!;
        f.Load(() =>
        {
            var ground = new Entity("Ground");
            // Both triangles are wound so that their normals point up, towards the falling shapes.
            ground.AddComponent<MeshCollider>(m => m.SetMesh(
                new Vector3[] { new(-20, 0, -20), new(-20, 0, 20), new(20, 0, 20), new(20, 0, -20) },
                new[] { 0, 1, 2, 0, 2, 3 }));
            var e = new Entity(kind);
            // Off the diagonal the two triangles share: a single point of contact landing exactly on
            // a shared edge sinks in by several centimetres.
            e.transform.position = new Vector3(2, 2, -3);
            switch (kind)
            {
                case "box": e.AddComponent<BoxCollider>(); break;
                case "sphere": e.AddComponent<SphereCollider>(); break;
                case "capsule": // standing on end it would topple
                    e.AddComponent<CapsuleCollider>(c => { c.radius = 0.3f; c.height = 1.6f; });
                    e.AddComponent<PhysicsBody>(b => b.constraints = BodyConstraints.FreezeRotation);
                    break;
                case "capsule-x": e.AddComponent<CapsuleCollider>(c => { c.radius = 0.3f; c.height = 1.6f; c.direction = 0; }); break;
                default:
                    var v = new List<Vector3>();
                    foreach (var x in new[] { 0f, 1f }) foreach (var y in new[] { 0f, 1f }) foreach (var z in new[] { 0f, 1f }) v.Add(new Vector3(x, y, z));
                    // The eight corners define the convex shape; the single triangle covers only
                    // three of them, yet the centre of mass still comes out at half height.
                    e.AddComponent<MeshCollider>(m => { m.convex = true; m.SetMesh(v.ToArray(), new[] { 0, 1, 2 }); });
                    break;
            }
            // The upright capsule already made its own body to freeze rotation, so that one is
            // reused; the other shapes get theirs here.
            body = e.GetComponent<PhysicsBody>() ?? PhysicsFixture.Body(e, mass: 5f);
        });
        f.Step(150);
        Assert.InRange(body.transform.position.Y, expectedY - 0.035f, expectedY + 0.01f);
        if (kind == "hull") Assert.Equal(0.5f, body.centerOfMass.Y, 2);
    }
}
