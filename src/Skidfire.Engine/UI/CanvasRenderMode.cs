namespace Skidfire.Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Covers the screen; scaled from the reference resolution; its world space is screen pixels.</summary>
    ScreenSpaceOverlay,
    /// <summary>Lives in the scene like any entity (a health bar over a car); drawn through the camera.</summary>
    WorldSpace,
}
