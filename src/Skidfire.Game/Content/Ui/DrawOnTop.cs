using Skidfire.Engine;

namespace Skidfire.Game.Content.Ui;

/// <summary>
/// Moves its element to the end of its parent's children whenever it is shown, so it draws over the
/// siblings made while it was hidden (the results podium under the rank ladder) and under those made
/// after it (the flying coins).
/// </summary>
public sealed class DrawOnTop : Component
{
    protected override void OnEnable() => transform.SetAsLastSibling();
}
