namespace Skidfire.Engine.UI;

/// <summary>Something a canvas draws over the rectangle of its entity: an image or a text label.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.white;

    /// <summary>Whether the hit test sees this graphic: taps on it go to the nearest button above it.</summary>
    public bool raycastTarget = true;

    private RectTransform? rectTransformField;

    /// <summary>The entity's rectangle (added on first use when the entity has none).</summary>
    public RectTransform rectTransform
    {
        get
        {
            if (rectTransformField.IsAlive() && rectTransformField.entity == entity) return rectTransformField;
            rectTransformField = GetComponent<RectTransform>() ?? entity.AddComponent<RectTransform>();
            return rectTransformField;
        }
    }

    /// <summary>The nearest canvas on this entity or above it.</summary>
    public Canvas? canvas => GetComponentInParent<Canvas>(includeInactive: true);

    /// <summary>The colour's alpha, for fades that leave the hue alone.</summary>
    public float alpha
    {
        get => color.a;
        set => color = color.WithAlpha(Mathx.Clamp01(value));
    }

    protected override void Awake()
    {
        _ = rectTransform;
    }
}
