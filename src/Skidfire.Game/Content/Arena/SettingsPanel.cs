using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.UI;
using Skidfire.Game.Content.Ui;
using Skidfire.Game.FrontEnd;
using Skidfire.Game.Settings;

namespace Skidfire.Game.Content.Arena;

/// <summary>
/// The arena's settings panel (sound and vibration switches, credits) and its gear button. The
/// switches come in pairs in one place: the one showing says the current state, tapping it flips it.
/// </summary>
public static class SettingsPanel
{
    public const string CanvasName = "Settings Canvas";
    public const string PanelName = "Settings Pannel";
    public const string CreditsName = "Credits Pannel";
    public const string SoundOnName = "Sound On Button";
    public const string SoundOffName = "Sound Off Button";
    public const string VibrationOnName = "Vibration On Button";
    public const string VibrationOffName = "Vibration Off Button";
    public const string CreditsButtonName = "Credits Button";
    public const string OptionsButtonName = "Settings Options Button";
    public const string CloseButtonName = "Close Button";
    public const string CreditsBackName = "Credits Back Button";
    /// <summary>Above the HUD, under the loading screen.</summary>
    public const int SortOrder = 10;

    public const string CreditsText =
        "<b>SKIDFIRE</b>\n\n"
        + "Game, code and cars: the Skidfire team\n"
        + "Sounds: made in the game itself\n"
        + "Type: DejaVu Sans (free licence)\n\n"
        + "Thank you for playing!";

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    // Buttons on a card stand out from it; the cards are solid so the HUD does not show through.
    private static readonly Color CardButton = Color.Hex("#2B4470");
    private static readonly Vector2 SwitchSize = new(220, 96);

    /// <summary>
    /// Builds the panels and wires the HUD's settings button (and its gear icon, when it has one).
    /// A missing button leaves the panel unreachable but the scene whole.
    /// </summary>
    public static SettingsButton Build(Button? settingsButton, RectTransform? gearIcon)
    {
        var canvas = UiKit.Canvas(CanvasName, SortOrder);

        var panel = new Entity(PanelName);
        UiKit.Stretch(panel, canvas.transform);
        panel.AddComponent<Image>(i => i.color = Color.black.WithAlpha(0.45f)); // dims the arena and takes the taps
        var card = UiKit.Panel("Settings Card", panel.transform, Centre, Centre, new Vector2(0, 40), new Vector2(920, 680), Palette.PanelSolid);
        FitBetweenSideButtons(card.entity);
        Title(card.transform, "SETTINGS");

        var soundOn = Switch(card.transform, SoundOnName, "ON", Palette.Action, 110);
        var soundOff = Switch(card.transform, SoundOffName, "OFF", Palette.Stop, 110);
        RowLabel(card.transform, "Sound", 110);
        var vibrationOn = Switch(card.transform, VibrationOnName, "ON", Palette.Action, -30);
        var vibrationOff = Switch(card.transform, VibrationOffName, "OFF", Palette.Stop, -30);
        RowLabel(card.transform, "Vibration", -30);

        var credits = UiKit.Button(CreditsButtonName, card.transform, "CREDITS", new Vector2(0.5f, 0), new Vector2(0.5f, 0),
            new Vector2(220, 56), new Vector2(400, 104), CardButton);
        UiKit.Button(OptionsButtonName, card.transform, "OPTIONS", new Vector2(0.5f, 0), new Vector2(0.5f, 0),
            new Vector2(-220, 56), new Vector2(400, 104), CardButton, () =>
            {
                var options = OptionsScreen.Instance;
                if (options.IsAlive()) options.Open();
                else Log.Warning("There is no options screen to open");
            });
        var close = UiKit.Button(CloseButtonName, card.transform, "", new Vector2(1, 1), new Vector2(1, 1),
            new Vector2(-24, -24), new Vector2(88, 88), CardButton, isDefault: true);
        close.isBack = true;
        UiKit.Icon("Cross", close.transform, ImageShape.Cross, Palette.Text, Centre, Vector2.Zero, new Vector2(44, 44));

        var creditsPanel = new Entity(CreditsName);
        UiKit.Stretch(creditsPanel, canvas.transform);
        creditsPanel.AddComponent<Image>(i => i.color = Color.black.WithAlpha(0.45f));
        var creditsCard = UiKit.Panel("Credits Card", creditsPanel.transform, Centre, Centre, new Vector2(0, 40), new Vector2(920, 680), Palette.PanelSolid);
        FitBetweenSideButtons(creditsCard.entity);
        Title(creditsCard.transform, "CREDITS");
        var text = UiKit.Label("Credits Text", creditsCard.transform, CreditsText, UiKit.BodySize, TextAnchor.MiddleCenter, color: Palette.TextSecondary);
        text.rectTransform.offsetMin = new Vector2(48, 170);
        text.rectTransform.offsetMax = new Vector2(-48, -150);
        // Enter closes what is on top rather than pressing the HUD's start button underneath.
        var back = UiKit.Button(CreditsBackName, creditsCard.transform, "BACK", new Vector2(0.5f, 0), new Vector2(0.5f, 0),
            new Vector2(0, 56), new Vector2(400, 104), CardButton, isDefault: true);
        back.isBack = true;

        var settings = canvas.AddComponent<SettingsButton>(s =>
        {
            s.settingsIcon = gearIcon;
            s.SoundEnableButton = soundOn.entity;
            s.SoundDisableButton = soundOff.entity;
            s.VibrationEnableButton = vibrationOn.entity;
            s.VibrationDisableButton = vibrationOff.entity;
            s.SettingsPannel = panel;
            s.CreditsPannel = creditsPanel;
        });

        soundOn.onClick.AddListener(() => Call(settings, s => s.MuteAllListeners()));
        soundOff.onClick.AddListener(() => Call(settings, s => s.UnmuteAllListeners()));
        vibrationOn.onClick.AddListener(() => Call(settings, s => s.DisableVibrations()));
        vibrationOff.onClick.AddListener(() => Call(settings, s => s.EnableVibration()));
        credits.onClick.AddListener(() => Call(settings, s => s.OnCreditsButtonClicked()));
        back.onClick.AddListener(() => Call(settings, s => s.OnCreditsPannelBacKButtonClicked()));
        close.onClick.AddListener(() => Call(settings, s => s.DisableSettingsPannel()));

        if (settingsButton.IsAlive())
        {
            settingsButton.onClick.AddListener(() => Call(settings, s =>
            {
                s.SettingsSpin();
                s.EnableSettingsPannel();
            }));
        }
        else
        {
            Log.Warning("The arena has no settings button; the settings panel cannot be opened");
        }

        panel.SetActive(false);
        creditsPanel.SetActive(false);
        return settings;
    }

    /// <summary>
    /// The HUD's side buttons stay in sight, dimmed, under the card: on a narrow window the card
    /// shrinks to the room between them rather than half covering the garage button.
    /// </summary>
    private static void FitBetweenSideButtons(Entity card)
        => card.AddComponent<FitWidth>(f => { f.contentWidth = 920f; f.margin = UiKit.Margin + SideColumn + 24f; });

    /// <summary>Width of the HUD's right-hand column (coins, garage button).</summary>
    private const float SideColumn = 300f;

    private static void Call(SettingsButton settings, Action<SettingsButton> action)
    {
        if (settings.IsAlive()) action(settings);
    }

    private static void Title(Transform card, string text)
        => UiKit.Label("Title", card, text, UiKit.NumberSize, TextAnchor.UpperCenter, bold: true, inset: 48f);

    private static Button Switch(Transform card, string name, string caption, Color color, float y)
        => UiKit.Button(name, card, caption, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-80, y), SwitchSize, color);

    private static void RowLabel(Transform card, string text, float y)
    {
        var label = UiKit.Label(text + " Label", card, text, UiKit.BodySize, TextAnchor.MiddleLeft, bold: true);
        var rt = label.rectTransform;
        rt.anchorMin = rt.anchorMax = new Vector2(0, 0.5f);
        rt.pivot = new Vector2(0, 0.5f);
        rt.sizeDelta = new Vector2(480, SwitchSize.Y);
        rt.anchoredPosition = new Vector2(80, y);
    }
}
