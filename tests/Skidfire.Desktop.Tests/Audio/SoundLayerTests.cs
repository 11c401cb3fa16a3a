using Raylib_cs;
using Skidfire.Desktop.Audio;
using Skidfire.Engine;
using Skidfire.Engine.Audio;
using Skidfire.Engine.Hosting;
using Skidfire.Game.Content.Sounds;

namespace Skidfire.Desktop.Tests.Audio;

[Collection("Raylib")]
public sealed class SoundLayerTests : IDisposable
{
    private readonly string dir = TestFolder.NewPath("sound");
    private readonly GameHost host;

    public SoundLayerTests()
    {
        host = new GameHost(new GameHostOptions { Seed = 1, DataDirectory = dir, CaptureLog = true });
    }

    public void Dispose() => host.Dispose();

    private (AudioSource hum, AudioSource shots) BuildScene()
    {
        AudioSource? hum = null, shots = null;
        var humClip = GameSounds.EngineHum();
        host.RegisterScene("Sound", _ =>
        {
            hum = new Entity("Car").AddComponent<AudioSource>(s => { s.clip = humClip; s.loop = true; s.volume = 0.5f; });
            shots = new Entity("Weapons").AddComponent<AudioSource>(s => s.playOnAwake = false);
        });
        host.LoadScene("Sound");
        return (hum!, shots!);
    }

    [Fact]
    public void WithoutASoundDeviceTheGameRunsSilentAfterOneWarning()
    {
        var (hum, shots) = BuildScene();
        using var layer = new SoundLayer(openDevice: () => false);
        layer.Attach(host);
        shots.PlayOneShot(GameSounds.Blast());
        for (int i = 0; i < 120; i++) host.Step(1f / 60f);
        Assert.False(layer.deviceReady);
        Assert.Same(SilentAudioBackend.Instance, AudioSystem.For(host).backend);
        Assert.True(hum.isPlaying);
        Assert.Equal(0, layer.deviceVoiceCount);
        Assert.Single(host.LogCapture!.Messages(LogLevel.Warning), m => m == "No sound device could be opened; the game runs silent");
    }

    [Fact]
    public void TheModelPlaysThroughTheDeviceWithLoopsOffsetsAndOverlappingOneShots()
    {
        var (hum, shots) = BuildScene();
        using var layer = new SoundLayer();
        layer.Attach(host);
        if (!layer.deviceReady)
        {
            // A machine with no sound card and no null device: the silent path is covered above.
            Assert.Null(Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH"));
            return;
        }
        Assert.Same(layer, AudioSystem.For(host).backend);
        // The final mix is timed by the rate the device itself reported (48 kHz on the null device), not 44.1 kHz.
        Assert.NotNull(DeviceRate.Reported);
        Assert.Equal(DeviceRate.Reported, layer.masterRate);

        // The hum that started with the scene was handed over to the device as a seamless stream.
        host.Step(1f / 60f);
        Assert.True(layer.IsStreamed(hum.mainVoice));
        Assert.True(layer.IsDevicePlaying(hum.mainVoice));

        // Two overlapping blasts on one source: two aliases of one upload, both sounding.
        var blast = GameSounds.Blast();
        shots.PlayOneShot(blast);
        host.Step(1f / 60f);
        shots.PlayOneShot(blast, 0.5f);
        host.Step(1f / 60f);
        Assert.Equal(2, shots.playingOneShots);
        Assert.Equal(2, layer.AliasCount(blast));
        Assert.Equal(3, layer.deviceVoiceCount);

        // A sound started part-way in is streamed from there.
        var cannonClip = GameSounds.CannonShot();
        var cannon = new Entity("Cannon").AddComponent<AudioSource>(s => { s.playOnAwake = false; s.clip = cannonClip; });
        cannon.time = GameSounds.CannonShotStart;
        cannon.Play();
        host.Step(1f / 60f);
        Assert.True(layer.IsStreamed(cannon.mainVoice));
        Assert.True(layer.IsDevicePlaying(cannon.mainVoice));

        // Drawing frames while the host stands still fades out, then holds the device's sound.
        layer.Draw(host);
        layer.Draw(host);
        Assert.Equal(0f, layer.fadeTarget);
        for (int i = 0; i < SoundLayer.MaxFadeFrames && !layer.frozenByPause; i++) layer.Draw(host);
        Assert.True(layer.frozenByPause);
        Assert.False(layer.IsDevicePlaying(hum.mainVoice));
        Assert.False(layer.IsDevicePlaying(cannon.mainVoice));
        for (int i = 0; i <= SoundLayer.MaxFadeFrames && layer.frozenByPause; i++) { host.Step(1f / 60f); layer.Draw(host); }
        Assert.False(layer.frozenByPause);
        Assert.True(layer.IsDevicePlaying(hum.mainVoice));
        Assert.True(layer.IsDevicePlaying(cannon.mainVoice));

        // Pitch, the global volume and the end of every non-looping sound follow the model.
        hum.pitch = 2f;
        AudioListener.volume = 0.3f;
        host.Step(1f / 60f);
        Assert.Equal(0.3f, layer.fadeTarget, 3);
        for (int i = 0; i < 100; i++) host.Step(1f / 60f);
        Assert.Equal(0, shots.playingOneShots);
        Assert.False(cannon.isPlaying);
        Assert.Equal(1, layer.deviceVoiceCount);
        Assert.True(layer.IsDevicePlaying(hum.mainVoice));

        hum.entity.SetActive(false);
        Assert.Equal(0, layer.deviceVoiceCount);

        // The aliases went back to the pool: a new pair of blasts makes no new ones.
        shots.PlayOneShot(blast);
        shots.PlayOneShot(blast);
        Assert.Equal(2, layer.AliasCount(blast));
        Assert.Empty(host.LogCapture!.Messages(LogLevel.Warning));
        Assert.Empty(host.LogCapture!.Messages(LogLevel.Error));
    }

    [Fact]
    public void APauseHoldsTheGamesSoundsButNotTheMenusAndASceneChangeStopsSoundsUnderTheFade()
    {
        var (hum, shots) = BuildScene();
        var click = new Entity("Menu").AddComponent<AudioSource>(s => { s.playOnAwake = false; s.bus = AudioBus.Interface; s.clip = GameSounds.MinigunFire(); });
        using var layer = new SoundLayer();
        layer.Attach(host);
        if (!layer.deviceReady) return;
        host.Step(1f / 60f);

        host.Clock.paused = true;
        for (int i = 0; i <= SoundLayer.MaxFadeFrames && !layer.frozenByPause; i++) host.Step(1f / 60f);
        Assert.True(layer.frozenByPause);
        Assert.False(layer.IsDevicePlaying(hum.mainVoice));
        // The pause menu's own sounds still play, and the fader is back up for them.
        click.Play();
        host.Step(1f / 60f);
        Assert.True(layer.IsDevicePlaying(click.mainVoice));
        Assert.Equal(1f, layer.fadeTarget);

        host.Clock.paused = false;
        host.Step(1f / 60f);
        Assert.Equal(0f, layer.fadeTarget);
        Assert.False(layer.IsDevicePlaying(hum.mainVoice));
        for (int i = 0; i <= SoundLayer.MaxFadeFrames && layer.frozenByPause; i++) host.Step(1f / 60f);
        Assert.True(layer.IsDevicePlaying(hum.mainVoice));
        Assert.Equal(1f, layer.fadeTarget);

        // A scene change: the old scene's hum goes on to the end of the frame and under the fade-out, then stops.
        host.RegisterScene("Quiet", _ => { });
        host.LoadScene("Quiet");
        Assert.Equal(2, layer.fadingOutCount);   // the hum and the menu's sound
        host.Step(1f / 60f);
        Assert.Equal(0f, layer.fadeTarget);
        for (int i = 0; i <= SoundLayer.MaxFadeFrames && layer.fadeTarget == 0f; i++) host.Step(1f / 60f);
        Assert.Equal(1f, layer.fadeTarget);
        Assert.Equal(0, layer.fadingOutCount);
        Assert.Empty(host.LogCapture!.Messages(LogLevel.Error));
    }
}
