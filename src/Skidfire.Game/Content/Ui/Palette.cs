using System.Collections.Immutable;
using Skidfire.Engine;

namespace Skidfire.Game.Content.Ui;

/// <summary>The game's colours, so every scene looks like the same game.</summary>
public static class Palette
{
    public static readonly Color Sky = Color.Hex("#8ECDF5");
    /// <summary>Ambient light of a midday scene: a touch of sky blue, low enough that the sun still shapes things.</summary>
    public static readonly Color DaylightAmbient = new(0.44f, 0.47f, 0.54f);
    public static readonly Color Panel = Color.Hex("#14213D").WithAlpha(0.85f);
    public static readonly Color PanelSolid = Color.Hex("#14213D");
    public static readonly Color Text = Color.white;
    public static readonly Color TextSecondary = Color.Hex("#B8C4D9");
    public static readonly Color Gold = Color.Hex("#FFC300");
    public static readonly Color Silver = Color.Hex("#C0C7D1");
    public static readonly Color Bronze = Color.Hex("#CD7F32");
    public static readonly Color HealthHigh = Color.Hex("#3DDC84");
    public static readonly Color HealthLow = Color.Hex("#FF4D4D");
    public static readonly Color Accent = Color.Hex("#E2483D");
    /// <summary>Buttons that go ahead (start, buy): a green dark enough for white text at 4.5:1, hovered too.</summary>
    public static readonly Color Action = Color.Hex("#176F3D");
    /// <summary>The select button: a blue dark enough for white text at 4.5:1, hovered too.</summary>
    public static readonly Color Select = Color.Hex("#1A5DB8");
    /// <summary>Buttons that stop or leave (quit, off, close): the accent's red darkened for white text at 4.5:1, hovered too.</summary>
    public static readonly Color Stop = Color.Hex("#B83227");

    public static readonly ImmutableArray<Color> Cars =
    [
        Color.Hex("#E63946"), Color.Hex("#2F80ED"), Color.Hex("#27AE60"), Color.Hex("#F2994A"), Color.Hex("#9B51E0"),
    ];
}
