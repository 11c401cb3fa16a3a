using Skidfire.Engine;

namespace Skidfire.Game.Content;

/// <summary>The colour a box-only renderer gives this entity until it has a real mesh and material.</summary>
public sealed class PlaceholderTint : Component
{
    public Color color = Color.gray;
}
