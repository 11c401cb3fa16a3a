using Skidfire.Engine;
using Skidfire.Engine.UI;

namespace Skidfire.Game.Content.Arena;

/// <summary>
/// The window the ladder's column is seen through: tabs fade out over a band at the top and bottom
/// edges and are not drawn beyond them, so the long column reads as a list scrolling behind a frame.
/// Each tab carries the fade on its "Body" child; the tab's own group is left to the ladder.
/// </summary>
public sealed class LadderViewport : Component
{
    /// <summary>Half the height in which tabs are fully shown, in the column's units.</summary>
    public float halfHeight = 190f;
    /// <summary>Height of the fading band beyond that.</summary>
    public float fadeBand = 70f;

    protected override void LateUpdate()
    {
        var column = transform;
        for (int i = 0; i < column.childCount; i++)
        {
            var tab = column.GetChild(i);
            // Spare tabs wait hidden under the column.
            if (tab.childCount == 0 || !tab.entity.activeSelf) continue;
            var body = tab.GetChild(0).entity.GetComponent<CanvasGroup>();
            if (body is null) continue;
            float y = MathF.Abs(tab.localPosition.Y);
            body.alpha = Mathx.Clamp01((halfHeight + fadeBand - y) / fadeBand);
        }
    }
}
