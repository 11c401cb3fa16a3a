namespace Skidfire.Game.Settings;

/// <summary>Which way the arena camera follows the player's car (the stored value of the camera setting).</summary>
public enum CameraMode
{
    /// <summary>The offset it had when the match started, fixed in the world.</summary>
    Fixed = 0,
    /// <summary>Swings round behind the car, so steering right always turns right on screen.</summary>
    Chase = 1,
}
