using System.Numerics;

namespace Skidfire.Engine.UI;

/// <summary>A pointer event as the UI hands it to handlers; positions in screen pixels, origin bottom-left.</summary>
public sealed class PointerEventData
{
    public Vector2 position { get; internal set; }
    public Vector2 pressPosition { get; internal set; }

    /// <summary>The entity the hit test found under the pointer (before looking up the hierarchy).</summary>
    public Entity? pointerCurrentRaycast { get; internal set; }

    /// <summary>The entity that received the press.</summary>
    public Entity? pointerPress { get; internal set; }
}
