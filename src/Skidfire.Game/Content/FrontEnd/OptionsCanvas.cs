using System.Globalization;
using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.UI;
using Skidfire.Game.AI;
using Skidfire.Game.Bindings;
using Skidfire.Game.Content.Ui;
using Skidfire.Game.Settings;

namespace Skidfire.Game.Content.FrontEnd;

/// <summary>
/// The OPTIONS screen's canvas: a card with a tab per section, the section's rows (a label, then
/// ‹ value › steppers, or four binding buttons per action), a status line, RESET and BACK.
/// </summary>
public static class OptionsCanvas
{
    public const string CanvasName = "Options Canvas";
    public const string PanelName = "Options Panel";
    public const string BackName = "Options Back Button";
    public const string ResetName = "Options Reset Button";
    /// <summary>Over the pause menu, under the loading screen.</summary>
    public const int SortOrder = 600;

    private const float RowPitch = 64f, RowHeight = 56f, BodyTop = 212f;
    /// <summary>Fits a 4:3 window, where the canvas, scaled by height, is 1440 wide at the reference.</summary>
    private const float CardWidth = 1340f;
    /// <summary>"ACCESSIBILITY" fits a tab at this size.</summary>
    private const float TabCaptionSize = 24f;
    private static readonly Vector2 TopLeft = new(0, 1);
    private static readonly Color CardButton = Color.Hex("#2B4470");
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    public static string TabName(int section) => "Options Tab " + OptionsScreen.SectionNames[section];
    public static string BindingName(GameAction action, BindingSlot slot) => $"Bind {action} {slot}";
    public static string StepName(Setting setting, int direction) => (direction < 0 ? "Less " : "More ") + setting.key;

    public static OptionsScreen Build(Transform parent)
    {
        var canvas = UiKit.Canvas(CanvasName, SortOrder);
        canvas.transform.SetParent(parent, false);
        var panel = new Entity(PanelName);
        UiKit.Stretch(panel, canvas.transform);
        panel.AddComponent<Image>(i => i.color = Color.black.WithAlpha(0.55f));
        var card = UiKit.Panel("Options Card", panel.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f),
            new Vector2(0, 40), new Vector2(CardWidth, 900), Palette.PanelSolid).transform;
        Title(card, "OPTIONS");

        var screen = canvas.AddComponent<OptionsScreen>(o => o.panel = panel);
        var sections = new Entity[OptionsScreen.SectionNames.Length];
        var tabs = new Button[sections.Length];
        for (int i = 0; i < sections.Length; i++)
        {
            int index = i;
            tabs[i] = UiKit.Button(TabName(i), card, OptionsScreen.SectionNames[i], TopLeft, TopLeft,
                new Vector2(44 + i * 252, -112), new Vector2(240, 72), CardButton, () => Call(screen, s => s.ShowSection(index)), captionSize: TabCaptionSize);
            // One word per tab: never broken across lines, at most as large as the tab allows.
            if (tabs[i].GetComponentInChildren<Text>() is { } caption) caption.wrap = false;
            sections[i] = new Entity("Section " + OptionsScreen.SectionNames[i]);
            UiKit.Stretch(sections[i], card);
        }
        screen.sections = sections;
        screen.sectionTabs = tabs;

        BuildControls(screen, sections[0].transform);
        int r = 0;
        var display = sections[1].transform;
        Stepper(screen, 1, display, r++, "Window", GameSetting.DisplayMode, v => v switch { 1 => "Fullscreen", 2 => "Borderless", _ => "Windowed" });
        Stepper(screen, 1, display, r++, "Window size", GameSetting.WindowSize,
            v => $"{GameSetting.WindowSizes[v].width} × {GameSetting.WindowSizes[v].height}");
        Stepper(screen, 1, display, r++, "Vertical sync", GameSetting.VSync, OnOff);
        Stepper(screen, 1, display, r++, "Frame cap", GameSetting.FrameCap, v => v == 0 ? "Uncapped" : v.ToString(Invariant) + " fps");
        Stepper(screen, 1, display, r++, "Frame counter", GameSetting.ShowFrameCounter, OnOff);
        Stepper(screen, 1, display, r++, "Radar", GameSetting.Radar, OnOff);

        r = 0;
        var camera = sections[2].transform;
        Stepper(screen, 2, camera, r++, "Camera", GameSetting.CameraMode, v => v == 1 ? "Chase" : "Fixed (arena)");
        Stepper(screen, 2, camera, r++, "Chase distance", GameSetting.CameraDistance, Tenths, 5);
        Stepper(screen, 2, camera, r++, "Chase height", GameSetting.CameraHeight, Tenths, 5);
        Stepper(screen, 2, camera, r++, "Field of view", GameSetting.FieldOfView, v => v.ToString(Invariant) + "°", 5);
        Stepper(screen, 2, camera, r++, "Camera shake", GameSetting.CameraShake, Percent, 10);

        r = 0;
        var audio = sections[3].transform;
        Stepper(screen, 3, audio, r++, "Master volume", GameSetting.MasterVolume, Percent, 10);
        Stepper(screen, 3, audio, r++, "Effects", GameSetting.EffectsVolume, Percent, 10);
        Stepper(screen, 3, audio, r++, "Engine", GameSetting.EngineVolume, Percent, 10);
        Stepper(screen, 3, audio, r++, "Interface", GameSetting.InterfaceVolume, Percent, 10);
        Stepper(screen, 3, audio, r++, "Music", GameSetting.MusicVolume, Percent, 10);
        Note(audio, r, "The sound switch on the settings panel mutes everything.");

        r = 0;
        var access = sections[4].transform;
        Stepper(screen, 4, access, r++, "Text size", GameSetting.TextScale, Percent);
        Stepper(screen, 4, access, r++, "Reduced flashing", GameSetting.ReducedFlashing, OnOff);
        Stepper(screen, 4, access, r++, "High-contrast markers", GameSetting.HighContrastMarkers, OnOff);
        Stepper(screen, 4, access, r++, "Rivals' difficulty", GameSetting.Difficulty, v => ((Difficulty)v).ToString());
        Note(access, r, "Reduced flashing: no full-screen flashes and no camera shake.");

        var status = UiKit.Label("Options Status", card, "", UiKit.SmallSize, TextAnchor.MiddleCenter, color: Palette.Gold);
        var srt = status.rectTransform;
        srt.anchorMin = srt.anchorMax = srt.pivot = new Vector2(0.5f, 0);
        srt.sizeDelta = new Vector2(CardWidth - 2 * 340, 72);
        srt.anchoredPosition = new Vector2(0, 24);
        screen.status = status;

        UiKit.Button(ResetName, card, "RESET", new Vector2(0, 0), new Vector2(0, 0), new Vector2(44, 24), new Vector2(280, 72),
            CardButton, () => Call(screen, s => s.ResetSection()), captionSize: UiKit.SmallSize);
        var back = UiKit.Button(BackName, card, "BACK", new Vector2(1, 0), new Vector2(1, 0), new Vector2(-44, 24), new Vector2(280, 72),
            Palette.Action, () => Call(screen, s => s.Close()), captionSize: UiKit.SmallSize);
        back.isBack = true;
        return screen;
    }

    private static void BuildControls(OptionsScreen screen, Transform page)
    {
        int r = 0;
        foreach (var action in Enum.GetValues<GameAction>())
        {
            RowLabel(page, r, OptionsScreen.Label(action));
            for (int s = 0; s < BindingSlots.Count; s++)
            {
                var slot = (BindingSlot)s;
                var b = UiKit.Button(BindingName(action, slot), page, "", TopLeft, TopLeft,
                    new Vector2(404 + s * 232, -(BodyTop + r * RowPitch)), new Vector2(220, RowHeight),
                    slot.IsGamepad() ? Color.Hex("#3A2F5E") : Color.Hex("#2B4470"),
                    () => Call(screen, o => o.BeginCapture(action, slot)));
                screen.bindingButtons[(int)action, s] = b;
                screen.bindingCaptions[(int)action, s] = UiKit.Label(b.entity.name + " Label", b.transform, "", UiKit.SmallSize, bold: true);
            }
            r++;
        }
        Stepper(screen, 0, page, r++, "Stick sensitivity", GameSetting.SteerSensitivity, Percent, 10);
        Stepper(screen, 0, page, r++, "Keys: time to full lock", GameSetting.SteerRampMs, v => v.ToString(Invariant) + " ms", 25);
    }

    private static void Stepper(OptionsScreen screen, int section, Transform page, int row, string label, Setting setting, Func<int, string> format, int stride = 1)
    {
        RowLabel(page, row, label);
        float y = -(BodyTop + row * RowPitch);
        var value = UiKit.Label(label + " Value", page, "", UiKit.SmallSize, TextAnchor.MiddleCenter, bold: true);
        var vrt = value.rectTransform;
        vrt.anchorMin = vrt.anchorMax = vrt.pivot = TopLeft;
        vrt.sizeDelta = new Vector2(400, RowHeight);
        vrt.anchoredPosition = new Vector2(600, y);
        var entry = new OptionRow(setting, value, format, stride);
        screen.rows[section].Add(entry);
        UiKit.Button(StepName(setting, -1), page, "<", TopLeft, TopLeft, new Vector2(500, y), new Vector2(88, RowHeight), CardButton,
            () => Call(screen, s => s.Step(entry, -1)), captionSize: UiKit.SmallSize);
        UiKit.Button(StepName(setting, 1), page, ">", TopLeft, TopLeft, new Vector2(1012, y), new Vector2(88, RowHeight), CardButton,
            () => Call(screen, s => s.Step(entry, 1)), captionSize: UiKit.SmallSize);
    }

    /// <summary>The card's title in a box of its own height, so larger text cannot grow into the tabs.</summary>
    internal static void Title(Transform card, string text)
    {
        var title = UiKit.Label("Title", card, text, UiKit.NumberSize, TextAnchor.MiddleCenter, bold: true);
        var rt = title.rectTransform;
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 1f);
        rt.sizeDelta = new Vector2(CardWidth - 88, 84);
        rt.anchoredPosition = new Vector2(0, -20);
    }

    private static void RowLabel(Transform page, int row, string text)
    {
        var label = UiKit.Label(text + " Label", page, text, UiKit.SmallSize, TextAnchor.MiddleLeft);
        var rt = label.rectTransform;
        rt.anchorMin = rt.anchorMax = rt.pivot = TopLeft;
        rt.sizeDelta = new Vector2(340, RowHeight);
        rt.anchoredPosition = new Vector2(44, -(BodyTop + row * RowPitch));
    }

    private static void Note(Transform page, int row, string text)
    {
        var label = UiKit.Label("Note", page, text, UiKit.SmallSize, TextAnchor.MiddleLeft, color: Palette.TextSecondary);
        var rt = label.rectTransform;
        rt.anchorMin = rt.anchorMax = rt.pivot = TopLeft;
        rt.sizeDelta = new Vector2(CardWidth - 88, RowHeight);
        rt.anchoredPosition = new Vector2(44, -(BodyTop + row * RowPitch + 16));
    }

    private static string OnOff(int v) => v != 0 ? "On" : "Off";
    private static string Percent(int v) => v.ToString(Invariant) + " %";
    private static string Tenths(int v) => (v / 10f).ToString("0.0", Invariant);

    private static void Call(OptionsScreen screen, Action<OptionsScreen> action)
    {
        if (screen.IsAlive()) action(screen);
    }
}
