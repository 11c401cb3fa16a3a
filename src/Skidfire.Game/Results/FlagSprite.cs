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

    private const string StripePrefix = "Flag Stripe ", EmblemName = "Flag Emblem";
    private static readonly string[] StripeNames = Enumerable.Range(0, 8).Select(i => StripePrefix + i).ToArray();

    /// <summary>
    /// Paints this flag over an image: its stripes and emblem become children of the image. The bands
    /// and emblem of a flag painted there before are used again (a ladder tab shown again repaints
    /// without building anything); those this flag does not need are hidden.
    /// </summary>
    public void Paint(Image flag)
    {
        var parent = flag.transform;
        flag.color = stripes[0];
        int n = stripes.Count;
        for (int i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i).entity;
            if (child.name.StartsWith(StripePrefix, StringComparison.Ordinal) && !IsStripeBelow(child.name, n)) child.SetActive(false);
        }
        for (int i = 0; i < n; i++)
        {
            var band = Part(parent, i < StripeNames.Length ? StripeNames[i] : StripePrefix + i);
            float a = i / (float)n, b = (i + 1) / (float)n;
            // Stacked bands run top to bottom; side-by-side ones left to right.
            Place(band, vertical ? new Vector2(a, 0f) : new Vector2(0f, 1f - b), vertical ? new Vector2(b, 1f) : new Vector2(1f, 1f - a));
            band.color = stripes[i];
            band.shape = ImageShape.Rect;
        }
        var mark = Child(parent, EmblemName);
        if (emblem is { } shape)
        {
            var img = Part(parent, EmblemName);
            Place(img, new Vector2(0.3f, 0.2f), new Vector2(0.7f, 0.8f));
            img.color = emblemColor;
            img.shape = shape;
        }
        else if (mark is not null) mark.entity.SetActive(false);
    }

    /// <summary>
    /// Makes the bands and emblem that any of <paramref name="flags"/> needs on this image ahead of
    /// time, hidden, so painting one later builds nothing (ladder tabs made at arena load).
    /// </summary>
    public static void PrepareParts(Image flag, IReadOnlyList<FlagSprite> flags)
    {
        int most = 0;
        bool emblem = false;
        foreach (var f in flags) { most = Math.Max(most, f.stripes.Count); emblem |= f.emblem is not null; }
        for (int i = 0; i < most; i++) Part(flag.transform, i < StripeNames.Length ? StripeNames[i] : StripePrefix + i).entity.SetActive(false);
        if (emblem) Part(flag.transform, EmblemName).entity.SetActive(false);
    }

    private static bool IsStripeBelow(string name, int n)
        => int.TryParse(name.AsSpan(StripePrefix.Length), out int i) && i < n;

    /// <summary>The image's child of that name, shown; made when there is none yet.</summary>
    private static Image Part(Transform parent, string name)
    {
        var found = Child(parent, name);
        if (found is not null && found.entity.GetComponent<Image>() is { } existing)
        {
            found.entity.SetActive(true);
            return existing;
        }
        var e = new Entity(name);
        e.transform.SetParent(parent, false);
        e.AddComponent<RectTransform>();
        return e.AddComponent<Image>(img => img.raycastTarget = false);
    }

    private static Transform? Child(Transform parent, string name)
    {
        for (int i = 0; i < parent.childCount; i++)
        {
            var c = parent.GetChild(i);
            if (c.entity.name == name && c.entity.IsAlive()) return c;
        }
        return null;
    }

    private static void Place(Image part, Vector2 anchorMin, Vector2 anchorMax)
    {
        var rt = part.GetComponent<RectTransform>()!;
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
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
