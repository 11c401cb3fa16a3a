using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Cameras;

namespace Skidfire.Game.Vehicles;

/// <summary>
/// The arena's chase camera: the engine's follow rig, keeping the world offset the camera had from
/// the car when following began, stepping with the physics. The offset is fixed in the world: the
/// camera does not swing round behind the car when it turns.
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

    protected override void Start()
    {
        if (carTransform.IsAlive()) TakeOffset();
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
