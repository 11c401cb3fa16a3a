using System.Numerics;

namespace Skidfire.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its transform's forward (+z) with its up (+y). Screen points are
/// in pixels with (0, 0) at the bottom-left corner and z the distance in front of the camera.
/// </summary>
public sealed class Camera : RenderComponent
{
    public static readonly Color DefaultSkyColor = Color.Hex("#8ECDF5");

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;

    /// <summary>Clear colour of the view: the sky.</summary>
    public Color backgroundColor = DefaultSkyColor;

    /// <summary>The running host's main camera: the enabled one tagged "MainCamera", else the first enabled one.</summary>
    public static Camera? main
    {
        get
        {
            var host = Hosting.GameHost.Current;
            return host is null ? null : RenderWorld.Of(host).mainCamera;
        }
    }

    public int pixelWidth => world.screenWidth;
    public int pixelHeight => world.screenHeight;
    public float aspect => pixelWidth / (float)pixelHeight;

    private float FocalLength => 1f / MathF.Tan(Mathx.Clamp(fieldOfView, 1f, 179f) * 0.5f * Mathx.Deg2Rad);

    /// <summary>Pixel position of a world point (y up from the bottom); z is its depth, negative behind the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        var local = Vector3.Transform(worldPoint - transform.position, Quaternion.Inverse(transform.rotation));
        float z = local.Z;
        float f = FocalLength;
        float d = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
        float nx = local.X * f / aspect / d, ny = local.Y * f / d;
        return new Vector3((nx + 1f) * 0.5f * pixelWidth, (ny + 1f) * 0.5f * pixelHeight, z);
    }

    /// <summary>Viewport position (0..1 across and up) of a world point; z is its depth.</summary>
    public Vector3 WorldToViewportPoint(Vector3 worldPoint)
    {
        var s = WorldToScreenPoint(worldPoint);
        return new Vector3(s.X / pixelWidth, s.Y / pixelHeight, s.Z);
    }

    /// <summary>The ray from the near plane through a pixel (y up from the bottom).</summary>
    public Ray ScreenPointToRay(Vector3 screenPoint)
    {
        float f = FocalLength;
        float nx = screenPoint.X / pixelWidth * 2f - 1f, ny = screenPoint.Y / pixelHeight * 2f - 1f;
        var local = new Vector3(nx * aspect / f, ny / f, 1f);
        var dir = Vector3.Normalize(Vector3.Transform(local, transform.rotation));
        return new Ray(transform.position + dir * (nearClipPlane / Vector3.Normalize(local).Z), dir);
    }

    public Ray ScreenPointToRay(Vector2 screenPoint) => ScreenPointToRay(new Vector3(screenPoint, 0f));
}
