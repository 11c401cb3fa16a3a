using Skidfire.Engine.Audio;
using Skidfire.Engine.Hosting;

namespace Skidfire.Engine.Tests.Audio;

public class AudioSourceTests
{
    // 60 frames per second throughout, so one frame moves a pitch-1 sound on by 1/60 s.
    private const float Frame = 1f / 60f;

    private static AudioClip Silence(string name, float seconds) => new(name, new float[(int)Math.Round(seconds * 1000)], 1000);

    private sealed class Fixture : IDisposable
    {
        public readonly TestHost T = new();
        public readonly RecordingBackend Backend = new();
        public AudioSource Source = null!;

        public Fixture(AudioClip? clip = null, Action<AudioSource>? configure = null)
        {
            T.Load(scene =>
            {
                var e = new Entity("Speaker");
                Source = e.AddComponent<AudioSource>(s =>
                {
                    s.playOnAwake = false;
                    s.clip = clip;
                    configure?.Invoke(s);
                });
            });
            AudioSystem.For(T.Host).backend = Backend;
            T.Step();
        }

        public void Dispose() => T.Dispose();
    }

    [Theory]
    [InlineData(2f, false, 15, 0.5f, true)]
    [InlineData(2f, false, 29, 29 / 30f, true)]
    [InlineData(2f, false, 30, 0f, false)]     // reached the end: stopped, position back to 0
    [InlineData(2f, true, 40, 1f / 3f, true)]  // looping wraps round
    [InlineData(1f, false, 45, 0.75f, true)]
    [InlineData(0.5f, false, 90, 0.75f, true)]
    public void PlayPositionMovesByFrameTimeTimesPitch(float pitch, bool loop, int frames, float expectedTime, bool expectedPlaying)
    {
        using var f = new Fixture(Silence("OneSecond", 1f), s => { s.pitch = pitch; s.loop = loop; });
        f.Source.Play();
        f.T.Step(frames);
        Assert.Equal(expectedTime, f.Source.time, 3);
        Assert.Equal(expectedPlaying, f.Source.isPlaying);
    }

    [Fact]
    public void AFinishedClipIsReportedToTheBackendOnce()
    {
        using var f = new Fixture(Silence("OneSecond", 1f), s => s.pitch = 2f);
        f.Source.Play();
        f.T.Step(40);
        Assert.Equal(new[] { "Start OneSecond@0.00", "Stop OneSecond" }, f.Backend.calls);
        Assert.Equal(0, f.Backend.lastSoundingCount);
    }

    [Fact]
    public void ASoundStartedDuringAFrameFirstMovesOnTheNextFrame()
    {
        using var t = new TestHost();
        AudioSource? source = null;
        var clip = Silence("Beep", 1f);
        t.Load(_ =>
        {
            var e = new Entity("Speaker");
            source = e.AddComponent<AudioSource>(s => { s.playOnAwake = false; s.clip = clip; });
            e.AddComponent<PlayOnFrame>(p => { p.source = source; p.frame = 3; });
        });
        t.Step(3);
        Assert.True(source!.isPlaying);
        Assert.Equal(0f, source.time);
        t.Step(6);
        Assert.Equal(0.1f, source.time, 4);
    }

    private sealed class PlayOnFrame : Component
    {
        public AudioSource? source;
        public int frame;
        protected override void Update() { if (Time.frameCount == frame) source!.Play(); }
    }

    [Fact]
    public void OneShotsOverlapEachOtherAndTheMainClip()
    {
        var pop = Silence("Pop", 0.5f);
        using var f = new Fixture(Silence("Hum", 1f), s => s.loop = true);
        f.Source.Play();
        f.Source.PlayOneShot(pop);
        f.T.Step(10);
        f.Source.PlayOneShot(pop, 0.5f);
        f.T.Step(1);
        Assert.Equal(2, f.Source.playingOneShots);
        Assert.Equal(3, f.Backend.lastSoundingCount);
        Assert.True(f.Source.isPlaying);
        // Each one-shot has its own voice: the second one is quieter and started later.
        var pops = f.Backend.started.Where(v => v.isOneShot).ToList();
        Assert.Equal(2, pops.Select(v => v.id).Distinct().Count());
        Assert.Equal(10 / 60f, pops[0].time - pops[1].time, 4);
        Assert.Equal(new[] { 1f, 1f, 0.5f }, f.Backend.lastSounding.Select(s => s.volume).OrderDescending());

        f.T.Step(19);   // the first pop has played its 0.5 s
        Assert.Equal(1, f.Source.playingOneShots);
        f.T.Step(10);
        Assert.Equal(0, f.Source.playingOneShots);
        Assert.True(f.Source.isPlaying);   // the looping main clip never noticed
    }

    [Fact]
    public void AOneShotBeyondTheLimitReplacesTheOldest()
    {
        var pop = Silence("Pop", 1f);
        using var f = new Fixture();
        for (int i = 0; i < AudioSource.MaxOneShots + 1; i++)
        {
            f.Source.PlayOneShot(pop);
            f.T.Step();
        }
        Assert.Equal(AudioSource.MaxOneShots, f.Source.playingOneShots);
        Assert.Equal(1, f.Backend.calls.Count(c => c == "Stop Pop"));
        // The replaced voice was the first one: it is now the newest, one frame in.
        Assert.Same(f.Backend.started[0], f.Backend.started[^1]);
        Assert.Equal(1 / 60f, f.Backend.started[0].time, 4);
    }

    [Fact]
    public void DelayedPlayCountsAsPlayingAndStartsAfterTheDelay()
    {
        using var f = new Fixture(Silence("Late", 1f));
        f.Source.PlayDelayed(0.5f);
        Assert.True(f.Source.isPlaying);
        f.T.Step(29);
        Assert.Empty(f.Backend.calls);
        Assert.Equal(0f, f.Source.time);
        f.T.Step(1);
        Assert.Equal(new[] { "Start Late@0.00" }, f.Backend.calls);
        f.T.Step(30);
        Assert.Equal(0.5f, f.Source.time, 4);
        f.Source.Stop();
        Assert.False(f.Source.isPlaying);
    }

    [Fact]
    public void TimeSetWhileStoppedIsTheStartOffsetAndWhilePlayingAJump()
    {
        using var f = new Fixture(Silence("Shot", 1.3f));
        f.Source.time = 0.8f;
        f.Source.Play();
        Assert.Equal("Start Shot@0.80", f.Backend.calls[^1]);
        f.T.Step(29);
        Assert.True(f.Source.isPlaying);
        f.T.Step(1);                      // 0.8 + 0.5 = the clip's end
        Assert.False(f.Source.isPlaying);

        f.Source.Play();
        f.T.Step(6);
        f.Source.time = 0.25f;            // a jump: the backend restarts the voice there
        Assert.Equal("Start Shot@0.25", f.Backend.calls[^1]);
        f.Source.time = 99f;              // clamped to the clip
        Assert.Equal(1.3f, f.Source.time, 4);

        f.Source.time = 0.5f;
        f.Source.Play();                  // already playing: starts again from the top
        Assert.Equal("Start Shot@0.00", f.Backend.calls[^1]);
    }

    [Fact]
    public void StopSilencesTheClipAndEveryOneShot()
    {
        var pop = Silence("Pop", 1f);
        using var f = new Fixture(Silence("Hum", 1f), s => s.loop = true);
        f.Source.Play();
        f.Source.PlayOneShot(pop);
        f.Source.PlayOneShot(pop);
        f.T.Step(5);
        f.Source.Stop();
        f.T.Step();
        Assert.False(f.Source.isPlaying);
        Assert.Equal(0, f.Source.playingOneShots);
        Assert.Equal(0f, f.Source.time);
        Assert.Equal(3, f.Backend.calls.Count(c => c.StartsWith("Stop")));
        Assert.Equal(0, f.Backend.lastSoundingCount);
    }

    [Fact]
    public void PauseHoldsThePositionAndUnpauseResumesIt()
    {
        using var f = new Fixture(Silence("Tune", 1f));
        f.Source.Play();
        f.T.Step(12);
        f.Source.Pause();
        f.T.Step(30);
        Assert.False(f.Source.isPlaying);
        Assert.Equal(0.2f, f.Source.time, 4);
        f.Source.UnPause();
        f.T.Step(6);
        Assert.Equal(0.3f, f.Source.time, 4);
        Assert.Equal(new[] { "Start Tune@0.00", "Pause Tune", "Resume Tune" }, f.Backend.calls);
    }

    [Fact]
    public void DisablingTheEntityStopsTheSoundAndADisabledSourceRefusesToPlay()
    {
        using var f = new Fixture(Silence("Hum", 1f), s => s.loop = true);
        f.Source.Play();
        f.T.Step(3);
        f.Source.entity.SetActive(false);
        Assert.False(f.Source.isPlaying);
        Assert.Equal("Stop Hum", f.Backend.calls[^1]);

        f.Source.Play();
        f.Source.PlayOneShot(f.Source.clip);
        Assert.False(f.Source.isPlaying);
        Assert.Equal(2, f.T.Log.Messages(LogLevel.Warning).Count(m => m.Contains("disabled or its entity inactive")));

        f.T.Step(5);
        Assert.Empty(AudioSystem.For(f.T.Host).activeSources);
    }

    [Fact]
    public void PlayOnAwakeStartsWhenTheSourceIsEnabledAndAgainOnReactivation()
    {
        using var t = new TestHost();
        var clip = Silence("Idle", 1f);
        AudioSource? source = null;
        t.Load(_ => source = new Entity("Car").AddComponent<AudioSource>(s => { s.clip = clip; s.loop = true; }));
        Assert.True(source!.isPlaying);
        t.Step(30);
        source.entity.SetActive(false);
        source.entity.SetActive(true);
        Assert.True(source.isPlaying);
        Assert.Equal(0f, source.time);
    }

    [Fact]
    public void MuteAndVolumeReachTheBackendAndMutedSoundStillMovesOn()
    {
        using var f = new Fixture(Silence("Hum", 1f), s => { s.loop = true; s.volume = 0.6f; });
        f.Source.Play();
        f.T.Step();
        Assert.Equal(0.6f, f.Backend.lastSounding[0].volume, 4);
        f.Source.mute = true;
        f.T.Step(5);
        Assert.Equal(0f, f.Backend.lastSounding[0].volume);
        Assert.Equal(0.1f, f.Source.time, 4);
        f.Source.volume = 7f;
        f.Source.pitch = -1f;
        Assert.Equal(1f, f.Source.volume);
        Assert.Equal(0f, f.Source.pitch);
    }

    [Fact]
    public void ListenerVolumeIsPerHostClampedAndHandedToTheBackend()
    {
        using var f = new Fixture(Silence("Hum", 1f));
        using var other = new TestHost();
        f.T.Host.MakeCurrent();
        AudioListener.volume = 0.25f;
        f.T.Step();
        Assert.Equal(0.25f, f.Backend.lastListenerVolume);
        AudioListener.volume = 3f;
        Assert.Equal(1f, AudioListener.volume);
        AudioListener.volume = 0f;
        other.Host.MakeCurrent();
        Assert.Equal(1f, AudioListener.volume);
    }

    [Fact]
    public void SoundRunsInRealTimeWhenTheGameIsPaused()
    {
        using var f = new Fixture(Silence("Music", 2f));
        Time.timeScale = 0f;
        f.Source.Play();
        f.T.Step(30);
        Assert.Equal(0.5f, f.Source.time, 4);
    }

    [Fact]
    public void ChangingTheClipStopsTheOldOne()
    {
        using var f = new Fixture(Silence("Old", 1f));
        f.Source.Play();
        f.T.Step(3);
        f.Source.clip = Silence("New", 1f);
        Assert.False(f.Source.isPlaying);
        Assert.Equal(0f, f.Source.time);
        Assert.Equal("Stop Old", f.Backend.calls[^1]);
    }

    [Fact]
    public void PlayingWithoutAClipWarnsAndPlaysNothing()
    {
        using var f = new Fixture();
        f.Source.Play();
        f.Source.PlayOneShot(null);
        Assert.False(f.Source.isPlaying);
        Assert.Empty(f.Backend.calls);
        Assert.Contains("AudioSource on Speaker has no clip to play", f.T.Log.Messages(LogLevel.Warning));
        Assert.Contains("PlayOneShot on Speaker was given no clip", f.T.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void AFailingBackendIsReportedOnceAndTheGameGoesOnSilently()
    {
        using var f = new Fixture(Silence("Hum", 1f), s => s.loop = true);
        var bad = new ThrowingBackend();
        AudioSystem.For(f.T.Host).backend = bad;
        f.Source.Play();
        f.T.Step(30);
        Assert.True(f.Source.isPlaying);
        Assert.Equal(0.5f, f.Source.time, 4);
        Assert.Single(f.T.Log.Messages(LogLevel.Error), m => m.Contains("continuing without sound"));
        Assert.Same(SilentAudioBackend.Instance, AudioSystem.For(f.T.Host).backend);
    }

    [Fact]
    public void ANewBackendPicksUpTheVoicesAlreadySounding()
    {
        using var t = new TestHost();
        var clip = Silence("Hum", 1f);
        t.Load(_ => new Entity("Car").AddComponent<AudioSource>(s => { s.clip = clip; s.loop = true; }));
        t.Step(12);
        var late = new RecordingBackend();
        AudioSystem.For(t.Host).backend = late;
        Assert.Equal(new[] { "Start Hum@0.20" }, late.calls);
    }
}
