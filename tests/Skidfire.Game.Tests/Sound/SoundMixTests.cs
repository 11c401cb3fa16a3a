using Skidfire.Engine;
using Skidfire.Engine.Audio;
using Skidfire.Game.Content.Sounds;
using Skidfire.Game.Settings;
using Skidfire.Game.Sound;
using Skidfire.Testing;

namespace Skidfire.Game.Tests.Sound;

public sealed class SoundMixTests
{
    private sealed class LastFrame : IAudioBackend
    {
        public float listener = -1f;
        public readonly Dictionary<string, float> volumes = new();
        public void Start(AudioVoice voice) { }
        public void Stop(AudioVoice voice) { }
        public void Pause(AudioVoice voice) { }
        public void Resume(AudioVoice voice) { }
        public void Update(IReadOnlyList<AudioVoice> sounding, float listenerVolume)
        {
            listener = listenerVolume;
            volumes.Clear();
            foreach (var v in sounding) volumes[v.source.name] = v.volume;
        }
    }

    [Fact]
    public void EachBusFollowsItsVolumeSettingAndTheOverallVolumeScalesThemAll()
    {
        using var t = new GameTestHost();
        var backend = new LastFrame();
        AudioSystem.For(t.Host).backend = backend;
        t.Load(_ =>
        {
            foreach (var bus in new[] { AudioBus.Effects, AudioBus.Engine, AudioBus.Interface, AudioBus.Music })
                new Entity(bus.ToString()).AddComponent<AudioSource>(a => { a.bus = bus; a.clip = SoundBank.EngineHum; a.loop = true; a.volume = 0.8f; });
        });
        var settings = GameSettings.For(t.Host);
        settings.Set(GameSetting.EngineVolume, 25);   // stored before the mix starts: it is read at install
        SettingsApplier.Install(t.Host);
        SoundMix.Install(t.Host);
        settings.Set(GameSetting.EffectsVolume, 50);
        settings.Set(GameSetting.MusicVolume, 30);
        settings.Set(GameSetting.MasterVolume, 40);
        t.Step(2);

        Assert.Equal(0.4f, backend.volumes["Effects"], 4);
        Assert.Equal(0.2f, backend.volumes["Engine"], 4);
        Assert.Equal(0.8f, backend.volumes["Interface"], 4);
        Assert.Equal(0.24f, backend.volumes["Music"], 4);
        Assert.Equal(0.4f, backend.listener, 4);

        settings.Set(GameSetting.InterfaceVolume, 0);
        t.Step();
        Assert.Equal(0.4f, backend.listener, 4);
        Assert.Equal(0f, backend.volumes["Interface"]);
    }
}
