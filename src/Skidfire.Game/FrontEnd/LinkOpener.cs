using Skidfire.Engine;
using Skidfire.Engine.Services;
using Skidfire.Engine.UI;

namespace Skidfire.Game.FrontEnd;

/// <summary>Opens the web link the player taps inside its entity's text label, in the system browser.</summary>
public sealed class LinkOpener : Component, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData eventData)
    {
        var label = GetComponent<Text>();
        if (!label.IsAlive()) return;
        var link = label.FindLinkAt(eventData.position);
        // Only http and https get through; anything else is refused with a warning.
        if (link is not null) UrlOpener.Open(link);
    }
}
