using Skidfire.Engine.Audio;

namespace Skidfire.Engine.Tests.Audio;

public class AudioListenerTests
{
    [Fact]
    public void AMuteAfterAClickWaitsOutTheClickAndASetInBetweenCancelsIt()
    {
        using var t = new TestHost();
        var backend = new RecordingBackend();
        t.Load(_ => { });
        var audio = AudioSystem.For(t.Host);
        audio.backend = backend;

        audio.SetListenerVolumeAfter(0f, 0.06f);
        t.Step(3);   // 50 ms: the click is still sounding
        Assert.Equal(1f, backend.lastListenerVolume);
        t.Step(1);
        Assert.Equal(0f, backend.lastListenerVolume);

        // Switched back on before the mute landed: the mute never comes.
        audio.SetListenerVolumeAfter(0.5f, 0.06f);
        audio.listenerVolume = 1f;
        t.Step(10);
        Assert.Equal(1f, backend.lastListenerVolume);
    }
}
