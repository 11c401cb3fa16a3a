/*
 * Turns an image shape into raylib primitives fitted to a rectangle. Draw picks a routine by
 * shape; the routines place their points as fractions of the rectangle and end in rectangles,
 * lines, Tri, or unit circles and rings stretched by an rlgl matrix. UiLayer also calls Ellipse
 * and RingArc directly for radial fills. Later calls paint over earlier ones, so the order inside
 * Coin, Crown and Hand is part of the picture. Nothing is kept between calls except two fixed
 * colours.
 */
using System.Numerics;
using Raylib_cs;
using Skidfire.Engine.UI;
using RlColor = Raylib_cs.Color;

namespace Skidfire.Desktop.UI;

/// <summary>
/// Draws the images' procedural shapes into a draw-space rectangle (y down). Coins and crowns are
/// gold tinted by the image colour, so a white image shows plain gold.
/// </summary>
internal static class ShapePainter
{
    public static readonly RlColor Gold = new(0xFF, 0xC3, 0x00, 0xFF);

    /// <summary>
    /// The radius matters only to RoundedRect and the thickness only to Ring; both are in the same
    /// units as the rectangle. A shape without a case of its own is drawn as a plain rectangle.
    /// </summary>
    public static void Draw(ImageShape shape, Rectangle r, float radius, float thickness, RlColor c)
    {
        // The helpers divide by or scale with these sizes, so an empty or inverted rectangle ends
        // here, as does a fully transparent colour.
        if (r.Width <= 0 || r.Height <= 0 || c.A == 0) return;
        var centre = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        switch (shape)
        {
            case ImageShape.Rect: Raylib.DrawRectangleRec(r, c); break;
            case ImageShape.RoundedRect: Rounded(r, radius, c); break;
            case ImageShape.Circle: Ellipse(centre, r.Width * 0.5f, r.Height * 0.5f, 0, 360, c); break;
            case ImageShape.Ring: Ring(centre, r.Width * 0.5f, r.Height * 0.5f, thickness, c); break;
            case ImageShape.Arrow: Arrow(r, c); break;
            case ImageShape.Triangle:
                Tri(new(centre.X, r.Y), new(r.X, r.Y + r.Height), new(r.X + r.Width, r.Y + r.Height), c);
                break;
            case ImageShape.Coin: Coin(centre, r.Width * 0.5f, r.Height * 0.5f, c); break;
            case ImageShape.Crown: Crown(r, c); break;
            case ImageShape.Star: Star(centre, r.Width * 0.5f, r.Height * 0.5f, c); break;
            case ImageShape.Gear: Gear(centre, r.Width * 0.5f, r.Height * 0.5f, c); break;
            case ImageShape.Check: Check(r, c); break;
            case ImageShape.Cross: Cross(r, c); break;
            case ImageShape.Chevron: Chevron(r, c); break;
            case ImageShape.Diamond:
                // The corners run round the outline from the top, as Quad needs.
                Quad(new(centre.X, r.Y), new(r.X + r.Width, centre.Y), new(centre.X, r.Y + r.Height), new(r.X, centre.Y), c);
                break;
            case ImageShape.CurvedArrow: CurvedArrow(r, c); break;
            case ImageShape.Hand: Hand(r, c); break;
            default: Raylib.DrawRectangleRec(r, c); break;
        }
    }

    /// <summary>
    /// Converts a corner radius to raylib's roundness, the share of half the shorter side: a 40 by
    /// 20 rectangle with radius 5 gives 2 * 5 / 20 = 0.5. A radius of half the shorter side or more
    /// is clamped to 1, which makes a pill.
    /// </summary>
    public static void Rounded(Rectangle r, float radius, RlColor c)
    {
        float shortSide = MathF.Min(r.Width, r.Height);
        float roundness = shortSide > 0 ? Math.Clamp(2f * radius / shortSide, 0f, 1f) : 0f;
        if (roundness <= 0.001f) Raylib.DrawRectangleRec(r, c);
        else Raylib.DrawRectangleRounded(r, roundness, 0, c);
    }

    /// <summary>An ellipse or a pie of it; angles in degrees, clockwise on screen from +x.</summary>
    public static void Ellipse(Vector2 centre, float rx, float ry, float startDeg, float endDeg, RlColor c)
    {
        if (rx <= 0 || ry <= 0) return;
        // Counted from the real radius here, because raylib is given a circle of radius 1 and
        // cannot tell how large it will appear.
        int segments = Segments(MathF.Max(rx, ry), endDeg - startDeg);
        Rlgl.PushMatrix();
        Rlgl.Translatef(centre.X, centre.Y, 0);
        // The scale is applied to points before the translation, so the unit circle is stretched
        // about its own centre and then moved into place.
        Rlgl.Scalef(rx, ry, 1);
        Raylib.DrawCircleSector(Vector2.Zero, 1f, startDeg, endDeg, segments, c);
        Rlgl.PopMatrix();
    }

    private static void Ring(Vector2 centre, float rx, float ry, float thickness, RlColor c)
        => RingArc(centre, rx, ry, thickness, 0, 360, c);

    /// <summary>Part of a ring; angles in degrees, clockwise on screen from +x.</summary>
    public static void RingArc(Vector2 centre, float rx, float ry, float thickness, float startDeg, float endDeg, RlColor c)
    {
        // The angles must increase: an arc running the other way has to be passed with its ends
        // swapped, or nothing is drawn.
        if (rx <= 0 || ry <= 0 || endDeg <= startDeg) return;
        // The hole is a fraction of the unit ring, measured on the smaller radius: radii 40 and 20
        // with thickness 5 give 0.75, a band 5 wide at top and bottom but 10 at the sides. A
        // thickness of the smaller radius or more closes the hole.
        float inner = Math.Clamp(1f - thickness / MathF.Min(rx, ry), 0f, 1f);
        Rlgl.PushMatrix();
        Rlgl.Translatef(centre.X, centre.Y, 0);
        Rlgl.Scalef(rx, ry, 1);
        Raylib.DrawRing(Vector2.Zero, inner, 1f, startDeg, endDeg, Segments(MathF.Max(rx, ry), endDeg - startDeg), c);
        Rlgl.PopMatrix();
    }

    /// <summary>
    /// Grows with the square root of the radius, so large circles stay round without a matching
    /// rise in triangles. Radius 100 gives 40 segments for a full turn and 10 for a quarter; the
    /// result stays between 8 and 96.
    /// </summary>
    private static int Segments(float radius, float sweepDeg)
        => Math.Clamp((int)(MathF.Sqrt(MathF.Max(radius, 1f)) * 4f * MathF.Abs(sweepDeg) / 360f), 8, 96);

    private static void Tri(Vector2 p0, Vector2 p1, Vector2 p2, RlColor c)
    {
        // raylib wants counter-clockwise on screen; order the corners so either winding shows.
        float cross = (p1.X - p0.X) * (p2.Y - p0.Y) - (p1.Y - p0.Y) * (p2.X - p0.X);
        // With y down, a negative cross product means counter-clockwise on screen: (0,0), (0,1),
        // (1,1) gives -1 and is passed as it stands. Otherwise the last two corners are swapped.
        if (cross < 0) Raylib.DrawTriangle(p0, p1, p2, c);
        else Raylib.DrawTriangle(p0, p2, p1, c);
    }

    /// <summary>
    /// Cuts along the line from p0 to p2, so the corners must follow the outline in either
    /// direction and that line must lie inside the shape.
    /// </summary>
    private static void Quad(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, RlColor c)
    {
        Tri(p0, p1, p2, c);
        Tri(p0, p2, p3, c);
    }

    /// <summary>
    /// Points right; UI elements turn or mirror it through their transform.
    /// </summary>
    private static void Arrow(Rectangle r, RlColor c)
    {
        float x0 = r.X, y0 = r.Y, w = r.Width, h = r.Height;
        float midY = y0 + h * 0.5f;
        float shaft = h * 0.18f;
        float headStart = x0 + w * 0.5f;
        // The shaft is 36% of the height, 18 of 50, and runs one unit into the head so that no gap
        // shows where they meet.
        Raylib.DrawRectangleRec(new Rectangle(x0, midY - shaft, headStart - x0 + 1, shaft * 2), c);
        Tri(new(headStart, y0), new(x0 + w, midY), new(headStart, y0 + h), c);
    }

    /// <summary>
    /// Scales the colour channels and keeps alpha. The clamp comes before the cast because a factor
    /// above 1 can pass 255: Gold times 1.12 has red 285.6, held at 255, and green 218.
    /// </summary>
    private static RlColor Shade(RlColor c, float k)
        => new((byte)Math.Clamp(c.R * k, 0, 255), (byte)Math.Clamp(c.G * k, 0, 255), (byte)Math.Clamp(c.B * k, 0, 255), c.A);

    /// <summary>
    /// Multiplies channel by channel, so 255 in the tint leaves the base as it is and 0 removes it;
    /// green 195 under a tint of 128 becomes 97. Alpha is multiplied too, which lets a fading image
    /// fade its gold.
    /// </summary>
    private static RlColor Tint(RlColor baseColour, RlColor tint)
        => new((byte)(baseColour.R * tint.R / 255), (byte)(baseColour.G * tint.G / 255), (byte)(baseColour.B * tint.B / 255), (byte)(baseColour.A * tint.A / 255));

    private static void Coin(Vector2 centre, float rx, float ry, RlColor tint)
    {
        var gold = Tint(Gold, tint);
        Ellipse(centre, rx, ry, 0, 360, Shade(gold, 0.78f));                     // rim
        Ellipse(centre, rx * 0.84f, ry * 0.84f, 0, 360, gold);                   // face
        Ellipse(centre - new Vector2(rx * 0.12f, ry * 0.12f), rx * 0.5f, ry * 0.5f, 0, 360, Shade(gold, 1.12f)); // shine
        // A raised bar in the middle, the coin's mark.
        var bar = new Rectangle(centre.X - rx * 0.13f, centre.Y - ry * 0.46f, rx * 0.26f, ry * 0.92f);
        // The corner radius is half the bar's width, so its ends are fully round while the bar is
        // taller than it is wide.
        Rounded(bar, rx * 0.13f, Shade(gold, 0.82f));
    }

    private static void Crown(Rectangle r, RlColor tint)
    {
        var gold = Tint(Gold, tint);
        float x0 = r.X, y0 = r.Y, w = r.Width, h = r.Height;
        float bandTop = y0 + h * 0.68f;
        float baseY = y0 + h * 0.9f;
        // Three points: left, centre (tallest), right, with valleys between them.
        var l = new Vector2(x0 + w * 0.04f, y0 + h * 0.2f);
        var m = new Vector2(x0 + w * 0.5f, y0 + h * 0.06f);
        var rr = new Vector2(x0 + w * 0.96f, y0 + h * 0.2f);
        var v1 = new Vector2(x0 + w * 0.3f, y0 + h * 0.45f);
        var v2 = new Vector2(x0 + w * 0.7f, y0 + h * 0.45f);
        var bl = new Vector2(x0 + w * 0.1f, bandTop);
        var br = new Vector2(x0 + w * 0.9f, bandTop);
        // The five triangles share edges without overlapping, so a translucent crown has no darker
        // patches within its points.
        Tri(l, bl, v1, gold);
        Tri(v1, bl, br, gold);
        Tri(v1, m, v2, gold);
        Tri(v1, v2, br, gold);
        Tri(v2, rr, br, gold);
        Raylib.DrawRectangleRec(new Rectangle(x0 + w * 0.1f, bandTop, w * 0.8f, baseY - bandTop), Shade(gold, 0.8f));
        // The tip circles reach slightly past the rectangle: at 100 by 100 the radius is 7 while
        // the left tip sits at x = 4.
        float jewel = MathF.Min(w, h) * 0.07f;
        Ellipse(l, jewel, jewel, 0, 360, gold);
        Ellipse(m, jewel, jewel, 0, 360, gold);
        Ellipse(rr, jewel, jewel, 0, 360, gold);
    }

    private static void Star(Vector2 centre, float rx, float ry, RlColor c)
    {
        const float inner = 0.42f;
        // Ten slices of 36 degrees meet at the centre, starting straight up. Even steps run from
        // an outer point to an inner corner and odd steps back out, so the slices join into five
        // points.
        for (int i = 0; i < 10; i++)
        {
            float a0 = (-90f + i * 36f) * MathF.PI / 180f;
            float a1 = (-90f + (i + 1) * 36f) * MathF.PI / 180f;
            float k0 = i % 2 == 0 ? 1f : inner, k1 = i % 2 == 0 ? inner : 1f;
            var p0 = centre + new Vector2(MathF.Cos(a0) * rx * k0, MathF.Sin(a0) * ry * k0);
            var p1 = centre + new Vector2(MathF.Cos(a1) * rx * k1, MathF.Sin(a1) * ry * k1);
            Tri(centre, p0, p1, c);
        }
    }

    private static void Gear(Vector2 centre, float rx, float ry, RlColor c)
    {
        const int teeth = 8;
        for (int i = 0; i < teeth; i++)
        {
            float a = i * MathF.Tau / teeth;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var side = new Vector2(-dir.Y, dir.X);
            const float half = 0.16f;
            // Maps a point given along and across the tooth, in units of the gear's radius, to
            // draw space; scaling by rx and ry comes last, so the teeth stretch with an oval gear.
            Vector2 At(float along, float across)
                => centre + new Vector2((dir.X * along + side.X * across) * rx, (dir.Y * along + side.Y * across) * ry);
            // A tooth narrows from 0.32 to 0.24 wide and starts at 0.6, inside the ring's outer
            // edge at 0.78, so its flat root is hidden in the body.
            Quad(At(0.6f, -half), At(1f, -half * 0.75f), At(1f, half * 0.75f), At(0.6f, half), c);
        }
        Rlgl.PushMatrix();
        Rlgl.Translatef(centre.X, centre.Y, 0);
        Rlgl.Scalef(rx, ry, 1);
        Raylib.DrawRing(Vector2.Zero, 0.3f, 0.78f, 0, 360, Segments(MathF.Max(rx, ry), 360), c);
        Rlgl.PopMatrix();
    }

    private static void Check(Rectangle r, RlColor c)
    {
        float t = MathF.Min(r.Width, r.Height) * 0.16f;
        var a = new Vector2(r.X + r.Width * 0.12f, r.Y + r.Height * 0.55f);
        var b = new Vector2(r.X + r.Width * 0.4f, r.Y + r.Height * 0.82f);
        var e = new Vector2(r.X + r.Width * 0.88f, r.Y + r.Height * 0.2f);
        Raylib.DrawLineEx(a, b, t, c);
        Raylib.DrawLineEx(b, e, t, c);
        // The two strokes have square ends, which leave a notch on the outside of the bend; a disc
        // as wide as the stroke fills it.
        Ellipse(b, t * 0.5f, t * 0.5f, 0, 360, c);
    }

    private static void Cross(Rectangle r, RlColor c)
    {
        float t = MathF.Min(r.Width, r.Height) * 0.16f;
        float i = 0.15f;
        Raylib.DrawLineEx(new(r.X + r.Width * i, r.Y + r.Height * i), new(r.X + r.Width * (1 - i), r.Y + r.Height * (1 - i)), t, c);
        Raylib.DrawLineEx(new(r.X + r.Width * (1 - i), r.Y + r.Height * i), new(r.X + r.Width * i, r.Y + r.Height * (1 - i)), t, c);
    }

    private static void Chevron(Rectangle r, RlColor c)
    {
        var tip = new Vector2(r.X + r.Width, r.Y + r.Height * 0.5f);
        var notch = new Vector2(r.X + r.Width * 0.38f, r.Y + r.Height * 0.5f);
        // The outline is concave at the notch, so it is cut from tip to notch into an upper and a
        // lower arm.
        Tri(tip, new(r.X, r.Y), notch, c);
        Tri(tip, notch, new(r.X, r.Y + r.Height), c);
    }

    private static void CurvedArrow(Rectangle r, RlColor c)
    {
        // Sized from the shorter side rather than stretched, so the arc stays circular in a long
        // rectangle.
        float size = MathF.Min(r.Width, r.Height);
        float t = size * 0.15f;
        float radius = size * 0.32f;
        var centre = new Vector2(r.X + r.Width * 0.5f - size * 0.06f, r.Y + r.Height * 0.58f);
        // Screen angles run clockwise with y down: 180 is the left end, 270 the top, 360 the right end.
        Raylib.DrawRing(centre, radius - t * 0.5f, radius + t * 0.5f, 180f, 352f, Segments(radius, 180f), c);
        var end = new Vector2(centre.X + radius, centre.Y);
        float head = t * 1.6f;
        // Size 100 gives radius 32 and stroke 15. The arc stops 8 degrees early, about 4.5 above
        // its right end, which is where the base of the downward head lies; changing one means
        // changing the other.
        Tri(new(end.X - head, end.Y - t * 0.3f), new(end.X + head, end.Y - t * 0.3f), new(end.X, end.Y + head * 1.1f), c);
    }

    private static readonly RlColor Rim = new(0x14, 0x21, 0x3D, 0xFF);

    /// <summary>
    /// A hand seen from the back, index finger up: a palm, the raised finger, three folded knuckles
    /// and a thumb, drawn twice (a dark rim, then the colour) so it reads on a bright floor.
    /// </summary>
    private static void Hand(Rectangle r, RlColor c)
    {
        float rim = MathF.Max(2f, r.Width * 0.06f);
        // The whole rim goes down before any of the colour, so the colour covers the rim where
        // parts overlap and dark shows only round the outside. The rim takes the image's alpha to
        // fade along with it.
        HandParts(r, rim, new RlColor(Rim.R, Rim.G, Rim.B, c.A));
        HandParts(r, 0f, c);
    }

    private static void HandParts(Rectangle r, float grow, RlColor c)
    {
        float w = r.Width, h = r.Height;
        // Takes a part in fractions of the rectangle and widens it by grow on each side. The
        // corner radii below grow by the same amount, which keeps the rim even round the corners.
        Rectangle Part(float x, float y, float pw, float ph) => new(r.X + x * w - grow, r.Y + y * h - grow, pw * w + grow * 2f, ph * h + grow * 2f);
        float finger = w * 0.2f;
        Rounded(Part(0.30f, 0.02f, 0.22f, 0.62f), finger * 0.5f + grow, c);          // the pointing finger
        Rounded(Part(0.30f, 0.42f, 0.62f, 0.54f), w * 0.16f + grow, c);             // palm and folded fingers
        for (int k = 0; k < 3; k++)                                                  // knuckles
            Rounded(Part(0.50f + k * 0.14f, 0.38f, 0.16f, 0.2f), finger * 0.4f + grow, c);
        var thumb = Part(0.06f, 0.50f, 0.34f, 0.16f);                                // thumb, across the palm's side
        Rounded(thumb, thumb.Height * 0.5f, c);
    }
}
