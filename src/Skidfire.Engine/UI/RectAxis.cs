/*
 * Selects the sizeDelta component that RectTransform.SetSizeWithCurrentAnchors solves for: X for
 * Horizontal, otherwise Y.
 */
namespace Skidfire.Engine.UI;

public enum RectAxis { Horizontal, Vertical }
