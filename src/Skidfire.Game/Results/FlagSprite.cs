using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.UI;

namespace Skidfire.Game.Results;

/// <summary>
/// A flag drawn from stripes: two or three bands of colour, side by side or stacked, with an optional
/// emblem in the middle. Rival tabs wear one picked at random.
/// </summary>
public sealed class FlagSprite
{
    public FlagSprite(string name, bool vertical, Color[] stripes, ImageShape? emblem = null, Color? emblemColor = null)
    {
        this.name = name;
        this.vertical = vertical;
        this.stripes = stripes.Length > 0 ? stripes : new[] { Color.white };
        this.emblem = emblem;
        this.emblemColor = emblemColor ?? Color.white;
    }

    public string name { get; }
    public bool vertical { get; }
    public IReadOnlyList<Color> stripes { get; }
    public ImageShape? emblem { get; }
    public Color emblemColor { get; }

    /// <summary>Paints this flag over an image: its stripes and emblem become children of the image.</summary>
    public void Paint(Image flag)
    {
        var parent = flag.transform;
        for (int i = parent.childCount - 1; i >= 0; i--)
        {
            var child = parent.GetChild(i).entity;
            if (child.name.StartsWith("Flag ", StringComparison.Ordinal)) SceneObject.Destroy(child);
        }
        flag.color = stripes[0];
        int n = stripes.Count;
        for (int i = 0; i < n; i++)
        {
            var band = new Entity("Flag Stripe " + i);
            band.transform.SetParent(parent, false);
            var rt = band.AddComponent<RectTransform>();
            float a = i / (float)n, b = (i + 1) / (float)n;
            // Stacked bands run top to bottom; side-by-side ones left to right.
            rt.anchorMin = vertical ? new Vector2(a, 0f) : new Vector2(0f, 1f - b);
            rt.anchorMax = vertical ? new Vector2(b, 1f) : new Vector2(1f, 1f - a);
            rt.sizeDelta = Vector2.Zero;
            rt.anchoredPosition = Vector2.Zero;
            var c = stripes[i];
            band.AddComponent<Image>(img => { img.color = c; img.raycastTarget = false; });
        }
        if (emblem is { } shape)
        {
            var mark = new Entity("Flag Emblem");
            mark.transform.SetParent(parent, false);
            var rt = mark.AddComponent<RectTransform>();
            rt.anchorMin = new Vector2(0.3f, 0.2f);
            rt.anchorMax = new Vector2(0.7f, 0.8f);
            rt.sizeDelta = Vector2.Zero;
            rt.anchoredPosition = Vector2.Zero;
            var ec = emblemColor;
            mark.AddComponent<Image>(img => { img.color = ec; img.shape = shape; img.raycastTarget = false; });
        }
    }

    /// <summary>The game's made-up flags.</summary>
    public static FlagSprite[] Defaults() => new[]
    {
        new FlagSprite("Ember", true, new[] { Color.Hex("#E63946"), Color.Hex("#FFFFFF"), Color.Hex("#2F80ED") }),
        new FlagSprite("Meadow", false, new[] { Color.Hex("#27AE60"), Color.Hex("#FFC300"), Color.Hex("#27AE60") }),
        new FlagSprite("Dusk", false, new[] { Color.Hex("#9B51E0"), Color.Hex("#F2994A") }),
        new FlagSprite("Harbour", true, new[] { Color.Hex("#14213D"), Color.Hex("#FFC300") }),
        new FlagSprite("Tide", false, new[] { Color.Hex("#2F80ED"), Color.Hex("#FFFFFF"), Color.Hex("#2F80ED") }, ImageShape.Star, Color.Hex("#FFC300")),
        new FlagSprite("Canyon", true, new[] { Color.Hex("#CD7F32"), Color.Hex("#FFFFFF"), Color.Hex("#CD7F32") }),
        new FlagSprite("Glacier", false, new[] { Color.Hex("#FFFFFF"), Color.Hex("#8ECDF5") }),
        new FlagSprite("Forge", false, new[] { Color.Hex("#3A3A3A"), Color.Hex("#E2483D"), Color.Hex("#FFC300") }),
        new FlagSprite("Orchard", true, new[] { Color.Hex("#3DDC84"), Color.Hex("#FFFFFF"), Color.Hex("#FF4D4D") }),
        new FlagSprite("Sunrise", false, new[] { Color.Hex("#FF4D4D") }, ImageShape.Circle, Color.Hex("#FFF3B0")),
        new FlagSprite("Crown Isle", false, new[] { Color.Hex("#14213D") }, ImageShape.Crown, Color.Hex("#FFC300")),
        new FlagSprite("Lagoon", true, new[] { Color.Hex("#2F80ED"), Color.Hex("#27AE60") }),
    };
}
