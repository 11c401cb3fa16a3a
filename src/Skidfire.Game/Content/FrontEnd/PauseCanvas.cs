using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.UI;
using Skidfire.Game.Content.Ui;
using Skidfire.Game.FrontEnd;

namespace Skidfire.Game.Content.FrontEnd;

/// <summary>The pause menu's canvas: a dimmed screen and a card of five buttons, over every scene's panels.</summary>
public static class PauseCanvas
{
    public const string CanvasName = "Pause Canvas";
    public const string PanelName = "Pause Panel";
    public const string ResumeName = "Resume Button";
    public const string OptionsName = "Options Button";
    public const string RestartName = "Restart Button";
    public const string GarageName = "Garage Button";
    public const string QuitName = "Quit Button";
    /// <summary>Over the arena's panels and the options screen's parent, under the loading screen.</summary>
    public const int SortOrder = 500;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 ButtonSize = new(560, 92);
    private static readonly Color CardButton = Color.Hex("#2B4470");

    /// <summary>Builds the menu under <paramref name="parent"/> (an entity that survives scene loads).</summary>
    public static PauseMenu Build(Transform parent)
    {
        var canvas = UiKit.Canvas(CanvasName, SortOrder);
        canvas.transform.SetParent(parent, false);
        var panel = new Entity(PanelName);
        UiKit.Stretch(panel, canvas.transform);
        panel.AddComponent<Image>(i => i.color = Color.black.WithAlpha(0.55f)); // dims the game and takes the taps
        var card = UiKit.Panel("Pause Card", panel.transform, Centre, Centre, new Vector2(0, 40), new Vector2(720, 800), Palette.PanelSolid);
        var title = UiKit.Label("Title", card.transform, "PAUSED", UiKit.NumberSize, TextAnchor.MiddleCenter, bold: true);
        var trt = title.rectTransform; // a box of its own, so larger text cannot grow into the buttons
        trt.anchorMin = trt.anchorMax = trt.pivot = new Vector2(0.5f, 1f);
        trt.sizeDelta = new Vector2(640, 96);
        trt.anchoredPosition = new Vector2(0, -28);

        var menu = canvas.AddComponent<PauseMenu>(m => m.pausePanel = panel);
        var resume = Row(card.transform, ResumeName, "RESUME", 0, Palette.Action, () => Call(m => m.Resume()));
        resume.isDefault = true;
        resume.isBack = true; // Esc on the menu resumes
        Row(card.transform, OptionsName, "OPTIONS", 1, CardButton, () => Call(m => m.OpenOptions()));
        var restart = Row(card.transform, RestartName, "RESTART MATCH", 2, CardButton, () => Call(m => m.RestartMatch()));
        var garage = Row(card.transform, GarageName, "GARAGE", 3, CardButton, () => Call(m => m.OpenGarage()));
        Row(card.transform, QuitName, "QUIT", 4, Palette.Stop, () => Call(m => m.Quit()));
        menu.restartButton = restart.entity;
        menu.garageButton = garage.entity;
        return menu;

        void Call(Action<PauseMenu> action)
        {
            if (menu.IsAlive()) action(menu);
        }
    }

    private static Button Row(Transform card, string name, string caption, int index, Color color, Action onClick)
        => UiKit.Button(name, card, caption, new Vector2(0.5f, 1), new Vector2(0.5f, 1),
            new Vector2(0, -150 - index * (ButtonSize.Y + 28)), ButtonSize, color, onClick);
}
