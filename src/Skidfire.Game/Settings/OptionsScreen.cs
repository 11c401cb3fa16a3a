using Skidfire.Engine;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.Input;
using Skidfire.Engine.UI;
using Skidfire.Game.Bindings;
using Skidfire.Game.FrontEnd;

namespace Skidfire.Game.Settings;

/// <summary>
/// The OPTIONS screen, for the whole run: sections of settings (controls, display, camera, audio,
/// accessibility), each change saved and applied at once. A binding button waits for the next key,
/// gamepad button or stick push ("press a key"; Esc or the pad's B cancels); a control already on
/// another action swaps with this one, and the screen says so.
/// </summary>
public sealed class OptionsScreen : Component
{
    public static OptionsScreen? Instance
    {
        get => HostSingleton<OptionsScreen>.Instance;
        private set => HostSingleton<OptionsScreen>.Instance = value;
    }

    public static readonly string[] SectionNames = ["CONTROLS", "DISPLAY", "CAMERA", "AUDIO", "ACCESSIBILITY"];
    public const int ControlsSection = 0;

    public Entity? panel;
    public Entity[] sections = [];
    public Button[] sectionTabs = [];
    public readonly List<OptionRow>[] rows = [new(), new(), new(), new(), new()];
    /// <summary>The binding buttons' captions, by action and slot.</summary>
    public Text?[,] bindingCaptions = new Text?[ControlBindings.ActionCount, BindingSlots.Count];
    public Button?[,] bindingButtons = new Button?[ControlBindings.ActionCount, BindingSlots.Count];
    public Text? status;

    public bool isOpen { get; private set; }
    public int section { get; private set; }
    public (GameAction action, BindingSlot slot)? capture { get; private set; }
    private int captureStartFrame;
    private Button? returnFocus;
    private GameSettings? settings;
    private Action<Setting>? onChanged;

    protected override void Awake()
    {
        if (Instance.IsAlive() && !ReferenceEquals(Instance, this))
        {
            Destroy(entity);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(entity);
        // A setting changed from outside the screen (F11, the radar key) shows at once if it is open.
        settings = GameSettings.Current;
        onChanged = _ => { if (isOpen) Refresh(); };
        settings.changed += onChanged;
        if (panel.IsAlive()) panel.SetActive(false);
        else Log.Error("The options screen has no panel");
    }

    protected override void OnDestroy()
    {
        if (settings is not null && onChanged is not null) settings.changed -= onChanged;
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void Open()
    {
        if (!panel.IsAlive()) return;
        returnFocus = UiSystem.Current.navigation.focused;
        isOpen = true;
        panel.SetActive(true);
        ShowSection(section);
        if ((uint)section < (uint)sectionTabs.Length) UiSystem.Current.navigation.Focus(sectionTabs[section]);
        Say("");
    }

    public void Close()
    {
        CancelCapture();
        isOpen = false;
        if (panel.IsAlive()) panel.SetActive(false);
        // Back where the player came from: the pause menu's or the settings panel's button.
        UiSystem.Current.navigation.Focus(returnFocus);
    }

    public void ShowSection(int index)
    {
        if ((uint)index >= (uint)sections.Length) return;
        CancelCapture();
        section = index;
        for (int i = 0; i < sections.Length; i++) if (sections[i].IsAlive()) sections[i].SetActive(i == index);
        for (int i = 0; i < sectionTabs.Length; i++)
            if (sectionTabs[i].IsAlive() && sectionTabs[i].graphic is { } g) g.color = i == index ? Content.Ui.Palette.Action : TabIdle;
        Refresh();
    }

    private static readonly Color TabIdle = Color.Hex("#2B4470");

    /// <summary>One step of a stepper row (−1 or +1).</summary>
    public void Step(OptionRow row, int direction)
    {
        var settings = GameSettings.Current;
        settings.Set(row.setting, row.setting.Step(settings.Get(row.setting), direction, row.stride));
        ButtonSoundPlayer.Play();
        Refresh();
    }

    /// <summary>Puts the section's settings (and, on the controls page, every binding) back to the defaults.</summary>
    public void ResetSection()
    {
        CancelCapture();
        var list = rows[section];
        var settings = new Setting[list.Count];
        for (int i = 0; i < list.Count; i++) settings[i] = list[i].setting;
        GameSettings.Current.ResetToDefaults(settings);
        if (section == ControlsSection) Controls.Current.bindings.ResetToDefaults();
        ButtonSoundPlayer.Play();
        Refresh();
        Say(SectionNames[section] + ": back to the defaults");
    }

    public void BeginCapture(GameAction action, BindingSlot slot)
    {
        capture = (action, slot);
        releaseAt = -1;
        captureStartFrame = Time.frameCount;
        Controls.Current.capturing = true;
        ButtonSoundPlayer.Play();
        Refresh();
        Say(slot.IsGamepad()
            ? $"Press a gamepad button or push a stick for {Label(action)} (B or Esc cancels)"
            : $"Press a key for {Label(action)} (Esc cancels)");
    }

    public void CancelCapture()
    {
        if (capture is null) return;
        capture = null;
        ReleaseNextFrame();
        Refresh();
        Say("");
    }

    // The key that ends a capture (the one bound, or Esc) must not also act this frame: Esc
    // closing the screen, an arrow moving the focus, P pausing. The controls wake a frame later.
    private int releaseAt = -1;

    private void ReleaseNextFrame() => releaseAt = Time.frameCount + 1;

    protected override void Update()
    {
        if (releaseAt >= 0 && Time.frameCount >= releaseAt && capture is null)
        {
            Controls.Current.capturing = false;
            releaseAt = -1;
        }
        if (capture is not { } c || Time.frameCount == captureStartFrame) return;
        if (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.GamepadB))
        {
            CancelCapture();
            Say("Nothing changed");
            return;
        }
        if (!TryCaptured(c.slot.IsGamepad(), out var control)) return;
        if (!ControlBindings.IsOffered(control))
        {
            Say($"{ControlNames.Of(control)} is kept by the game; press another");
            return;
        }
        var bindings = Controls.Current.bindings;
        capture = null;
        if (bindings.Rebind(c.action, c.slot, control, out var swapped))
        {
            var old = swapped is { } w ? bindings[w.action, w.slot] : InputControl.None;
            Say(swapped is { } s
                ? $"{ControlNames.Of(control)} was on {Label(s.action)}: swapped, {Label(s.action)} now has {ControlNames.Of(old)}"
                : $"{Label(c.action)}: {ControlNames.Of(control)}");
        }
        ReleaseNextFrame();
        Refresh();
    }

    /// <summary>The first control of the wanted device that went down this frame.</summary>
    private static bool TryCaptured(bool gamepad, out InputControl control)
    {
        control = InputControl.None;
        foreach (var k in Enum.GetValues<KeyCode>())
        {
            if (!KeyCodes.Valid(k) || KeyCodes.IsGamepad(k) != gamepad || !Input.GetKeyDown(k)) continue;
            control = InputControl.Key(k);
            return true;
        }
        if (!gamepad) return false;
        for (int a = 0; a < InputAxes.Count; a++)
        {
            float v = Input.GetAxis((InputAxis)a);
            if (Math.Abs(v) < 0.7f) continue;
            control = InputControl.Axis((InputAxis)a, Math.Sign(v));
            return true;
        }
        return false;
    }

    public static string Label(GameAction action) => action switch
    {
        GameAction.SteerLeft => "Steer left",
        GameAction.SteerRight => "Steer right",
        GameAction.Fire => "Fire",
        GameAction.Pause => "Pause",
        GameAction.Screenshot => "Screenshot",
        GameAction.Radar => "Radar",
        GameAction.ReplayCamera => "Replay camera",
        _ => action.ToString(),
    };

    private void Say(string text)
    {
        if (status.IsAlive()) status.text = text;
    }

    /// <summary>Every value label and binding caption from the current settings.</summary>
    public void Refresh()
    {
        var settings = GameSettings.Current;
        foreach (var list in rows)
            foreach (var r in list)
                if (r.value.IsAlive()) r.value.text = r.format(settings.Get(r.setting));
        var bindings = Controls.Current.bindings;
        for (int a = 0; a < ControlBindings.ActionCount; a++)
            for (int s = 0; s < BindingSlots.Count; s++)
            {
                var caption = bindingCaptions[a, s];
                if (!caption.IsAlive()) continue;
                bool waiting = capture is { } c && (int)c.action == a && (int)c.slot == s;
                caption.text = waiting ? "Press…" : ControlNames.Of(bindings[(GameAction)a, (BindingSlot)s]);
            }
    }
}
