namespace Skidfire.Engine.UI;

/// <summary>How an image shows a <see cref="Image.fillAmount"/> below 1.</summary>
public enum FillMethod
{
    /// <summary>From the left edge (origin 0) or the right edge (origin 1).</summary>
    Horizontal,
    /// <summary>From the bottom edge (origin 0) or the top edge (origin 1).</summary>
    Vertical,
    /// <summary>A pie sweeping from the top (origin 0) or the bottom (origin 1), clockwise unless told.</summary>
    Radial360,
}
