using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.UI;

namespace Skidfire.Game.Content.Ui;

/// <summary>
/// Shrinks an element uniformly when the canvas is too narrow for it (a tall window), so a centred
/// panel keeps its margins instead of running off both sides. It never grows past its laid-out size.
/// </summary>
public sealed class FitWidth : Component
{
    /// <summary>Width the element needs, margins excluded, in canvas units.</summary>
    public float contentWidth = 1000f;
    public float margin = UiKit.Margin;

    private RectTransform? rect;

    protected override void Awake() => rect = GetComponent<RectTransform>();

    protected override void LateUpdate() => Fit();

    public void Fit()
    {
        var canvas = rect.IsAlive() ? rect.rootCanvas : null;
        if (canvas is null || contentWidth <= 0f) return;
        float available = canvas.canvasSize.X - 2f * margin;
        float s = Math.Clamp(available / contentWidth, 0.1f, 1f);
        var scale = new Vector3(s, s, 1f);
        if (transform.localScale != scale) transform.localScale = scale;
    }
}
