/*
 * Exercises FeedbackPlayer, which plays a list of haptic, scale, sound and camera steps after
 * their delays, and the choice of haptics device for each host. The usual path is NewPlayer, then
 * Play, then frames stepped on the host, with results read from the recording device, the
 * transforms or the log. Completed is raised on a frame after Play, and not when Stop cuts the run
 * short. The last two tests use a second host to look at the device set-up itself.
 */
using System.Numerics;
using Skidfire.Engine.Feedback;
using Skidfire.Engine.Tweening;

namespace Skidfire.Engine.Tests.Feedback;

public class FeedbackPlayerTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of this class for each test, so host and device
    /// start fresh. Field initializers run before the constructor, which needs both.
    /// </summary>
    private readonly TestHost t = new();
    private readonly RecordingHapticsDevice device = new();

    public FeedbackPlayerTests() => HapticsDevice.Use(t.Host, device);

    public void Dispose() => t.Dispose();

    private float Now => t.Host.Clock.time;

    /// <summary>
    /// Steps one frame before returning, so a test that measures delays must read the time after
    /// this call.
    /// </summary>
    private FeedbackPlayer NewPlayer(string name, params FeedbackStep[] steps)
    {
        var player = new Entity(name).AddComponent<FeedbackPlayer>();
        foreach (var s in steps) player.Add(s);
        t.Step(); // let it start
        return player;
    }

    [Fact]
    public void ASequencePlaysItsStepsAtTheirDelaysAndCompletesOnceOnALaterFrame()
    {
        var box = new Entity("Box").transform;
        box.localScale = new Vector3(2, 2, 2);
        var sounds = new List<float>();
        // The peak is a factor on the scale at the start: 2 × 1.5 = 3. The pop lasts 0.4 s, so it
        // is still running when the sound falls due at 0.1 s.
        var player = NewPlayer("BoxPop",
            new HapticStep { preset = HapticPreset.MediumImpact },
            new ScaleStep { target = box, mode = ScaleStepMode.Pop, peak = 1.5f, duration = 0.4f, ease = Ease.Linear },
            new SoundStep { delay = 0.1f, play = () => sounds.Add(Now) });
        int completions = 0;
        player.Completed += () => completions++;

        float playedAt = Now;
        player.Play();
        Assert.Equal(1, device.Pulses(HapticPreset.MediumImpact)); // at once, inside Play
        Assert.True(player.isPlaying);

        float peak = 0f;
        // The pop ends where it began, so its height has to be caught on the way. The condition
        // records the largest scale each time it is asked, and the run gives up after 2 s.
        t.Host.RunUntil(() => { peak = MathF.Max(peak, box.localScale.X); return !player.isPlaying; }, 2f);

        // Compared to one decimal, since a frame need not fall exactly on the top of the pop.
        Assert.Equal(3f, peak, 1);
        Assert.Equal(new Vector3(2, 2, 2), box.localScale);
        Assert.Single(sounds);
        // A step starts on the first frame at or after its delay, so it may be up to one frame
        // late.
        Assert.InRange(sounds[0] - playedAt, 0.1f - 1e-4f, 0.1f + 1f / 60f);
        Assert.Equal(1, completions);
        // Half a second more shows that the event is not raised again.
        t.Step(30);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void StepsThatEndAtOnceStillCompleteOnTheNextFrame()
    {
        var player = NewPlayer("Pulse", new HapticStep { preset = HapticPreset.HeavyImpact });
        bool completed = false;
        player.Completed += () => completed = true;
        player.Play();
        // Nothing is left to play here, yet the event waits for a frame, so handlers do not run
        // inside Play.
        Assert.False(completed);
        t.Step();
        Assert.True(completed);
        Assert.False(player.isPlaying);
    }

    [Fact]
    public void ACameraShakeMovesTheCameraAndTakesItsOffsetOffAtTheEnd()
    {
        var camera = new Entity("Camera").transform;
        camera.localPosition = new Vector3(0, 5, -10);
        var player = NewPlayer("Shake", new CameraShakeStep { target = camera, duration = 0.5f, amplitude = 0.3f });
        player.Play();

        float largest = 0f;
        for (int i = 0; i < 15; i++)
        {
            t.Step();
            camera.localPosition += new Vector3(0.1f, 0, 0); // the chase rig keeps moving it meanwhile
            // Measures against the path of the rig alone. The shake must add its offset to the
            // current position and take it off again; writing a remembered position would undo the
            // rig's movement.
            largest = MathF.Max(largest, Vector3.Distance(camera.localPosition, new Vector3(0.1f * (i + 1), 5, -10)));
        }
        // The lower bound proves that the camera moved at all, the upper one that the offset stays
        // within the amplitude.
        Assert.InRange(largest, 0.02f, 0.3f);
        t.Host.RunUntil(() => !player.isPlaying, 1f);

        var p = camera.localPosition;
        // The rig moved 15 times by 0.1, which is all that may remain once the offset is gone.
        Assert.Equal(1.5f, p.X, 4);
        Assert.Equal(5f, p.Y, 4);
        Assert.Equal(-10f, p.Z, 4);
    }

    [Fact]
    public void StoppingEndsEveryRunningStepWithoutTheCompletedEvent()
    {
        var camera = new Entity("Camera").transform;
        var box = new Entity("Box").transform;
        bool soundStopped = false, completed = false;
        var player = NewPlayer("Mixed",
            new CameraShakeStep { target = camera, duration = 1f },
            new ScaleStep { target = box, to = new Vector3(3, 3, 3), duration = 1f },
            new SoundStep { play = () => { }, stop = () => soundStopped = true, duration = 1f },
            new HapticStep { preset = HapticPreset.SoftImpact, loop = true });
        player.Completed += () => completed = true;
        player.Play();
        // Ten frames are about 0.17 s, so the one-second steps and the loop are all still running
        // when Stop comes.
        t.Step(10);
        Assert.True(device.IsLooping);

        player.Stop();
        // Runs 1.5 s on, past the end of each timed step, so a step that had survived Stop would
        // show in the checks below.
        t.Step(90);

        Assert.False(player.isPlaying);
        Assert.False(completed);
        // The shake takes its offset back on Stop, unlike the scale step, which stays part way
        // between 1 and 3.
        Assert.True(camera.localPosition.Length() < 1e-5f);
        Assert.InRange(box.localScale.X, 1.01f, 2.99f); // left where it was
        Assert.True(soundStopped);
        Assert.False(device.IsLooping);
    }

    [Fact]
    public void AHapticLoopPlaysUntilStoppedAndSwitchingThePlayerOffStopsIt()
    {
        var player = NewPlayer("Loop", new HapticStep { preset = HapticPreset.SoftImpact, loop = true });
        player.Play();
        // A loop has no end of its own, so it keeps the player playing, here for 2 s.
        t.Step(120);
        Assert.True(player.isPlaying);
        Assert.Equal(HapticPreset.SoftImpact, device.LoopPreset);

        // No frame is stepped after this: the loop must stop during the call itself.
        player.entity.SetActive(false);

        Assert.False(device.IsLooping);
        Assert.False(player.isPlaying);
        // The full list also shows that the loop was started just once.
        Assert.Equal([HapticEventKind.LoopStart, HapticEventKind.LoopStop], device.Entries.Select(e => e.kind));
    }

    [Fact]
    public void PlayingAgainWhilePlayingStartsOver()
    {
        var box = new Entity("Box").transform;
        var player = NewPlayer("Grow", new ScaleStep { target = box, useFrom = true, from = Vector3.One, to = new Vector3(2, 2, 2), duration = 0.5f, ease = Ease.Linear });
        int completions = 0;
        player.Completed += () => completions++;
        player.Play();
        // A quarter of a second is half the duration, so the box has grown before the restart.
        t.Step(15);
        player.Play();
        // Play applies the start value at once, before the next frame.
        Assert.Equal(1f, box.localScale.X, 4);
        t.Step(60);
        // The run that was cut short raises no event, though PlayCount includes it.
        Assert.Equal(1, completions);
        Assert.Equal(2, player.PlayCount);
    }

    [Fact]
    public void AnInactivePlayerPlaysNothingAndSaysSo()
    {
        var player = NewPlayer("Hidden", new HapticStep { preset = HapticPreset.LightImpact });
        player.entity.SetActive(false);
        // The refusal is a logged warning, not an exception, and the play is not kept for later.
        player.Play();
        Assert.False(player.isPlaying);
        Assert.Empty(device.Entries);
        Assert.True(t.Log.Contains(LogLevel.Warning, "Feedback Hidden is not active and was not played"));
    }

    [Fact]
    public void AFailingStepIsLoggedAndTheOthersPlayOn()
    {
        // The throwing step comes first and at once, so the later pulse proves that the player
        // outlived the exception. The run still counts as completed.
        var player = NewPlayer("Faulty",
            new SoundStep { play = () => throw new InvalidOperationException("no clip") },
            new HapticStep { preset = HapticPreset.LightImpact, delay = 0.05f });
        bool completed = false;
        player.Completed += () => completed = true;
        player.Play();
        t.Step(10);
        Assert.True(completed);
        Assert.Equal(1, device.Pulses(HapticPreset.LightImpact));
        Assert.Contains(t.Log.Messages(LogLevel.Error), m => m.Contains("no clip"));
    }

    [Fact]
    public void WithoutADeviceHapticsAreSilent()
    {
        using var other = new TestHost();
        // A host with no installed device gets the shared silent one and not null, so steps can
        // call it without a check.
        Assert.Same(HapticsDevice.Silent, HapticsDevice.For(other.Host));
        var player = new Entity("Pulse").AddComponent<FeedbackPlayer>().Add(new HapticStep { preset = HapticPreset.HeavyImpact });
        player.Play();
        other.Step(2);
        Assert.False(player.isPlaying);
    }

    /// <summary>Lets pulses through only while open; stopping always passes.</summary>
    private sealed class Gate : IHapticsGate
    {
        public bool open;
        /// <summary>
        /// Starts silent, so the gate can pass calls on before a device is put behind it.
        /// </summary>
        public IHapticsDevice Inner { get; set; } = HapticsDevice.Silent;
        public void Play(HapticPreset preset) { if (open) Inner.Play(preset); }
        public void StartLoop(HapticPreset preset) { if (open) Inner.StartLoop(preset); }
        public void StopLoop() => Inner.StopLoop();
    }

    [Fact]
    public void ADeviceInstalledWhileAGateIsUpGoesBehindItAndRemovingItLeavesTheGateSilent()
    {
        using var other = new TestHost();
        var gate = new Gate();
        HapticsDevice.Use(other.Host, gate);
        var motors = new RecordingHapticsDevice();
        // With a gate in place, Use sets the gate's Inner and leaves the gate as the host's
        // device.
        HapticsDevice.Use(other.Host, motors);
        Assert.Same(gate, HapticsDevice.For(other.Host));
        Assert.Same(motors, gate.Inner);

        var player = new Entity("Pulse").AddComponent<FeedbackPlayer>().Add(new HapticStep { preset = HapticPreset.HeavyImpact });
        other.Step();
        player.Play();
        other.Step(2);
        // The player did run, but the closed gate dropped the pulse.
        Assert.Empty(motors.Entries);
        gate.open = true;
        player.Play();
        other.Step(2);
        // One pulse and not two: the dropped one was not saved up for the opening.
        Assert.Equal(1, motors.Pulses(HapticPreset.HeavyImpact));

        // Removing the inner device puts the silent one behind the gate. The gate itself goes only
        // when it is removed by name below.
        HapticsDevice.Remove(other.Host, motors);
        Assert.Same(gate, HapticsDevice.For(other.Host));
        Assert.Same(HapticsDevice.Silent, gate.Inner);
        HapticsDevice.Remove(other.Host, gate);
        Assert.Same(HapticsDevice.Silent, HapticsDevice.For(other.Host));
    }
}
