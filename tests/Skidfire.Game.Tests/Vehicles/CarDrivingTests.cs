/*
 * Checks how a CarController drives: throttle, sideways grip, suspension, grounding, steering,
 * spin damping and wall bounces. Tests build a small world through GameTestHost, either a car over
 * a floor or one floating with gravity off, then write speeds, steering or contacts straight onto
 * the car and step the host. Results are compared with a formula worked out again in the test,
 * with a range where physics adds noise, or exactly where the rule is exact. The static helpers of
 * CarController are tested on plain numbers without a world. Where the test steers, the AI driver
 * is switched off first, or it could overwrite the value.
 */
using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Physics;
using Skidfire.Game.AI;
using Skidfire.Game.Content;
using Skidfire.Game.Content.Cars;
using Skidfire.Game.Vehicles;

namespace Skidfire.Game.Tests.Vehicles;

public class CarDrivingTests
{
    /// <summary>
    /// Drops a car from 1.2 above the floor's origin and runs one step, so it has started but not
    /// yet settled; tests that need it at rest run the host longer. The caller owns the returned
    /// host and disposes it.
    /// </summary>
    private static (GameTestHost host, CarController car) CarOnFloor(bool isPlayer = false, CarModel? model = null, float heading = 0f)
    {
        var host = new GameTestHost();
        CarController? car = null;
        // The car is built inside the load callback and handed out through the captured local,
        // which is why the local is nullable until the load has run.
        host.Load(_ =>
        {
            GameTestHost.Floor();
            car = GameTestHost.Car(model ?? CarModels.Hornet, isPlayer, new Vector3(0f, 1.2f, 0f), heading);
        });
        host.Step();
        return (host, car!);
    }

    /// <summary>A car floating with no floor and no gravity: only what the test does moves it.</summary>
    private static (GameTestHost host, CarController car, Entity wall, Entity prop) FloatingCar()
    {
        var host = new GameTestHost();
        CarController? car = null;
        Entity? wall = null, prop = null;
        host.Load(_ =>
        {
            car = GameTestHost.Car(CarModels.Hornet, isPlayer: false, new Vector3(0f, 20f, 0f));
            car.rb!.useGravity = false;
            // The two entities differ just in name and tag. The contact tests expect a bounce off
            // the first and none off the second, so these tag strings matter as they are spelled.
            wall = new Entity("Wall") { tag = "Obastacle" };
            prop = new Entity("Crate") { tag = "Prop" };
        });
        host.Step();
        // Cleared after the first step, so nothing that step left on the body carries into the
        // test. With no drag, a velocity given by an impulse can be compared exactly.
        car!.rb!.drag = 0f;
        car.rb.velocity = Vector3.Zero;
        return (host, car, wall!, prop!);
    }

    /// <summary>
    /// Two phases on one car: a straight start from rest, then a sideways slide. Each is compared
    /// with a speed worked out step by step, because drag acts on the result of every step and a
    /// single closed multiplication would overshoot.
    /// </summary>
    [Fact]
    public void FullThrottlePushesWithAccelerationLessDecelerationAndSidewaysSlipIsDraggedOut()
    {
        var (host, car) = CarOnFloor();
        using var _ = host;
        host.RunFor(1f);                              // settle on the springs
        var driver = car.GetComponent<SimpleAIDriver>()!;
        // The throttle stays open with the driver off: the car still accelerates below, while the
        // steering stays at the 0 written here.
        driver.enabled = false;
        driver.steeringValue = 0f;
        var rb = car.rb!;
        float dt = Time.fixedDeltaTime;

        // Predict the body's speed a step at a time: the push as an acceleration, then the body's drag.
        float Predict(float v, float accel, int steps)
        {
            for (int i = 0; i < steps; i++) v = (v + accel * dt) / (1f + rb.drag * dt);
            return v;
        }

        rb.velocity = Vector3.Zero;
        rb.angularVelocity = Vector3.Zero;
        host.RunFor(0.5f);
        float forward = Vector3.Dot(rb.velocity, car.transform.forward);
        // 25 steps are the 0.5 s just run at a fixed step of 0.02 s; a different fixed step needs
        // a different count. The 15% margin leaves room for the springs and the car's pitching.
        float expected = Predict(0f, car.acceleration - car.deceleration, 25);
        Assert.InRange(forward, expected * 0.85f, expected * 1.15f);

        // The forward part keeps the car rolling; the 6 to the right is the slip under test.
        rb.velocity = car.transform.forward * 5f + car.transform.right * 6f;
        rb.angularVelocity = Vector3.Zero;
        host.RunFor(0.3f);
        float side = Vector3.Dot(rb.velocity, car.transform.right);
        float slip = 6f;
        // Each of the 15 steps (0.3 s at 0.02 s) first takes off the grip's share of the slip,
        // then applies the body's drag, the same order as in Predict.
        for (int i = 0; i < 15; i++) slip = (slip - car.dragCoefficient * slip * dt) / (1f + rb.drag * dt);
        Assert.InRange(side, slip - 0.6f, slip + 0.6f);
    }

    /// <summary>
    /// Finds the steps on which the suspension ran by its timer reading 0, then checks the gaps
    /// between them. Where the first pass falls does not matter, only that the next ones follow
    /// five steps apart.
    /// </summary>
    [Fact]
    public void TheSpringsPushOnEveryFifthPhysicsStep()
    {
        var (host, car) = CarOnFloor();
        using var _ = host;
        var passes = new List<int>();
        for (int step = 1; step <= 30; step++)
        {
            host.Host.Step(Time.fixedDeltaTime);     // one physics step a frame
            if (car.suspensionUpdateTimer == 0f) passes.Add(step);
        }
        // Thirty steps hold six passes at a spacing of five. Without this check an empty list
        // would skip the loop below and the test would pass having compared nothing.
        Assert.True(passes.Count >= 5, "the suspension never ran");
        for (int i = 1; i < passes.Count; i++) Assert.Equal(5, passes[i] - passes[i - 1]);
    }

    /// <summary>
    /// The rows straddle the limit: one wheel down still counts as airborne, two count as grounded.
    /// The angular drag must switch with it, to the car's original value on the ground and the air
    /// value otherwise.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(4, true)]
    public void ACarNeedsTwoWheelsDownToCountAsGrounded(int wheelsDown, bool grounded)
    {
        var (host, car) = CarOnFloor();
        using var _ = host;
        var rb = car.rb!;
        rb.isKinematic = true;                       // hold the body exactly where it is
        car.transform.position = new Vector3(0f, 0.85f, 0f);
        // Lift the ray points that should miss well above their reach.
        for (int i = wheelsDown; i < 4; i++) car.rayPoints[i].localPosition += new Vector3(0f, 5f, 0f);
        // About twelve physics steps, enough for the suspension, which runs on every fifth, to see
        // the moved ray points.
        host.RunFor(0.25f);

        // The flags are numbers, 1 for a wheel down and 0 for one in the air, so their sum is the
        // count.
        Assert.Equal(wheelsDown, car.wheelsIsGrounded.Sum());
        Assert.Equal(grounded, car.isGrounded);
        Assert.Equal(grounded ? car.originalAngularDrag : car.airAngularDrag, rb.angularDrag);
        // A wheel down stands on the floor; one whose ray misses hangs at the spring's rest length.
        for (int i = 0; i < 4; i++)
        {
            var tire = car.tireTransforms[i]!.position;
            var point = car.rayPoints[i];
            var expected = i < wheelsDown
                ? new Vector3(point.position.X, car.wheelRadius, point.position.Z)
                : point.position - point.up * car.restLength;
            Assert.True(Vector3.Distance(expected, tire) < 1e-3f, $"wheel {i} at {tire}, expected {expected}");
        }
    }

    [Fact]
    public void SteeringTurnsTheOtherWayWhenRollingBackwards()
    {
        // Builds a fresh world for each call, so the backward run inherits nothing from the
        // forward one. Returns the turn rate about the vertical axis, positive to the right.
        float YawRate(float startSpeed)
        {
            var (host, car) = CarOnFloor();
            using var _ = host;
            host.RunFor(1f);                          // settle on the springs
            var driver = car.GetComponent<SimpleAIDriver>()!;
            driver.enabled = false; // a switched-off driver holds its steering where the test puts it
            driver.steeringValue = 1f;
            car.rb!.velocity = car.transform.forward * startSpeed;
            host.RunFor(0.2f);
            // The ratio must carry the sign of the motion, since that sign is what flips the turn
            // in reverse.
            Assert.Equal(MathF.Sign(startSpeed), MathF.Sign(car.carVelocityRatio));
            // The share of top speed the turning, the wheels and the engine note follow.
            float share = Vector3.Dot(car.rb!.velocity, car.transform.forward) / car.maxSpeed;
            Assert.InRange(car.carVelocityRatio, share - 0.05f, share + 0.05f);
            return car.rb.angularVelocity.Y;
        }

        Assert.True(YawRate(15f) > 0.2f, "forward: turns right");
        Assert.True(YawRate(-15f) < -0.2f, "backward: turns left");
    }

    // The turning factor at a share of top speed: flat beyond the end keys, straight lines between
    // them, whatever order the keys were written in.
    [Theory]
    [InlineData(-3f, 0.6f)]
    [InlineData(-1f, 0.6f)]
    [InlineData(-0.55f, 0.65f)]
    [InlineData(0f, 0.25f)]
    [InlineData(0.05f, 0.4667f)]
    [InlineData(0.15f, 0.9f)]
    [InlineData(0.75f, 0.925f)]
    [InlineData(1f, 0.85f)]
    [InlineData(2.5f, 0.85f)]
    [InlineData(float.NaN, 0.6f)]
    public void TheTurningCurveRunsStraightBetweenItsKeysAndFlatBeyondThem(float ratio, float expected)
    {
        // Between the keys the value is interpolated. The rows at 0, 0.05 and 0.15 lie on one
        // line: a third of the way from 0.25 to 0.9 is 0.25 + 0.65 / 3 = 0.4667. NaN gives the
        // same 0.6 as a ratio below the first key instead of spreading into the turning force.
        var keys = CarModels.Hornet.turningKeys;
        Assert.Equal(expected, new ResponseCurve(keys).Evaluate(ratio), 3);
        // The same keys back to front must give the same answer, so the curve cannot depend on the
        // order it is handed.
        Assert.Equal(expected, new ResponseCurve(Enumerable.Reverse(keys).ToArray()).Evaluate(ratio), 3);
        Assert.Equal(1f, new ResponseCurve().Evaluate(ratio));      // no keys: full turning at any speed
    }

    /// <summary>
    /// With no steering the angle moves toward 0 by returnSpeed * dt: 90 * 0.1 takes 30 down to 21.
    /// At 5 degrees a second one frame is worth 0.083, more than the 0.05 left in the third and
    /// fourth rows, so the angle must stop at 0 rather than cross it. With steering the current
    /// angle is ignored: -0.5 * 30 = -15.
    /// </summary>
    [Theory]
    [InlineData(30f, 0f, 30f, 90f, 0.1f, 21f)]
    [InlineData(30f, 0f, 30f, 5f, 1f / 60f, 30f - 5f / 60f)]
    [InlineData(0.05f, 0f, 30f, 5f, 1f / 60f, 0f)]    // closer than one step: lands exactly on 0
    [InlineData(-0.05f, 0f, 30f, 5f, 1f / 60f, 0f)]
    [InlineData(12f, -0.5f, 30f, 5f, 1f / 60f, -15f)] // held steering sets the angle outright
    public void FrontWheelAngle(float current, float steer, float maxAngle, float returnSpeed, float dt, float expected)
        => Assert.Equal(expected, CarController.SteeringAngle(current, steer, maxAngle, returnSpeed, dt), 4);

    [Fact]
    public void ReleasedSteeringBringsTheFrontWheelsBackToExactlyStraight()
    {
        var (host, car) = CarOnFloor();
        using var _ = host;
        var driver = car.GetComponent<SimpleAIDriver>()!;
        driver.enabled = false; // a switched-off driver holds its steering where the test puts it
        driver.steeringValue = 1f;
        host.Step(2);
        // Full steering reaches the maximum angle outright, without easing in, so equality is
        // exact here.
        Assert.Equal(car.maxSteeringAngle, car.currentSteeringAngle);
        var pivot = car.frontTireParents[0]!.transform;
        // The wheel's pivot must show the same angle as the field; the loose precision covers the
        // trip through a quaternion.
        Assert.Equal(car.maxSteeringAngle, Mathx.ToEuler(pivot.localRotation).Y, 2);

        driver.steeringValue = 0f;
        host.Step(2);
        // Two frames after release the wheels are on their way back but not there, which shows the
        // return is gradual.
        Assert.True(car.currentSteeringAngle > 0f && car.currentSteeringAngle < car.maxSteeringAngle);
        // Full lock divided by the return speed is the time the return takes; the extra 0.1 s
        // covers the last partial step.
        host.RunFor(car.maxSteeringAngle / car.returnSpeed + 0.1f);
        // Exact comparisons on purpose: a return that overshot or crept toward zero would leave a
        // small remainder and fail here.
        Assert.Equal(0f, car.currentSteeringAngle);
        Assert.Equal(Quaternion.Identity, car.frontTireParents[1]!.transform.localRotation);
    }

    /// <summary>
    /// Spins a floating car about the vertical axis and compares what is left after 0.5 s with a
    /// step by step prediction.
    /// </summary>
    [Fact]
    public void AnAirborneCarsSpinIsDampedByTheAirDampingAndTheAirDrag()
    {
        var (host, car, _, _) = FloatingCar();
        using var __ = host;
        var driver = car.GetComponent<SimpleAIDriver>()!;
        driver.enabled = false;
        driver.steeringValue = 0f;
        var rb = car.rb!;
        // The car needs a step in the air before its grounded state and angular drag can be
        // trusted as the starting point of the prediction.
        host.Step();
        Assert.False(car.isGrounded);
        Assert.Equal(car.airAngularDrag, rb.angularDrag);
        rb.angularVelocity = new Vector3(0f, 2f, 0f);
        host.RunFor(0.5f);
        // Each step: the damping torque as an angular acceleration, then the body's angular drag.
        float dt = Time.fixedDeltaTime, w = 2f;
        for (int i = 0; i < 25; i++) w = (w - car.airRotationDampening * w * dt) / (1f + rb.angularDrag * dt);
        Assert.InRange(rb.angularVelocity.Y, w * 0.85f, w * 1.15f);
    }

    /// <summary>
    /// Calls HandleContact directly with a normal, a relative velocity and the other entity, so no
    /// collider is involved and the speed can be set to the exact limit.
    /// </summary>
    [Fact]
    public void AWallHitBouncesOnlyAboveTheMinimumSpeed()
    {
        var (host, car, wall, prop) = FloatingCar();
        using var _ = host;
        var rb = car.rb!;
        Vector3 normal = new(0f, 0f, -1f);

        // A hit at exactly the minimum speed does not bounce, since the limit has to be exceeded;
        // the faster hit on the prop is ignored because of what it touched.
        car.HandleContact(normal, new Vector3(0f, 0f, car.minCollisionSpeed), wall);
        car.HandleContact(normal, new Vector3(0f, 0f, 9f), prop);
        host.Step();
        Assert.Equal(Vector3.Zero, rb.velocity);
        Assert.Equal(BodyConstraints.None, rb.constraints);
        Assert.Equal(0, car.wallHits);                 // the statistics count bounces, not touches

        rb.angularVelocity = new Vector3(0.4f, 2f, -0.3f);   // spinning into the wall: the bounce stops it
        car.HandleContact(normal, new Vector3(0f, 0f, car.minCollisionSpeed + 0.01f), wall);
        // Rotation is frozen and the spin cleared within the call itself, before any step. The
        // vertical axis stays free, so the car can still turn while it is held level.
        Assert.Equal(BodyConstraints.FreezeRotationX | BodyConstraints.FreezeRotationZ, rb.constraints);
        Assert.Equal(Vector3.Zero, rb.angularVelocity);
        Assert.Equal(1, car.wallHits);
        host.Step();
        var dir = CarController.BounceDirection(normal, car.upwardBounceRatio);
        // The bounce is an impulse: the push along the bounce direction plus a fifth of the same
        // force straight up, divided by mass. The floating car has no drag or gravity to blur it.
        var expected = (dir * car.wallBounceForce + Vector3.UnitY * car.wallBounceForce * 0.2f) / rb.mass;
        Assert.True(Vector3.Distance(expected, rb.velocity) < 1e-3f, $"velocity {rb.velocity}, expected {expected}");
    }

    /// <summary>
    /// The contact normal decides whether a hit is on a wall's side. The upright normal and the one
    /// leaning 0.93 upward are refused, while the one leaning 0.45 upward bounces.
    /// </summary>
    [Fact]
    public void OnlyAWallsSideBouncesTheCarAndNeverMoreSteeplyThanASquareHit()
    {
        var (host, car, wall, _) = FloatingCar();
        using var _ = host;
        var rb = car.rb!;
        // The same velocity is used for refused and accepted contacts alike, so speed cannot be
        // what separates them.
        var fast = new Vector3(0f, -12f, 0f);

        car.HandleContact(Vector3.UnitY, fast, wall);                               // landing on its top
        car.HandleContact(Vector3.Normalize(new Vector3(0f, 1f, -0.4f)), fast, wall); // on its top edge
        host.Step();
        Assert.Equal(Vector3.Zero, rb.velocity);
        Assert.Equal(0, car.wallHits);
        Assert.Equal(BodyConstraints.None, rb.constraints);

        // A glancing normal with an upward lean bounces like a square hit on the side.
        car.HandleContact(Vector3.Normalize(new Vector3(0f, 0.5f, -1f)), fast, wall);
        host.Step();
        var dir = CarController.BounceDirection(-Vector3.UnitZ, car.upwardBounceRatio);
        var expected = (dir * car.wallBounceForce + Vector3.UnitY * car.wallBounceForce * 0.2f) / rb.mass;
        Assert.True(Vector3.Distance(expected, rb.velocity) < 1e-3f, $"velocity {rb.velocity}, expected {expected}");

        // A car already rising is lifted only up to the cap, or a light one sails over the walls.
        host.RunFor(0.6f);                           // the first bounce's hold is over
        rb.velocity = new Vector3(0f, 3f, 0f);
        rb.angularVelocity = Vector3.Zero;
        car.HandleContact(-Vector3.UnitZ, fast, wall);
        host.Step();
        // The rise of 3 and the bounce's own lift together must end at the cap, not at their sum.
        Assert.Equal(car.maxBounceUpSpeed, rb.velocity.Y, 2);
    }

    /// <summary>
    /// Sends a real car into a real collider, so the contact arrives from the physics and not from
    /// a direct call. The wall's near face is at z = 11.5, within reach of a car at 15 a second in
    /// the 60 frames allowed.
    /// </summary>
    [Fact]
    public void ACarDrivenIntoAWallIsThrownBackOffIt()
    {
        using var host = new GameTestHost();
        CarController? car = null;
        host.Load(_ =>
        {
            GameTestHost.Floor();
            var wall = new Entity("Wall") { tag = GameTags.Obstacle, layer = GameLayers.Obstacle };
            wall.transform.position = new Vector3(0f, 1.5f, 12f);
            wall.AddComponent<BoxCollider>(c => c.size = new Vector3(60f, 3f, 1f));
            car = GameTestHost.Car(CarModels.Hornet, isPlayer: false, new Vector3(0f, 1.2f, 0f));
        });
        var driver = car!.GetComponent<SimpleAIDriver>()!;
        driver.enabled = false;
        driver.steeringValue = 0f;
        host.RunFor(0.3f);
        car.rb!.velocity = car.transform.forward * 15f;
        // Stops at the first counted hit, so the count of 1 is read before a second contact could
        // add to it.
        for (int i = 0; i < 60 && car.wallHits == 0; i++) host.Step();
        Assert.Equal(1, car.wallHits);
        host.Step(2);
        Assert.True(car.rb.velocity.Z < -3f, $"not thrown back: velocity {car.rb.velocity}");
    }

    /// <summary>
    /// A second hit has to cancel the first hold and start a new one. If the first timer kept
    /// running, it would free the rotation too soon after the second bounce.
    /// </summary>
    [Fact]
    public void TwoWallHitsLeaveOneFreezeTimedFromTheSecond()
    {
        var (host, car, wall, _) = FloatingCar();
        using var __ = host;
        var rb = car.rb!;
        var hit = new Vector3(0f, 0f, 10f);

        car.HandleContact(Vector3.UnitX, hit, wall);
        var first = car.freezeRotationRoutine;
        host.RunFor(0.3f);
        car.HandleContact(-Vector3.UnitX, hit, wall);
        Assert.False(first.IsRunning);
        Assert.True(car.freezeRotationRoutine.IsRunning);

        host.RunFor(0.35f);                          // 0.65 s after the first hit, 0.35 s after the second
        Assert.NotEqual(BodyConstraints.None, rb.constraints);
        // Now 0.55 s after the second hit. With the check above, this places the length of the
        // hold between 0.35 s and 0.55 s.
        host.RunFor(0.2f);
        Assert.Equal(BodyConstraints.None, rb.constraints);
        Assert.False(car.freezeRotationRoutine.IsRunning);
    }

    [Fact]
    public void DegenerateBounceDirectionIsZero()
    {
        // The downward normal and the upward ratio cancel out, leaving no direction to normalise.
        // The result must be zero, since a NaN here would reach the car's velocity.
        Assert.Equal(Vector3.Zero, CarController.BounceDirection(new Vector3(0f, -0.3f, 0f), 0.3f));
        var d = CarController.BounceDirection(new Vector3(-1f, 0f, 0f), 0.3f);
        Assert.Equal(1f, d.Length(), 4);
        Assert.True(d.Y > 0f && d.X < 0f);
    }

    /// <summary>
    /// The spring's length is hit minus radius, and the force is k * (rest - length) / travel. For
    /// the first row (0.5 - 0.35) / 0.3 = 0.5, giving 500. The last row has length 0 and a
    /// compression of 1.67, which is not capped at 1.
    /// </summary>
    [Theory]
    [InlineData(0.7f, 0.5f, 0.35f, 0.3f, 1000f, 500f)]    // a little compressed
    [InlineData(0.85f, 0.5f, 0.35f, 0.3f, 1000f, 0f)]     // at full reach: no push
    [InlineData(0.35f, 0.5f, 0.35f, 0.3f, 1000f, 5000f / 3f)]
    public void SpringForceFollowsCompression(float hit, float rest, float radius, float travel, float k, float expected)
        => Assert.Equal(expected, CarController.SpringForce(hit, rest, radius, travel, k), 2);

    /// <summary>
    /// Pairs each model with both full locks. The id is later used as an index into CarModels.All,
    /// so ids must match positions in that list.
    /// </summary>
    public static TheoryData<int, float> NoseOnWallCases()
    {
        var data = new TheoryData<int, float>();
        foreach (var model in CarModels.All) { data.Add(model.id, 1f); data.Add(model.id, -1f); }
        return data;
    }

    /// <summary>
    /// Starts a car with its nose against a wall under full throttle and full lock, and requires it
    /// to turn at least 60 degrees away within five seconds.
    /// </summary>
    [Theory]
    [MemberData(nameof(NoseOnWallCases))]
    public void ACarWithItsNoseFlushOnAWallAtFullLockGetsFree(int modelId, float steer)
    {
        var model = CarModels.All[modelId];
        using var host = new GameTestHost();
        CarController? car = null;
        host.Load(_ =>
        {
            GameTestHost.Floor();
            var wall = new Entity("Wall") { tag = GameTags.Obstacle, layer = GameLayers.Obstacle };
            // The wall is 1 deep, so its near face sits 0.02 beyond half the body's length: a body
            // 4 long puts the centre at 2.52 and the face at 2.02.
            wall.transform.position = new Vector3(0f, 1.5f, model.bodySize.Z * 0.5f + 0.52f);
            wall.AddComponent<BoxCollider>(c => { c.size = new Vector3(60f, 3f, 1f); c.friction = Skidfire.Game.Content.Arena.ArenaWorld.WallFriction; });
            car = GameTestHost.Car(model, isPlayer: false, new Vector3(0f, 1f, 0f));
        });
        var driver = car!.GetComponent<SimpleAIDriver>()!;
        driver.enabled = false; // a switched-off driver holds its steering where the test puts it
        driver.steeringValue = steer;
        host.RunFor(0.5f);                           // settled on its springs, full throttle into the wall
        Assert.Equal(0, car.wallHits);               // held there a while before the wall throws it off

        float turned = 0f;
        for (int i = 0; i < 60 * 5 && turned < 60f; i++)
        {
            host.Step();
            var forward = car.transform.forward;
            // Angle between the car's level heading and the wall's direction, without a sign so
            // both locks count alike. The floor on the length avoids dividing by zero when the car
            // points straight up, and the clamp keeps rounding from handing Acos a value beyond 1.
            turned = MathF.Acos(Math.Clamp(forward.Z / MathF.Max(new Vector2(forward.X, forward.Z).Length(), 1e-6f), -1f, 1f)) * Mathx.Rad2Deg;
        }
        Assert.True(turned >= 60f, $"{model.name} steering {steer} turned only {turned:F0}° off the wall in 5 s");
        // Getting free must not mean sinking through the floor or climbing the wall, whose top is
        // at 3.
        Assert.True(car.transform.position.Y > 0.2f && car.transform.position.Y < 3f, $"{model.name} at {car.transform.position}");
    }

    [Fact]
    public void APlayerCarWithoutTouchSteeringReportsItOnceAndComputerCarsNeedNone()
    {
        var host = new GameTestHost();
        using var _ = host;
        host.Load(_ =>
        {
            GameTestHost.Floor();
            // Clearing isEnemy during the load, before the first step, makes this a player's car
            // without touch steering. The second car keeps its flag and must log nothing.
            GameTestHost.Car(CarModels.Hornet, isPlayer: false, new Vector3(0f, 1.2f, 0f)).isEnemy = false;
            GameTestHost.Car(CarModels.Viper, isPlayer: false, new Vector3(10f, 1.2f, 0f));
        });
        host.RunFor(0.5f);
        // Half a second is about thirty frames, so a count of 1 also shows the message is not
        // repeated each frame.
        Assert.Equal(1, host.CountLogged("CarController not found in parent objects!"));
    }
}
