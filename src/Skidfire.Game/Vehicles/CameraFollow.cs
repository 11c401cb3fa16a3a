using System.Numerics;
using Skidfire.Engine;

namespace Skidfire.Game.Vehicles;

/// <summary>
/// Keeps the arena camera at the world offset it had from the car when following began, easing its
/// position and turning smoothly to look at the car. The offset is fixed in the world: the camera does
/// not swing round behind the car when it turns.
/// </summary>
public class CameraFollow : Component
{
    public Transform? carTransform;
    public float followSpeed = 2f;
    public float lookSpeed = 5f;
    public Vector3 initialCameraPosition;
    public Vector3 initialCarPosition;
    public Vector3 absoluteInitCameraPosition;

    private bool hasOffset;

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
        hasOffset = true;
    }

    protected override void FixedUpdate()
    {
        if (!hasOffset || !carTransform.IsAlive()) return;
        float t = Time.fixedDeltaTime;
        Vector3 carPosition = carTransform.position;

        Vector3 toCar = carPosition - transform.position;
        if (toCar.LengthSquared() > 1e-8f)
        {
            var target = Mathx.LookRotation(toCar, Mathx.Up);
            transform.rotation = Quaternion.Slerp(transform.rotation, target, Mathx.Clamp01(lookSpeed * t));
        }

        Vector3 targetPosition = carPosition + absoluteInitCameraPosition;
        transform.position += (targetPosition - transform.position) * Mathx.Clamp01(followSpeed * t);
    }
}
