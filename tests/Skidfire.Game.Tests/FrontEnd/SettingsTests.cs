using Skidfire.Engine;
using Skidfire.Engine.Audio;
using Skidfire.Engine.Feedback;
using Skidfire.Engine.Storage;
using Skidfire.Engine.UI;
using Skidfire.Game.Content;
using Skidfire.Game.Content.Arena;
using Skidfire.Game.Content.Ui;
using Skidfire.Game.FrontEnd;

namespace Skidfire.Game.Tests.FrontEnd;

public class SettingsTests
{
    /// <summary>Writes down, for every voice that starts, the global volume at that moment.</summary>
    private sealed class VolumeAtStart : IAudioBackend
    {
        public readonly List<(string clip, float volume)> starts = new();
        private readonly AudioSystem system;
        public VolumeAtStart(AudioSystem system) { this.system = system; }
        public void Start(AudioVoice voice)
        {
            // The music starts whenever its loop is written on its worker: only the clicks count here.
            if (voice.source.bus != AudioBus.Music) starts.Add((voice.clip?.name ?? "", system.listenerVolume));
        }
        public void Stop(AudioVoice voice) { }
        public void Pause(AudioVoice voice) { }
        public void Resume(AudioVoice voice) { }
        public void Update(IReadOnlyList<AudioVoice> sounding, float listenerVolume) { }
    }

    /// <summary>The start scene's persistent pieces, then a scene with the arena's settings panel and a gear button.</summary>
    private static FlowHost Arena(Action<FlowHost>? beforeLoad = null)
    {
        var f = new FlowHost();
        f.Register("Settings", _ =>
        {
            StartScene.BuildFrontEnd();
            var hud = UiKit.Canvas("HUD");
            var button = UiKit.Button(ArenaFrontEnd.SettingsButtonName, hud.transform, "", new(0, 1), new(0, 1), new(48, -48), new(112, 112));
            var gear = UiKit.Icon(ArenaFrontEnd.GearName, button.transform, ImageShape.Gear, Palette.Text, new(0.5f, 0.5f), default, new(64, 64));
            SettingsPanel.Build(button, gear.rectTransform);
        });
        beforeLoad?.Invoke(f);
        f.Load("Settings");
        f.Step();
        return f;
    }

    private static SettingsButton Settings => SceneObject.FindObjectOfType<SettingsButton>()!;

    private static bool Showing(string name) => SceneObject.Find(name) is { activeInHierarchy: true };

    [Fact]
    public void AFirstStartCreatesBothSwitchesOnAndShowsThem()
    {
        using var f = Arena();
        Assert.Equal(1, Prefs.GetInt(SettingsButton.SOUND_KEY, -1));
        Assert.Equal(1, Prefs.GetInt(SettingsButton.VIBRATION_KEY, -1));
        Assert.Equal(1f, AudioListener.volume);
        f.Tap(ArenaFrontEnd.SettingsButtonName);
        Assert.True(Showing(SettingsPanel.SoundOnName));
        Assert.False(Showing(SettingsPanel.SoundOffName));
        Assert.True(Showing(SettingsPanel.VibrationOnName));
        Assert.False(Showing(SettingsPanel.VibrationOffName));
    }

    [Fact]
    public void SavedSwitchesAreAppliedWhenThePanelStarts()
    {
        using var f = Arena(g =>
        {
            g.Host.Store.SetInt(SettingsButton.SOUND_KEY, 0);
            g.Host.Store.SetInt(SettingsButton.VIBRATION_KEY, 0);
        });
        Assert.Equal(0f, AudioListener.volume);
        var s = Settings;
        Assert.False(s.SoundEnableButton!.activeSelf);
        Assert.True(s.SoundDisableButton!.activeSelf);
        Assert.False(s.VibrationEnableButton!.activeSelf);
        Assert.True(s.VibrationDisableButton!.activeSelf);
    }

    [Fact]
    public void MutingClicksAtFullVolumeThenSilencesAndUnmutingRaisesTheVolumeAfterTheClick()
    {
        using var f = Arena();
        var audio = AudioSystem.For(f.Host);
        var backend = new VolumeAtStart(audio);
        audio.backend = backend;
        f.Tap(ArenaFrontEnd.SettingsButtonName);
        backend.starts.Clear();

        f.Tap(SettingsPanel.SoundOnName);
        Assert.Equal(new[] { ("Click", 1f) }, backend.starts);
        // The click is let sound out before the mute falls.
        Assert.Equal(1f, AudioListener.volume);
        for (int i = 0; i < 5; i++) f.Step();
        Assert.Equal(0f, AudioListener.volume);
        Assert.Equal(0, Prefs.GetInt(SettingsButton.SOUND_KEY, -1));
        Assert.True(Showing(SettingsPanel.SoundOffName));
        Assert.False(Showing(SettingsPanel.SoundOnName));

        f.Step();
        f.Tap(SettingsPanel.SoundOffName);
        Assert.Equal(("Click", 0f), backend.starts[^1]);
        Assert.Equal(1f, AudioListener.volume);
        Assert.Equal(1, Prefs.GetInt(SettingsButton.SOUND_KEY, -1));
        Assert.True(Showing(SettingsPanel.SoundOnName));
    }

    [Fact]
    public void HapticsStaySilentUntilASettingsPanelHasStartedAndFollowTheSwitch()
    {
        using var f = new FlowHost();
        var device = new RecordingHapticsDevice();
        HapticsDevice.Use(f.Host, device);
        VibrationGate.Install(f.Host);
        f.Register("Sound", _ => StartScene.BuildFrontEnd());
        f.Load("Sound");
        f.Step();

        HapticsDevice.Current.Play(HapticPreset.HeavyImpact);
        Assert.Empty(device.Entries);
        Assert.False(Prefs.HasKey(SettingsButton.VIBRATION_KEY));

        f.Register("Settings", _ => SettingsPanel.Build(null, null));
        f.Load("Settings");
        f.Step();
        HapticsDevice.Current.Play(HapticPreset.HeavyImpact);
        Assert.Equal(1, device.Pulses(HapticPreset.HeavyImpact));

        HapticsDevice.Current.StartLoop(HapticPreset.SoftImpact);
        Settings.DisableVibrations();
        Assert.False(device.IsLooping);
        HapticsDevice.Current.Play(HapticPreset.HeavyImpact);
        HapticsDevice.Current.StartLoop(HapticPreset.SoftImpact);
        Assert.Equal(1, device.Pulses(HapticPreset.HeavyImpact));
        Assert.False(device.IsLooping);

        Settings.EnableVibration();
        HapticsDevice.Current.Play(HapticPreset.HeavyImpact);
        Assert.Equal(2, device.Pulses(HapticPreset.HeavyImpact));
    }

    [Fact]
    public void TheGearSpinsAFullTurnAndComesBackUpright()
    {
        using var f = Arena();
        var icon = Settings.settingsIcon!.transform;
        f.Tap(ArenaFrontEnd.SettingsButtonName);
        f.RunFor(0.5f);
        Assert.True(MathF.Abs(icon.localEulerAngles.Z) > 1f);
        f.RunFor(0.6f);
        Assert.Equal(System.Numerics.Quaternion.Identity, icon.localRotation);
        Assert.True(Showing(SettingsPanel.PanelName));
    }

    [Fact]
    public void ThePanelAndCreditsOpenAndCloseWithAClickEach()
    {
        using var f = Arena();
        var audio = AudioSystem.For(f.Host);
        var backend = new VolumeAtStart(audio);
        audio.backend = backend;

        f.Tap(ArenaFrontEnd.SettingsButtonName);
        f.Tap(SettingsPanel.CreditsButtonName);
        Assert.True(Showing(SettingsPanel.CreditsName));
        f.Tap(SettingsPanel.CreditsBackName);
        Assert.False(Showing(SettingsPanel.CreditsName));
        f.Tap(SettingsPanel.CloseButtonName);
        Assert.False(Showing(SettingsPanel.PanelName));
        Assert.Equal(4, backend.starts.Count);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void EnterClosesWhatIsOnTopInsteadOfPressingTheHudsDefaultButton()
    {
        int starts = 0;
        using var f = Arena();
        var hud = SceneObject.Find("HUD")!;
        UiKit.Button("Start", hud.transform, "START", new(0.5f, 0), new(0.5f, 0), new(0, 200), new(520, 140),
            onClick: () => starts++, isDefault: true);
        var ui = UiSystem.For(f.Host);
        f.Step();

        f.Tap(ArenaFrontEnd.SettingsButtonName);
        f.Tap(SettingsPanel.CreditsButtonName);
        Assert.True(ui.PressDefaultButton());
        Assert.False(Showing(SettingsPanel.CreditsName));
        Assert.True(Showing(SettingsPanel.PanelName));
        Assert.True(ui.PressDefaultButton());
        Assert.False(Showing(SettingsPanel.PanelName));
        Assert.Equal(0, starts);
        Assert.True(ui.PressDefaultButton());
        Assert.Equal(1, starts);
    }

    [Fact]
    public void AClickWithoutItsSoundIsAWarningAndNothingElse()
    {
        using var f = new FlowHost();
        f.Register("Bare", _ => new Entity("Sound").AddComponent<ButtonSoundPlayer>());
        f.Load("Bare");
        ButtonSoundPlayer.Instance!.PlayButtonSound();
        Assert.Contains("ButtonSoundPlayer: AudioSource or AudioClip not assigned.", f.Log.Messages(LogLevel.Warning));
    }
}
