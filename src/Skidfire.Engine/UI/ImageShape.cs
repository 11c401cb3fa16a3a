namespace Skidfire.Engine.UI;

/// <summary>The procedural shapes an image can draw, each fitted to the image's rectangle.</summary>
public enum ImageShape
{
    Rect,
    /// <summary>A rectangle with rounded corners of <see cref="Image.cornerRadius"/>.</summary>
    RoundedRect,
    /// <summary>An ellipse filling the rectangle (a circle when it is square).</summary>
    Circle,
    /// <summary>A circle outline whose thickness is <see cref="Image.thickness"/>.</summary>
    Ring,
    /// <summary>An arrow pointing right (+x); turn it with the entity's z rotation or a negative x scale.</summary>
    Arrow,
    /// <summary>A triangle pointing up (+y).</summary>
    Triangle,
    /// <summary>A coin: rim, face and a raised mark.</summary>
    Coin,
    /// <summary>A three-pointed crown.</summary>
    Crown,
    /// <summary>A five-pointed star.</summary>
    Star,
    /// <summary>A cog wheel (settings).</summary>
    Gear,
    /// <summary>A tick mark.</summary>
    Check,
    /// <summary>A diagonal cross (close, off).</summary>
    Cross,
    /// <summary>A notched arrowhead pointing right (+x), for markers at the screen's edge; turn it like <see cref="Arrow"/>.</summary>
    Chevron,
    /// <summary>A square standing on one corner, touching the middle of each side.</summary>
    Diamond,
    /// <summary>A half-circle arrow bending over the top and ending in a head pointing down at the right.</summary>
    CurvedArrow,
    /// <summary>A hand pointing up with its index finger (a tap or swipe hint), with a dark rim.</summary>
    Hand,
}
