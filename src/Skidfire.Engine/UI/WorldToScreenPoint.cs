using System.Numerics;

namespace Skidfire.Engine.UI;

/// <summary>
/// Projects a world point to the screen (pixels, origin bottom-left, y up) through the camera that
/// draws the scene; false when the point is behind it. Set by whoever owns the camera, so that
/// world-space canvases (bars over cars) can be drawn.
/// </summary>
public delegate bool WorldToScreenPoint(Vector3 world, out Vector2 screen);
