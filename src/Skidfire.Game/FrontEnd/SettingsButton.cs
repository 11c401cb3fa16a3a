using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Audio;
using Skidfire.Engine.Feedback;
using Skidfire.Engine.Storage;
using Skidfire.Engine.Tweening;
using Skidfire.Engine.UI;

using Skidfire.Engine.Hosting;
using Skidfire.Game.Settings;

namespace Skidfire.Game.FrontEnd;

/// <summary>
/// The arena's settings: the gear that spins when pressed, the panel with the sound and vibration
/// switches, and the credits panel. Both switches are saved; sound acts through the global volume,
/// vibration through the saved flag that every haptic pulse checks.
/// </summary>
public sealed class SettingsButton : Component
{
    public const string SOUND_KEY = "sound";
    public const string VIBRATION_KEY = "vibration";

    public RectTransform? settingsIcon;
    public float duration = 1f;
    public Ease easing = Ease.OutBack;
    public Entity? SoundEnableButton;
    public Entity? SoundDisableButton;
    public Entity? VibrationEnableButton;
    public Entity? VibrationDisableButton;
    public Entity? SettingsPannel;
    public Entity? CreditsPannel;

    protected override void Start()
    {
        startUpConfigsSound();
        startUpConfigsVibration();
    }

    public void startUpConfigsSound()
    {
        if (!Prefs.HasKey(SOUND_KEY))
        {
            Prefs.SetInt(SOUND_KEY, 1);
            Prefs.Save();
        }
        bool on = Prefs.GetInt(SOUND_KEY, 1) == 1;
        // The engine's listener is global and always there, so the volume always follows the switch
        // (on: the master volume of the options screen).
        AudioListener.volume = SettingsApplier.ListenerVolume(GameHost.RequireCurrent(), on);
        Show(SoundEnableButton, on);
        Show(SoundDisableButton, !on);
    }

    public void startUpConfigsVibration()
    {
        if (!Prefs.HasKey(VIBRATION_KEY))
        {
            Prefs.SetInt(VIBRATION_KEY, 1);
            Prefs.Save();
        }
        bool on = Prefs.GetInt(VIBRATION_KEY, 1) == 1;
        Show(VibrationEnableButton, on);
        Show(VibrationDisableButton, !on);
    }

    public void SettingsSpin()
    {
        if (!settingsIcon.IsAlive()) return;
        var icon = settingsIcon.transform;
        // A press during a spin starts the spin over rather than letting two tweens fight.
        icon.KillTweens();
        icon.localRotation = Quaternion.Identity;
        icon.TweenLocalRotate(new Vector3(0f, 0f, 360f), duration, RotateMode.FastBeyond360)
            .SetEase(easing)
            .OnComplete(() => { if (icon.IsAlive()) icon.localRotation = Quaternion.Identity; });
    }

    public void EnableSettingsPannel()
    {
        ButtonSoundPlayer.Play();
        Show(SettingsPannel, true);
    }

    public void DisableSettingsPannel()
    {
        ButtonSoundPlayer.Play();
        Show(SettingsPannel, false);
    }

    /// <summary>How long the switch's click is let sound before the mute.</summary>
    public const float ClickSeconds = 0.06f;

    public void MuteAllListeners()
    {
        // The click plays out before the mute, so the player hears the switch they pressed.
        ButtonSoundPlayer.Play();
        AudioSystem.For(GameHost.RequireCurrent()).SetListenerVolumeAfter(0f, ClickSeconds);
        Prefs.SetInt(SOUND_KEY, 0);
        Prefs.Save();
        Show(SoundEnableButton, false);
        Show(SoundDisableButton, true);
    }

    public void UnmuteAllListeners()
    {
        ButtonSoundPlayer.Play();
        AudioListener.volume = SettingsApplier.ListenerVolume(GameHost.RequireCurrent(), true);
        Prefs.SetInt(SOUND_KEY, 1);
        Prefs.Save();
        Show(SoundDisableButton, false);
        Show(SoundEnableButton, true);
    }

    public void DisableVibrations()
    {
        ButtonSoundPlayer.Play();
        Prefs.SetInt(VIBRATION_KEY, 0);
        Prefs.Save();
        // A rumble loop already running would otherwise go on until its owner stops it.
        HapticsDevice.Current.StopLoop();
        Show(VibrationEnableButton, false);
        Show(VibrationDisableButton, true);
    }

    public void EnableVibration()
    {
        ButtonSoundPlayer.Play();
        Prefs.SetInt(VIBRATION_KEY, 1);
        Prefs.Save();
        Show(VibrationDisableButton, false);
        Show(VibrationEnableButton, true);
    }

    public void OnCreditsButtonClicked()
    {
        Show(CreditsPannel, true);
        ButtonSoundPlayer.Play();
    }

    public void OnCreditsPannelBacKButtonClicked()
    {
        Show(CreditsPannel, false);
        ButtonSoundPlayer.Play();
    }

    private static void Show(Entity? e, bool visible)
    {
        if (e.IsAlive()) e.SetActive(visible);
    }
}
