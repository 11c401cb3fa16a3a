using Skidfire.Engine;
using Skidfire.Engine.Input;
using Skidfire.Game.Bindings;

namespace Skidfire.Game.Vehicles;

/// <summary>
/// Turns the player's finger into a steering value: drag sideways from where the finger touched down,
/// full lock at half a screen width. The tilt mode steers from the device's sideways acceleration.
/// On the desktop, while no finger is down, the steering keys or a gamepad stick steer instead (the
/// value <see cref="Controls.steering"/> composes from the bindings); a finger always wins.
/// </summary>
public class TouchInput : Component
{
    public bool Touch = true;
    public float tiltSensitivity = 2f;
    public float dragValue;
    public float touchOriginX;

    // True while the keys or the stick own the value, until it has come back to straight.
    private bool desktopSteering;

    protected override void Update()
    {
        if (Touch) ReadTouch();
        else dragValue = TiltValue(Input.acceleration.X, tiltSensitivity, Time.deltaTime);
    }

    private void ReadTouch()
    {
        // The desktop's fire key arrives as a quick virtual tap; it is not a finger and must not
        // straighten the wheels the keys are holding.
        if (Input.touchCount == 0 || Input.GetTouch(0).isVirtual)
        {
            var controls = Controls.Current;
            if (controls.steeringTarget != 0f) desktopSteering = true;
            if (!desktopSteering) return;
            dragValue = controls.steering;
            if (controls.steeringTarget == 0f && dragValue == 0f) desktopSteering = false;
            return;
        }
        desktopSteering = false;

        var touch = Input.GetTouch(0);
        switch (touch.phase)
        {
            case TouchPhase.Began:
                touchOriginX = touch.position.X;
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                dragValue = DragValue(touch.position.X, touchOriginX, Screen.width);
                break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                dragValue = 0f;
                break;
        }
    }

    /// <summary>Steering for a finger at <paramref name="x"/> that touched down at <paramref name="originX"/>.</summary>
    public static float DragValue(float x, float originX, float screenWidth)
    {
        if (screenWidth <= 0f) return 0f;
        return Mathx.Clamp((x - originX) / (screenWidth * 0.5f), -1f, 1f);
    }

    /// <summary>
    /// Tilt steering: the scaled acceleration, let only partway past full lock (by ten times the frame
    /// time) so a hard tilt does not snap to its raw value.
    /// </summary>
    public static float TiltValue(float accelerationX, float sensitivity, float deltaTime)
    {
        float b = accelerationX * sensitivity;
        float c = Mathx.Clamp(b, -1f, 1f);
        return c + (b - c) * Mathx.Clamp01(10f * deltaTime);
    }
}
