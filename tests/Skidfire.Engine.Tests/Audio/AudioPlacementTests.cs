using System.Numerics;
using Skidfire.Engine.Audio;
using Skidfire.Engine.Rendering;

namespace Skidfire.Engine.Tests.Audio;

public class AudioPlacementTests
{
    private static readonly AudioClip Loop = new("Loop", new float[1000], 1000);

    [Fact]
    public void AFarSourceIsQuieterAndPannedToItsSideFromTheCamera()
    {
        using var t = new TestHost();
        var backend = new RecordingBackend();
        AudioSource Speaker(string name, Vector3 at, bool spatial = true)
        {
            var e = new Entity(name);
            e.transform.position = at;
            return e.AddComponent<AudioSource>(s => { s.clip = Loop; s.loop = true; s.spatial = spatial; });
        }
        AudioSource near = null!, farRight = null!, farLeft = null!, flat = null!, beyond = null!;
        t.Load(_ =>
        {
            // The camera looks down +z, so +x is its right.
            new Entity("Camera").AddComponent<Camera>();
            near = Speaker("Near", new Vector3(0f, 0f, 8f));
            farRight = Speaker("FarRight", new Vector3(60f, 0f, 30f));
            farLeft = Speaker("FarLeft", new Vector3(-60f, 0f, 30f));
            flat = Speaker("Interface", new Vector3(60f, 0f, 30f), spatial: false);
            beyond = Speaker("Beyond", new Vector3(0f, 0f, 400f));
        });
        AudioSystem.For(t.Host).backend = backend;
        t.Step(2);

        Assert.Equal(1f, near.mainVoice.volume);
        Assert.Equal(0f, near.mainVoice.pan, 1);
        Assert.InRange(farRight.mainVoice.volume, 0.1f, 0.5f);
        Assert.True(farRight.mainVoice.pan > 0.5f, $"pan {farRight.mainVoice.pan}");
        Assert.Equal(farRight.mainVoice.volume, farLeft.mainVoice.volume, 4);
        Assert.Equal(-farRight.mainVoice.pan, farLeft.mainVoice.pan, 4);
        Assert.Equal((1f, 0f), (flat.mainVoice.volume, flat.mainVoice.pan));
        Assert.Equal(0f, beyond.mainVoice.volume);
        // What the backend is given is the placed level, not the source's own.
        Assert.Contains(backend.lastSounding, s => s.id == farRight.mainVoice.id && s.volume == farRight.mainVoice.volume);
    }
}
