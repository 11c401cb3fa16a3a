using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Cameras;
using Skidfire.Engine.Rendering;
using Skidfire.Game.Settings;

namespace Skidfire.Game.Vehicles;

/// <summary>
/// The arena's chase camera: the engine's follow rig, keeping the world offset the camera had from
/// the car when following began, stepping with the physics. The offset is fixed in the world: the
/// camera does not swing round behind the car when it turns. The player can choose the other
/// camera in the options: it swings round behind the car (at the chosen distance and height), so
/// steering right always turns right on screen. The field of view is the player's too.
/// </summary>
public class CameraFollow : FollowCamera
{
    /// <summary>Further than a car drives in one physics step by a wide margin: a respawn, not a drive.</summary>
    public const float RespawnJump = 6f;

    public Vector3 initialCameraPosition;
    public Vector3 initialCarPosition;
    public Vector3 absoluteInitCameraPosition;

    public CameraFollow()
    {
        followSpeed = 2f;
        lookSpeed = 5f;
        lookAtOffset = Vector3.Zero;
        stepWithPhysics = true;
        snapDistance = RespawnJump;
        follow = null;
    }

    /// <summary>The followed car; the camera looks at it too.</summary>
    public Transform? carTransform
    {
        get => follow;
        set => SetTarget(value);
    }

    /// <summary>The chase camera looks this far ahead of the car, so the car sits low in the view.</summary>
    public const float ChaseLookAhead = 3f;

    private Camera? lens;
    // The aim the scene gave the fixed camera, put back when the player leaves the chase camera.
    private Vector3 fixedLookAt;

    protected override void Start()
    {
        lens = GetComponent<Camera>();
        fixedLookAt = lookAtOffset;
        if (carTransform.IsAlive()) TakeOffset();
        ApplySettings();
    }

    protected override void FixedUpdate()
    {
        ApplySettings();
        base.FixedUpdate();
    }

    /// <summary>The camera mode, distance, height and field of view from the options, read every step so a change shows at once.</summary>
    private void ApplySettings()
    {
        var settings = GameSettings.Current;
        if (lens.IsAlive()) lens.fieldOfView = settings.Get(GameSetting.FieldOfView);
        var car = carTransform;
        if (settings.Get(GameSetting.CameraMode) != (int)CameraMode.Chase || !car.IsAlive())
        {
            followOffset = absoluteInitCameraPosition;
            lookAtOffset = fixedLookAt;
            return;
        }
        var ahead = ChaseDirection(car.forward);
        followOffset = -ahead * (settings.Get(GameSetting.CameraDistance) / 10f) + Mathx.Up * (settings.Get(GameSetting.CameraHeight) / 10f);
        lookAtOffset = ahead * ChaseLookAhead + Mathx.Up * fixedLookAt.Y;
    }

    /// <summary>The car's heading on the floor; a car on its nose or side keeps the camera level.</summary>
    public static Vector3 ChaseDirection(Vector3 forward)
    {
        var flat = new Vector3(forward.X, 0f, forward.Z);
        return flat.LengthSquared() > 1e-4f ? Vector3.Normalize(flat) : Vector3.UnitZ;
    }

    /// <summary>
    /// Follows <paramref name="car"/> from now on, keeping the camera's current offset from it. Car
    /// spawning calls this for the player's car, which only exists once the arena has started.
    /// </summary>
    public void Follow(Transform car)
    {
        carTransform = car;
        TakeOffset();
    }

    private void TakeOffset()
    {
        initialCameraPosition = transform.position;
        initialCarPosition = carTransform!.position;
        absoluteInitCameraPosition = initialCameraPosition - initialCarPosition;
        followOffset = absoluteInitCameraPosition;
    }
}
