namespace Skidfire.Engine.UI;

/// <summary>
/// A coloured shape over the element's rectangle: a panel, a bar, an icon. With a fill amount below 1
/// it shows only that part of itself (a health bar, a loading bar, a cooldown pie).
/// </summary>
public sealed class Image : Graphic
{
    public ImageShape shape = ImageShape.Rect;

    /// <summary>Corner radius of a rounded rectangle, in canvas units.</summary>
    public float cornerRadius = 24f;

    /// <summary>Outline thickness of a ring, in canvas units.</summary>
    public float thickness = 8f;

    private float fillAmountField = 1f;

    /// <summary>The part shown, 0..1.</summary>
    public float fillAmount
    {
        get => fillAmountField;
        set
        {
            if (!float.IsFinite(value)) { Log.Warning("Ignored a non-finite fill amount on {0}", name); return; }
            fillAmountField = Mathx.Clamp01(value);
        }
    }

    public FillMethod fillMethod = FillMethod.Horizontal;

    /// <summary>0: left, bottom, or top for a pie; 1: right, top, or bottom for a pie.</summary>
    public int fillOrigin;

    public bool fillClockwise = true;

    /// <summary>Name of a picture the desktop may draw in place of the shape (falls back to the shape).</summary>
    public string? sprite;

    /// <summary>True when the image shows only part of itself.</summary>
    public bool isPartiallyFilled => fillAmountField < 1f;
}
