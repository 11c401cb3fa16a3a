using System.Numerics;
using Raylib_cs;
using Skidfire.Engine.UI;
using Rect = Skidfire.Engine.UI.Rect;

namespace Skidfire.Desktop.UI;

/// <summary>
/// Where one UI element lands in the window: an affine map from its local space (y up) to window
/// pixels (y down). Unturned elements are drawn straight in pixels, snapped for crisp edges and text;
/// turned ones go through the GL matrix stack and are drawn in their own units.
/// </summary>
internal struct DrawFrame
{
    // window = (a*u + c*v + tx, b*u + d*v + ty) with (u, v) = (local x, -local y)
    public float a, b, c, d, tx, ty;
    private bool pushed;

    public static DrawFrame FromWorld(in Matrix4x4 m, float screenHeight) => new()
    {
        a = m.M11, b = -m.M12, c = -m.M21, d = m.M22, tx = m.M41, ty = screenHeight - m.M42,
    };

    /// <summary>From three projected points: the element's origin and one local unit along x and y.</summary>
    public static DrawFrame FromPoints(Vector2 origin, Vector2 unitX, Vector2 unitY, float screenHeight)
    {
        var x = unitX - origin;
        var y = unitY - origin;
        return new DrawFrame { a = x.X, b = -x.Y, c = -y.X, d = y.Y, tx = origin.X, ty = screenHeight - origin.Y };
    }

    /// <summary>The same frame shrunk or grown by k about a window point (a pressed button).</summary>
    public readonly DrawFrame ScaledAbout(Vector2 p, float k) => new()
    {
        a = a * k, b = b * k, c = c * k, d = d * k, tx = p.X + (tx - p.X) * k, ty = p.Y + (ty - p.Y) * k,
    };

    public readonly bool axisAligned => MathF.Abs(b) < 1e-4f && MathF.Abs(c) < 1e-4f && a > 0 && d > 0;

    /// <summary>A local point in window pixels.</summary>
    public readonly Vector2 ToWindow(float lx, float ly) => new(a * lx - c * ly + tx, b * lx - d * ly + ty);

    public readonly bool degenerate => MathF.Abs(a * d - b * c) < 1e-8f;

    /// <summary>Starts drawing in this frame; every call below takes draw-space values from P, R and L.</summary>
    public void Begin()
    {
        pushed = !axisAligned;
        if (!pushed) return;
        float sx = MathF.Sqrt(a * a + b * b);
        float sy = sx > 1e-8f ? (a * d - b * c) / sx : 0f;
        Rlgl.PushMatrix();
        Rlgl.Translatef(tx, ty, 0);
        Rlgl.Rotatef(MathF.Atan2(b, a) * 180f / MathF.PI, 0, 0, 1);
        Rlgl.Scalef(sx, sy, 1);
    }

    public void End()
    {
        if (pushed) Rlgl.PopMatrix();
        pushed = false;
    }

    public readonly bool direct => !pushed;

    /// <summary>Pixels per local unit vertically (font rasterising size).</summary>
    public readonly float pixelScale
    {
        get
        {
            float sx = MathF.Sqrt(a * a + b * b);
            return sx > 1e-8f ? MathF.Abs((a * d - b * c) / sx) : 0f;
        }
    }

    public readonly Vector2 P(float lx, float ly) => direct ? new(a * lx + tx, -d * ly + ty) : new(lx, -ly);

    public readonly Rectangle R(Rect r)
        => direct ? new Rectangle(a * r.xMin + tx, -d * r.yMax + ty, a * r.width, d * r.height)
                  : new Rectangle(r.xMin, -r.yMax, r.width, r.height);

    public readonly float L(float units) => direct ? units * MathF.Min(a, d) : units;
}
