/*
 * Starts tweens of a UI element's anchored position, size, alpha or colour. Each extension method
 * packs its end value into a Vector4 and hands it to Tween.To with a shared property object. That
 * property's Read and Write must use the same component layout as the packed end value, because
 * the tween blends the vectors without knowing what they mean. The property objects hold no
 * per-tween state, so one instance can serve many elements at once.
 */
using System.Numerics;
using Skidfire.Engine.UI;

namespace Skidfire.Engine.Tweening;

/// <summary>Tweens of UI elements; the element is the tween's target, so Tween.Kill(element) stops them.</summary>
public static class UiTweens
{
    public static Tween TweenAnchorPos(this RectTransform rect, Vector2 end, float duration)
        => Tween.To(rect, AnchorPos.Both, new Vector4(end, 0f, 0f), duration);

    /// <summary>Moves only x; y is read and kept on every step.</summary>
    public static Tween TweenAnchorPosX(this RectTransform rect, float endX, float duration)
        => Tween.To(rect, AnchorPos.X, new Vector4(endX, 0f, 0f, 0f), duration);

    /// <summary>
    /// The y target travels in the vector's X component, where AnchorPos.Y reads and writes its
    /// single number.
    /// </summary>
    public static Tween TweenAnchorPosY(this RectTransform rect, float endY, float duration)
        => Tween.To(rect, AnchorPos.Y, new Vector4(endY, 0f, 0f, 0f), duration);

    public static Tween TweenSizeDelta(this RectTransform rect, Vector2 end, float duration)
        => Tween.To(rect, SizeDelta.Instance, new Vector4(end, 0f, 0f), duration);

    public static Tween TweenFade(this CanvasGroup group, float endAlpha, float duration)
        => Tween.To(group, GroupAlpha.Instance, new Vector4(endAlpha, 0f, 0f, 0f), duration);

    /// <summary>Fades the colour's alpha only.</summary>
    public static Tween TweenFade(this Graphic graphic, float endAlpha, float duration)
        => Tween.To(graphic, GraphicAlpha.Instance, new Vector4(endAlpha, 0f, 0f, 0f), duration);

    public static Tween TweenColor(this Graphic graphic, Color end, float duration)
        => Tween.To(graphic, GraphicColor.Instance, end.ToVector4(), duration);

    /// <summary>
    /// The axes number picks the variant: 1 drives x, 2 drives y and anything else drives both.
    /// </summary>
    private sealed class AnchorPos : TweenProperty
    {
        public static readonly AnchorPos Both = new(0), X = new(1), Y = new(2);
        private readonly int axes;
        private AnchorPos(int axes) { this.axes = axes; }

        public override Vector4 Read(object target)
        {
            var p = ((RectTransform)target).anchoredPosition;
            // For a position of (30, 80), the x variant yields 30 and the y variant 80, both in
            // the X component.
            return axes switch { 1 => new Vector4(p.X, 0, 0, 0), 2 => new Vector4(p.Y, 0, 0, 0), _ => new Vector4(p, 0, 0) };
        }

        public override void Write(object target, Vector4 value)
        {
            var rt = (RectTransform)target;
            // Taking the current position on each write keeps the other axis, so an x tween and a
            // y tween can run together on one element: at (30, 80), a y step to 95 writes (30,
            // 95).
            var p = rt.anchoredPosition;
            rt.anchoredPosition = axes switch { 1 => new Vector2(value.X, p.Y), 2 => new Vector2(p.X, value.X), _ => new Vector2(value.X, value.Y) };
        }
    }

    private sealed class SizeDelta : TweenProperty
    {
        public static readonly SizeDelta Instance = new();
        public override Vector4 Read(object target) => new(((RectTransform)target).sizeDelta, 0, 0);
        public override void Write(object target, Vector4 value) => ((RectTransform)target).sizeDelta = new Vector2(value.X, value.Y);
    }

    private sealed class GroupAlpha : TweenProperty
    {
        public static readonly GroupAlpha Instance = new();
        public override Vector4 Read(object target) => new(((CanvasGroup)target).alpha, 0, 0, 0);
        public override void Write(object target, Vector4 value) => ((CanvasGroup)target).alpha = value.X;
    }

    private sealed class GraphicAlpha : TweenProperty
    {
        public static readonly GraphicAlpha Instance = new();
        public override Vector4 Read(object target) => new(((Graphic)target).color.a, 0, 0, 0);
        public override void Write(object target, Vector4 value)
        {
            var g = (Graphic)target;
            // Red, green and blue come from the colour as it is now, so changes made to them
            // during the fade survive.
            g.color = g.color.WithAlpha(value.X);
        }
    }

    /// <summary>
    /// Writes all four channels, alpha included, so if it runs beside a fade of the same graphic,
    /// whichever writes last in a frame sets the alpha.
    /// </summary>
    private sealed class GraphicColor : TweenProperty
    {
        public static readonly GraphicColor Instance = new();
        public override Vector4 Read(object target) => ((Graphic)target).color.ToVector4();
        public override void Write(object target, Vector4 value) => ((Graphic)target).color = new Color(value.X, value.Y, value.Z, value.W);
    }
}
