/*
 * Checks that raycasts and sphere overlaps answer from the scene as it stands when they are asked,
 * even with no physics step since the last change. Most tests load the scene built by Range, then
 * aim rays or spheres whose hits can be worked out by hand from box centres and half sizes. Moves,
 * layer changes and rescaling are made directly on the entities, and the next query must show
 * them. The scene has to be loaded first, because bodies join the world on activation.
 */
using System.Numerics;

namespace Skidfire.Engine.Tests.Physics;

using Skidfire.Engine.Physics;

public class QueryTests
{
    /// <summary>
    /// Along +x at height 1, a ray from the origin meets the trigger Mist before the solid Wall, so
    /// the mask and the trigger choice decide which is reported. The car's gravity is off, so it
    /// stays at x -5 through any steps.
    /// </summary>
    private static void Range(PhysicsFixture f) => f.Load(() =>
    {
        PhysicsFixture.Floor();                                                           // top at y 0
        var wall = PhysicsFixture.Box("Wall", new Vector3(10, 1, 0), new Vector3(1, 2, 6)); // face at x 9.5
        wall.layer = 8;
        PhysicsFixture.Box("Mist", new Vector3(5, 1, 0), new Vector3(1, 2, 6), trigger: true); // face at x 4.5
        var car = PhysicsFixture.Box("Car", new Vector3(-5, 0.5f, 0), new Vector3(2, 1, 4));
        PhysicsFixture.Body(car, gravity: false);
    });

    [Fact]
    public void RaysInARowSeeAWallMovedOrRelayeredBetweenThem()
    {
        using var f = new PhysicsFixture();
        Range(f);
        var wall = SceneObject.Find("Wall")!;
        var from = new Vector3(0, 1, 0);
        Assert.True(Physics.Raycast(from, Vector3.UnitX, out var h, 30f, 1 << 8));
        Assert.Equal(9.5f, h.distance, 3);
        Assert.True(Physics.Raycast(from, Vector3.UnitX, out h, 30f, 1 << 8)); // nothing changed in between
        Assert.Equal(9.5f, h.distance, 3);

        // No step follows the move, so the query itself must pick up the new transform: centre 7
        // less half the width of 1 puts the face at 6.5.
        wall.transform.position = new Vector3(7, 1, 0);
        Assert.True(Physics.Raycast(from, Vector3.UnitX, out h, 30f, 1 << 8));
        Assert.Equal(6.5f, h.distance, 3);

        wall.layer = 9;
        Assert.False(Physics.Raycast(from, Vector3.UnitX, 30f, 1 << 8));
        Assert.True(Physics.Raycast(from, Vector3.UnitX, 30f, 1 << 9));
    }

    [Theory]
    [InlineData(QueryTriggerInteraction.Ignore, Physics.AllLayers, "Wall", 9.5f)]
    [InlineData(QueryTriggerInteraction.Collide, Physics.AllLayers, "Mist", 4.5f)]
    [InlineData(QueryTriggerInteraction.UseGlobal, Physics.AllLayers, "Mist", 4.5f)]
    [InlineData(QueryTriggerInteraction.Ignore, ~(1 << 8), null, 0f)]
    [InlineData(QueryTriggerInteraction.Collide, 1 << 8, "Wall", 9.5f)]
    public void ARayHitsAtTheExpectedDistanceWithMasksAndTriggersAsAsked(
        QueryTriggerInteraction triggers, int mask, string? expected, float distance)
    {
        using var f = new PhysicsFixture();
        Range(f);
        // The direction is 20 long, yet 9.5 is expected in world units, so a distance counted in
        // multiples of the direction would fail here.
        bool hit = Physics.Raycast(new Vector3(0, 1, 0), new Vector3(20, 0, 0), out var h, 30f, mask, triggers);
        Assert.Equal(expected is not null, hit);
        // The row without a name masks out the wall and ignores the mist, and the ray passes above
        // the floor, so there is no hit to inspect.
        if (!hit) return;
        Assert.Equal(expected, h.entity.name);
        Assert.Equal(distance, h.distance, 3);
        Assert.Equal(new Vector3(distance, 1, 0), h.point);
        Assert.Equal(-1f, h.normal.X, 3);
        Assert.Same(h.entity, h.collider.entity);
    }

    [Fact]
    public void ARayReportsTheBodyItHitStopsShortAtItsLengthAndSkipsTheColliderItStartsIn()
    {
        using var f = new PhysicsFixture();
        Range(f);
        f.Step();
        Assert.True(Physics.Raycast(new Vector3(-5, 5, 0), Mathx.Down, out var h, 10f));
        Assert.Equal("Car", h.entity.name);
        Assert.NotNull(h.body);
        // The car's top is at 0.5 + 0.5 = 1, four below the start, so the 3.9 long ray below ends
        // just short of it.
        Assert.Equal(4f, h.distance, 2);
        Assert.False(Physics.Raycast(new Vector3(-5, 5, 0), Mathx.Down, 3.9f));
        Assert.True(Physics.Raycast(new Vector3(-5, 0.5f, 0), Mathx.Down, out h, 10f));
        Assert.Equal("Floor", h.entity.name); // not the car the ray starts in
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.Zero));
    }

    [Fact]
    public void ASphereOverlapFindsEachTouchingColliderOnceByMaskAndTriggerChoice()
    {
        using var f = new PhysicsFixture();
        Range(f);
        static string Names(IEnumerable<Collider> cs) => string.Join(",", cs.Select(c => c.entity.name).OrderBy(n => n));

        // The sphere spans x 3 to 5 and cuts into the mist at 4.5. Its lowest point just touches
        // the floor at y 0, which counts as an overlap.
        Assert.Equal("Floor,Mist", Names(Physics.OverlapSphere(new Vector3(4, 1, 0), 1f)));
        Assert.Equal("Floor", Names(Physics.OverlapSphere(new Vector3(4, 1, 0), 1f, Physics.AllLayers, QueryTriggerInteraction.Ignore)));
        Assert.Equal("Floor,Mist,Wall", Names(Physics.OverlapSphere(new Vector3(7, 1, 0), 2.6f)));
        Assert.Equal("Wall", Names(Physics.OverlapSphere(new Vector3(7, 1, 0), 2.6f, 1 << 8)));
        Assert.Equal("", Names(Physics.OverlapSphere(new Vector3(7, 30, 0), 2f)));

        var buffer = new Collider[2];
        // Three colliders match but the buffer holds two, so the count returned is capped at the
        // buffer's length.
        Assert.Equal(2, Physics.OverlapSphere(new Vector3(7, 1, 0), 2.6f, buffer));
        // The sphere's lowest point is at 0.7, inside the car but clear of the floor.
        Assert.Equal(1, Physics.OverlapSphere(new Vector3(-5, 1.2f, 0), 0.5f, buffer));
        Assert.Equal("Car", buffer[0].entity.name);
    }

    [Fact]
    public void QueriesSeeALayerChangeAndATeleportMadeJustBeforeThem()
    {
        using var f = new PhysicsFixture();
        Range(f);
        f.Step();
        var car = SceneObject.Find("Car")!;
        var down = Mathx.Down;
        Assert.True(Physics.Raycast(new Vector3(-5, 5, 0), down, out var h, 10f, ~(1 << 9)));
        Assert.Equal("Car", h.entity.name);
        car.layer = 9;
        Assert.True(Physics.Raycast(new Vector3(-5, 5, 0), down, out h, 10f, ~(1 << 9)));
        Assert.Equal("Floor", h.entity.name);

        car.transform.position = new Vector3(30, 0.5f, 0);
        Assert.True(Physics.Raycast(new Vector3(30, 5, 0), down, out h, 10f));
        Assert.Equal("Car", h.entity.name);
    }

    [Fact]
    public void EachQuerySeesTheMovesMadeSinceTheOneBeforeAndNothingElse()
    {
        using var f = new PhysicsFixture();
        Entity post = null!, bumper = null!;
        f.Load(() =>
        {
            PhysicsFixture.Floor();
            post = PhysicsFixture.Box("Post", new Vector3(5, 1, 0), new Vector3(1, 2, 1));
            var car = PhysicsFixture.Box("Car", new Vector3(-5, 0.5f, 0), new Vector3(2, 1, 4));
            PhysicsFixture.Body(car, gravity: false);
            bumper = new Entity("Bumper", car.transform);
            // Spans z 2.75 to 3.25, beyond the car's own end at z 2, so a ray down at z 3 can meet
            // just the bumper or the floor.
            bumper.transform.localPosition = new Vector3(0, 0, 3);
            bumper.AddComponent<BoxCollider>(c => c.size = new Vector3(2, 1, 0.5f));
        });
        f.Step();
        string Down(float x, float z = 0f) => Physics.Raycast(new Vector3(x, 5, z), Mathx.Down, out var h, 10f) ? h.entity.name : "nothing";

        Assert.Equal("Post", Down(5));
        post.transform.position = new Vector3(8, 1, 0);        // a static collider moved by code
        Assert.Equal("Floor", Down(5));
        Assert.Equal("Post", Down(8));
        Assert.Equal("Post", Down(8));                          // asked again with nothing moved
        post.transform.localScale = new Vector3(3, 1, 1);       // grown to x 6.5 .. 9.5
        // Before the scaling the post began at x 7.5, so a hit at 6.75 proves that the new size is
        // used.
        Assert.Equal("Post", Down(6.75f));

        Assert.Equal("Bumper", Down(-5, 3));
        bumper.transform.localPosition = new Vector3(0, 0, -3); // a body's part moved by code
        Assert.Equal("Floor", Down(-5, 3));
        Assert.Equal("Bumper", Down(-5, -3));

        f.Step(2);                                              // steps with nothing moved keep it all
        Assert.Equal("Post", Down(6.75f));
        Assert.Equal("Bumper", Down(-5, -3));
        post.transform.position = new Vector3(20, 1, 0);
        Assert.Equal("Floor", Down(8));
        Assert.Equal("Post", Down(20));
    }
}
