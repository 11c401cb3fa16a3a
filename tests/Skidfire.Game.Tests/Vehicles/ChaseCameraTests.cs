/*
 * Runs the following camera with a real car in a game host and checks where it ends up in chase
 * and fixed mode. The shared helper builds floor, car and camera and steps one frame; a test then
 * calls Follow, lets simulated time pass and compares camera and car transforms. The mode comes
 * from the host's GameSettings, so the chase tests set it before the scene is loaded, while the
 * fixed test sets no mode at all.
 */
using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Input;
using Skidfire.Engine.Rendering;
using Skidfire.Game.Content.Cars;
using Skidfire.Game.Settings;
using Skidfire.Game.Vehicles;

namespace Skidfire.Game.Tests.Vehicles;

public class ChaseCameraTests
{
    /// <summary>Where the car is across the camera's view: + is right of the centre line.</summary>
    private static float ScreenRight(CameraFollow cam, Vector3 point)
    {
        // The inverse rotation turns the world offset into the camera's own axes, where X is to
        // the right and Z is depth.
        var local = Vector3.Transform(point - cam.transform.position, Quaternion.Inverse(cam.transform.rotation));
        // Dividing by depth gives a screen-like position: 1 unit right at depth 10 is 0.1. The 0.1
        // floor avoids dividing by zero and keeps the sign of X when the point is level with the
        // camera or behind it.
        return local.X / MathF.Max(0.1f, local.Z);
    }

    /// <summary>A Hornet on a floor with a following camera 10 behind the origin, one frame in.</summary>
    private static (CarController car, CameraFollow cam) CarAndCamera(GameTestHost host, float heading, float cameraHeight, Action<CameraFollow>? setUp = null)
    {
        CarController? car = null;
        CameraFollow? cam = null;
        host.Load(_ =>
        {
            GameTestHost.Floor(400f);
            car = GameTestHost.Car(CarModels.Hornet, isPlayer: true, new Vector3(0f, 1.2f, 0f), heading);
            var camera = new Entity("Camera");
            camera.transform.position = new Vector3(0f, cameraHeight, -10f);
            camera.AddComponent<Camera>();
            cam = setUp is null ? camera.AddComponent<CameraFollow>() : camera.AddComponent<CameraFollow>(setUp);
        });
        host.Step();
        return (car!, cam!);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(180f)]
    [InlineData(270f)]
    public void InTheChaseCameraARightInputMovesTheCarRightOnScreenWhicheverWayItFaces(float heading)
    {
        using var host = new GameTestHost();
        GameSettings.For(host.Host).Set(GameSetting.CameraMode, (int)CameraMode.Chase);
        var (car, cam) = CarAndCamera(host, heading, cameraHeight: 5f);
        cam.Follow(car.transform);
        host.RunFor(2f);
        // Behind the car and looking its way, whatever its heading.
        Assert.True(Vector3.Dot(cam.transform.forward, CameraFollow.ChaseDirection(car.transform.forward)) > 0.8f);
        // Measured after the camera has settled, so the later rise comes from the key; the 0.02
        // margin is about 0.2 units at depth 10.
        float before = ScreenRight(cam, car.transform.position);

        host.Input.HoldKey(KeyCode.D);
        host.RunFor(0.5f);
        float after = ScreenRight(cam, car.transform.position);
        Assert.True(after > before + 0.02f, $"heading {heading}: {before} → {after}");
    }

    // The options' distance and height are in tenths of a unit; the chase camera settles that far
    // behind and above the car and looks a little ahead of it.
    [Theory]
    [InlineData(120f, 80, 30)]
    [InlineData(300f, 150, 90)]
    public void TheChaseCameraSettlesAtTheChosenDistanceAndHeightLookingAheadOfTheCar(float heading, int distance, int height)
    {
        using var host = new GameTestHost();
        var settings = GameSettings.For(host.Host);
        settings.Set(GameSetting.CameraMode, (int)CameraMode.Chase);
        settings.Set(GameSetting.CameraDistance, distance);
        settings.Set(GameSetting.CameraHeight, height);
        var (car, cam) = CarAndCamera(host, heading, cameraHeight: 5f, c => c.lookAtOffset = new Vector3(0f, 1.5f, 0f));
        car.LockCars();                               // standing still, so the camera can settle
        cam.Follow(car.transform);
        host.RunFor(4f);

        var ahead = CameraFollow.ChaseDirection(car.transform.forward);
        var offset = cam.transform.position - car.transform.position;
        // Tenths become units: 80 and 30 mean 8 behind along the flattened heading and 3 above.
        var expected = -ahead * (distance / 10f) + Vector3.UnitY * (height / 10f);
        Assert.True(Vector3.Distance(expected, offset) < 0.05f, $"camera at {offset} from the car, expected {expected}");
        var look = Vector3.Normalize(car.transform.position + ahead * CameraFollow.ChaseLookAhead + Vector3.UnitY * 1.5f - cam.transform.position);
        // A dot product of 0.99995 allows roughly half a degree of error.
        Assert.True(Vector3.Dot(look, cam.transform.forward) > 0.99995f, $"looks along {cam.transform.forward}, expected {look}");
    }

    [Fact]
    public void TheFixedCameraIsTheDefaultAndKeepsItsWorldOffset()
    {
        using var host = new GameTestHost();
        var (car, cam) = CarAndCamera(host, 90f, cameraHeight: 6f);
        cam.Follow(car.transform);
        // Changed after the camera exists, so the last assertion shows that a running camera picks
        // up a new field of view.
        GameSettings.For(host.Host).Set(GameSetting.FieldOfView, 75);
        host.RunFor(1f);
        Assert.Equal(cam.absoluteInitCameraPosition, cam.followOffset);
        Assert.Equal(75f, cam.GetComponent<Camera>()!.fieldOfView);
    }
}
