using Skidfire.Engine.Audio;
using Skidfire.Engine.Hosting;
using Skidfire.Game.Settings;

namespace Skidfire.Game.Sound;

/// <summary>
/// Keeps each bus of the host's mix at the player's volume setting for it. The overall volume and the
/// sound switch act together through the listener (see <see cref="SettingsApplier"/>), on top of these,
/// so muting and unmuting never loses the levels the player chose.
/// </summary>
public sealed class SoundMix
{
    private readonly AudioSystem audio;
    private readonly GameSettings settings;

    private SoundMix(GameHost host)
    {
        audio = AudioSystem.For(host);
        settings = GameSettings.For(host);
        settings.changed += OnChanged;
        ApplyAll();
    }

    public static SoundMix Install(GameHost host)
    {
        var mix = host.GetService<SoundMix>();
        if (mix is null)
        {
            mix = new SoundMix(host);
            host.SetService(mix);
        }
        return mix;
    }

    private void OnChanged(Setting setting)
    {
        if (setting == GameSetting.EffectsVolume || setting == GameSetting.EngineVolume || setting == GameSetting.InterfaceVolume
            || setting == GameSetting.MusicVolume) ApplyAll();
    }

    private void ApplyAll()
    {
        audio.SetBusVolume(AudioBus.Effects, settings.GetFraction(GameSetting.EffectsVolume));
        audio.SetBusVolume(AudioBus.Engine, settings.GetFraction(GameSetting.EngineVolume));
        audio.SetBusVolume(AudioBus.Interface, settings.GetFraction(GameSetting.InterfaceVolume));
        audio.SetBusVolume(AudioBus.Music, settings.GetFraction(GameSetting.MusicVolume));
    }
}
