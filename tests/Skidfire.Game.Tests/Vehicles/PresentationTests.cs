/*
 * Covers what the player sees around the car: the fixed camera, the blob shadow, the burnout shake
 * and billboards. Each test builds a small scene in a game host, moves entities by hand or calls
 * the code under test, then steps frames before reading transforms, because the components do
 * their work during a step. Two shake tests form a pair: one has a CamShakes holder and expects no
 * log message, the other has none and expects the message while the burnout still runs.
 */
using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Feedback;
using Skidfire.Engine.Rendering;
using Skidfire.Game.Content.Cars;
using Skidfire.Game.Vehicles;

namespace Skidfire.Game.Tests.Vehicles;

public class PresentationTests
{
    [Fact]
    public void TheCameraKeepsItsWorldOffsetWhileTheCarDrivesACircle()
    {
        var host = new GameTestHost();
        using var _ = host;
        Entity? car = null;
        CameraFollow? follow = null;
        var offset = new Vector3(0f, 5f, -10f);
        host.Load(_ =>
        {
            car = new Entity("Car");
            car.transform.position = new Vector3(20f, 0.8f, 0f);
            var camera = new Entity("Camera");
            camera.transform.position = car.transform.position + offset;
            follow = camera.AddComponent<CameraFollow>(f => f.carTransform = car.transform);
        });
        host.Step();
        Assert.Equal(offset, follow!.absoluteInitCameraPosition);

        // Half a circle of radius 20 at 6 units a second, the car turning with its path.
        float angle = 0f;
        float worst = 0f;
        for (int i = 0; i < 630; i++)
        {
            // Angle per frame is speed over radius over 60 frames: 0.005 radians. 630 frames give
            // 3.15, just past half a circle.
            angle += 6f / 20f / 60f;
            // The yaw is negated because a positive yaw turns +Z toward +X, while this path starts
            // at +X and runs toward +Z.
            car!.transform.SetPositionAndRotation(new Vector3(20f * MathF.Cos(angle), 0.8f, 20f * MathF.Sin(angle)), Mathx.Euler(0f, -angle * Mathx.Rad2Deg, 0f));
            host.Step();
            worst = MathF.Max(worst, Vector3.Distance(follow.transform.position - car.transform.position, offset));
        }
        // Smoothing at rate followSpeed trails a steadily moving target by about speed /
        // followSpeed, here with 0.5 to spare.
        Assert.True(worst < 6f / follow.followSpeed + 0.5f, $"lagged {worst} behind");
        host.RunFor(5f);
        Assert.True(Vector3.Distance(follow.transform.position - car!.transform.position, offset) < 0.01f);
        // Still looking at the car from the same side: the camera did not swing round behind it.
        var toCar = Vector3.Normalize(car.transform.position - follow.transform.position);
        Assert.True(Vector3.Dot(follow.transform.forward, toCar) > 0.999f);
        // From offset (0, 5, -10) the view's Z is 10 / 11.18, about 0.89. The car now heads toward
        // -Z, so a camera that had swung behind it would give a negative value.
        Assert.True(follow.transform.forward.Z > 0.8f);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(2.5f, 1.5f)]
    [InlineData(5f, 2f)]
    public void TheShadowGrowsWithHeight(float height, float factor)
    {
        // The factor runs linearly from 1 on the floor to 2 at the height limit of 5, so 2.5 gives
        // 1.5 and X and Z become 3 and 4.5. Y is untouched, and the limit itself still yields a
        // scale rather than null.
        var scale = Shadow.ScaleAt(height, 5f, 2f, new Vector3(2f, 0.5f, 3f));
        Assert.Equal(new Vector3(2f * factor, 0.5f, 3f * factor), scale!.Value);
    }

    [Fact]
    public void AShadowVanishesHighUpAndComesBackAtItsSizeOnTheFloor()
    {
        var host = new GameTestHost();
        using var _ = host;
        Entity? car = null, sprite = null;
        host.Load(_ =>
        {
            car = new Entity("Car");
            // The sprite is a child of the car, so its world position must be corrected to stay at
            // 0.01 while the car rises.
            sprite = new Entity("Shadow", car.transform);
            sprite.transform.localScale = new Vector3(2f, 1f, 3f);
            sprite.AddComponent<BlobShadow>();
            car.AddComponent<Shadow>(s => s.shadowSprite = sprite);
        });
        host.Step();
        car!.transform.position = new Vector3(4f, 2.5f, -3f);
        host.Step();
        Assert.Equal(new Vector3(3f, 1f, 4.5f), sprite!.transform.localScale);
        Assert.True(Vector3.Distance(new Vector3(4f, 0.01f, -3f), sprite.transform.position) < 1e-4f);

        car.transform.position = new Vector3(4f, 6f, -3f);
        host.Step();
        Assert.False(sprite.activeSelf);

        car.transform.position = new Vector3(1f, 0f, 1f);
        host.Step();
        Assert.True(sprite.activeSelf);
        // The size is worked out from the starting scale, not from the last one; otherwise the
        // earlier growth to (3, 1, 4.5) would remain.
        Assert.Equal(new Vector3(2f, 1f, 3f), sprite.transform.localScale);

        car.transform.position = new Vector3(1f, -0.5f, 1f);   // below the floor
        host.Step();
        Assert.False(sprite.activeSelf);
    }

    [Fact]
    public void ASecondShakeHolderRemovesItselfAndTheFirstPlaysTheBurnoutShake()
    {
        var host = new GameTestHost();
        using var _ = host;
        Entity? second = null, camera = null, first = null;
        FeedbackPlayer? shake = null;
        host.Load(_ =>
        {
            camera = new Entity("Camera");
            first = new Entity("Shakes");
            // The shake's target is the camera, while the player component sits on its own entity;
            // the last assertion checks that this entity stays put.
            shake = CamShakes.MakeBurnOutShake(first, camera.transform);
            first.AddComponent<CamShakes>(c => c.BurnOutCamShake = shake);
            second = new Entity("More shakes");
            second.AddComponent<CamShakes>();
        });
        host.Step();
        Assert.False(second.IsAlive());
        CamShakes.PlayBurnOutCamShake();
        Assert.True(shake!.isPlaying);
        Assert.False(host.Logged("Check the haptics bruh"));

        // The camera itself shakes: a sharp kick at once, a low rumble through the countdown, then rest.
        float Off() => camera!.transform.localPosition.Length();
        float kick = 0f;
        // The peak over 15 frames is kept because a single sample of an oscillating shake could
        // fall near zero.
        for (int i = 0; i < 15; i++) { host.Step(); kick = MathF.Max(kick, Off()); }
        Assert.True(kick > 0.05f, $"the kick moved the camera only {kick}");
        host.RunFor(1.25f);                           // 1.5 s in: the rumble goes on
        Assert.InRange(Off(), 1e-4f, 0.07f);
        // This brings the total to 3.1 s, past the end of the shake.
        host.RunFor(1.6f);
        Assert.True(Off() < 1e-5f, $"the camera stays off its place by {Off()}");
        Assert.Equal(Vector3.Zero, first!.transform.localPosition);
    }

    [Fact]
    public void WithoutAShakeHolderThePlayerBurnoutReportsItAndGoesOn()
    {
        var host = new GameTestHost();
        using var _ = host;
        CarController? car = null;
        host.Load(_ =>
        {
            GameTestHost.Floor();
            car = GameTestHost.Car(CarModels.Hornet, isPlayer: true, new Vector3(0f, 1.2f, 0f));
        });
        host.Step();
        car!.StartBurnout();
        Assert.True(host.Logged("Check the haptics bruh"));
        Assert.True(car.isBurnoutActive);
        // Progress must reach exactly 1 and stay there, even though no shake was played.
        host.RunFor(1.6f);
        Assert.Equal(1f, car.burnoutProgress);
    }

    [Fact]
    public void ABillboardFacesTheWayTheCameraLooks()
    {
        var host = new GameTestHost();
        using var _ = host;
        Entity? bar = null, camera = null;
        host.Load(_ =>
        {
            camera = new Entity("Main Camera") { tag = "MainCamera" };
            camera.AddComponent<Camera>();
            camera.transform.position = new Vector3(3f, 10f, -12f);
            camera.transform.LookAt(Vector3.Zero);
            bar = new Entity("Health bar");
            bar.transform.position = new Vector3(-6f, 2f, 4f);
            bar.AddComponent<Billboard>();
        });
        host.Step(2);
        // The bar takes the camera's view direction instead of turning toward the camera's
        // position, which would give a different direction from this off-centre spot.
        Assert.True(Vector3.Dot(bar!.transform.forward, camera!.transform.forward) > 0.9999f);
    }
}
