/*
 * Checks what a car shows and sounds like, and how it is held and released around a match:
 * burnout, drift marks and smoke, tail lights, engine pitch, the wind-down at time-up and the
 * winner's confetti. The tests call the car's own entry points, such as StartBurnout, StopBurnout,
 * LockCars and GameOverWindUp, step the host and read the car's state between frames. Several
 * depend on the match being over, which a GameManager with zero match time provides. Timings are
 * checked to within a frame or bracketed by two runs.
 */
using System.Numerics;
using Skidfire.Engine;
using Skidfire.Game.Content.Cars;
using Skidfire.Game.Vehicles;

namespace Skidfire.Game.Tests.Vehicles;

public class CarEffectsTests
{
    /// <summary>
    /// Length of one host.Step(), used to turn a frame count into seconds.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>Starts a match of no length beside the car and runs it to time-up, which comes at "GO".</summary>
    private static Skidfire.Game.Match.GameManager ZeroLengthMatchOver(GameTestHost host)
    {
        // The match time is set while the component is being added, so it is in place before the
        // first step. The 3.2 s below outlast the countdown, and callers check GameOver before
        // relying on it.
        var game = new Entity("Game").AddComponent<Skidfire.Game.Match.GameManager>(g => g.matchTime = 0f);
        host.Step();
        game.StartGame();
        host.RunFor(3.2f);
        return game;
    }

    private static (GameTestHost host, CarController car) CarOnFloor()
    {
        var host = new GameTestHost();
        CarController? car = null;
        host.Load(_ =>
        {
            GameTestHost.Floor();
            car = GameTestHost.Car(CarModels.Viper, isPlayer: false, new Vector3(0f, 1.2f, 0f));
        });
        // Half a second lets the car settle on its springs, so the tests start from a grounded
        // car. The caller disposes the host.
        host.RunFor(0.5f);
        return (host, car!);
    }

    /// <summary>
    /// Follows a burnout frame by frame for 100 frames, about 1.67 s, and notes the first frame on
    /// which the smoke plays and the first on which the ramp is full.
    /// </summary>
    [Fact]
    public void BurnoutSmokeStartsAtHalfASecondAndTheRampCompletesAtOneAndAHalf()
    {
        var (host, car) = CarOnFloor();
        using var _ = host;
        car.StartBurnout();
        Assert.True(car.isBurnoutActive);
        Assert.False(car.carLocked);
        // The car is held in place by drag during a burnout rather than by the lock, which is why
        // carLocked stays false.
        Assert.Equal(CarController.HoldDrag, car.rb!.drag);

        float? smokeAt = null, fullAt = null;
        for (int frame = 1; frame <= 100; frame++)
        {
            host.Step();
            float t = frame * Frame;
            if (smokeAt is null && car.skidSmokes[0]!.isPlaying) smokeAt = t;
            if (fullAt is null && car.burnoutProgress >= 1f) fullAt = t;
            // Checked on each frame, so the car's driver, which stays enabled here, cannot slip an
            // input through while the burnout holds the car.
            Assert.Equal(0f, car.moveInput);
            Assert.Equal(0f, car.steerInput);
        }
        Assert.NotNull(smokeAt);
        // Smoke may come one frame late and the ramp may fill one frame early, depending on how
        // the frame times add up; the 1e-4 covers rounding.
        Assert.InRange(smokeAt!.Value, 0.5f - 1e-4f, 0.5f + Frame + 1e-4f);
        Assert.True(car.skidSmokes[1]!.isPlaying);
        Assert.InRange(fullAt!.Value, 1.5f - Frame - 1e-4f, 1.5f + 1e-4f);
        Assert.True(car.canEmitSmoke);
        // The run goes on past 1.5 s, so this shows the progress stops at 1.
        Assert.Equal(1f, car.burnoutProgress);
        // One message for each of the two smokes. A larger count would mean the smoke is restarted
        // while it is already playing.
        Assert.Equal(2, host.Log.Entries.Count(e => e.Message.StartsWith("Smoke playing: canEmitSmoke=True, progress=")));
        Assert.False(car.skidMarks[0]!.emitting);
        // The engine revs toward pitch 2 through the burnout whatever the top pitch is.
        Assert.Equal(2f, car.engineSound!.pitch, 3);
    }

    /// <summary>
    /// Stops at 1 s, between the smoke's start at 0.5 s and the full ramp at 1.5 s, so there is a
    /// half-finished state to clear.
    /// </summary>
    [Fact]
    public void StoppingTheBurnoutEarlyClearsTheRampAndLaunchesTheCar()
    {
        var (host, car) = CarOnFloor();
        using var _ = host;
        car.StartBurnout();
        host.RunFor(1f);
        Assert.True(car.canEmitSmoke);
        car.StopBurnout();
        host.Step(2);

        Assert.Equal(0f, car.burnoutProgress);
        Assert.False(car.canEmitSmoke);
        Assert.False(car.isBurnoutActive);
        Assert.False(car.skidSmokes[0]!.isPlaying);
        Assert.Equal(CarModels.Viper.drag, car.rb!.drag, 4);     // the car's own drag, not the burnout's hold
        // Release puts the throttle fully open by itself; the test gives no input.
        Assert.Equal(1f, car.moveInput);
        host.RunFor(0.1f);
        Assert.True(car.currentCarLocalVelocity.Z > 0.5f, $"drives off: {car.currentCarLocalVelocity}");
        Assert.Contains(host.Log.Entries, e => e.Message.StartsWith("Burnout released for " + car.name + ", velocity: "));
        Assert.True(car.isBlendingSound);
        // Waits out the whole blend, with 0.1 s to spare, to see the flag fall back.
        host.RunFor(car.blendDuration + 0.1f);
        Assert.False(car.isBlendingSound);
    }

    /// <summary>
    /// Recomputes the engine's pitch on each step, first through the burnout and then through the
    /// blend back to the note that follows speed.
    /// </summary>
    [Fact]
    public void TheBurnoutRevsTheEngineSpinsOnlyTheRearWheelsAndTheReleaseBlendsToTheSpeedNote()
    {
        var (host, car) = CarOnFloor();
        using var _ = host;
        var engine = car.engineSound!;
        car.StartBurnout();
        Quaternion front = default, rear = default;
        // One physics step a frame, so each frame's pitch comes from the progress the frame before left.
        for (int i = 0; i < 60; i++)
        {
            // Wheel rotations are taken just before the last step, so the comparison after the
            // loop covers a single step.
            if (i == 59)
            {
                front = car.tireTransforms[0]!.localRotation;
                rear = car.tireTransforms[2]!.localRotation;
            }
            // Read before stepping, because the pitch set in this step uses the progress left by
            // the previous one.
            float progress = car.burnoutProgress;
            host.Host.Step(Time.fixedDeltaTime);
            // The pitch rises with the square of the progress, slowly at first: with a lowest
            // pitch of 0.8, half progress gives 0.8 + 1.2 * 0.25 = 1.1.
            float p = MathF.Min(progress * progress, 1f);
            Assert.Equal(car.minPitch + (2f - car.minPitch) * p, engine.pitch, 3);
        }
        Assert.True(engine.pitch > car.minPitch + 0.5f, "the burnout revs toward 2");
        // Over the last frame: the rear wheels turn at full rate, the front ones barely move.
        Assert.InRange(Mathx.Angle(rear, car.tireTransforms[2]!.localRotation), car.tireRotSpeed * Time.fixedDeltaTime * 0.9f, car.tireRotSpeed * Time.fixedDeltaTime * 1.1f);
        Assert.True(Mathx.Angle(front, car.tireTransforms[0]!.localRotation) < 5f, "the front wheels stand still");

        float revved = engine.pitch;
        car.StopBurnout();
        float start = car.startBlendPitch;
        Assert.Equal(revved, start);                  // the note falls from where the burnout left it
        // Thirty steps of 0.02 s are 0.6 s, well inside the blend, which the check after the loop
        // confirms.
        for (int i = 0; i < 30; i++)
        {
            host.Host.Step(Time.fixedDeltaTime);
            // Both the timer and the target are read after the step. The target moves as the car
            // gains speed, so the blend heads for the current speed's note: 0.65 s in, the pitch
            // is halfway between start and target.
            float t = Mathx.Clamp01(car.blendTimer / 1.3f);   // the blend to the speed note takes 1.3 s
            float target = CarController.SpeedPitch(car.carVelocityRatio, car.minPitch, car.maxPitch);
            Assert.Equal(start + (target - start) * t, engine.pitch, 3);
        }
        Assert.True(car.isBlendingSound);
    }

    /// <summary>
    /// Covers two rules of the match's end: how hard the wind-down brakes, and that a burnout
    /// released too late cannot set a held car moving.
    /// </summary>
    [Fact]
    public void TheWindUpBrakesWithFiveTimesTheRateAndStopBurnoutDoesNothingOnceTheMatchIsOver()
    {
        var (host, car) = CarOnFloor();
        using var _ = host;
        car.rb!.velocity = car.transform.forward * 8f;
        car.GameOverWindUp(0.5f);
        host.Step();
        // 0.5 * 5 = 2.5. The car is still rolling at this point; one that had stopped would carry
        // the hold drag instead.
        Assert.Equal(2.5f, car.rb.drag, 4);

        // Time-up: a late StopBurnout (the countdown's "GO" racing the clock) leaves the car alone.
        var game = ZeroLengthMatchOver(host);
        Assert.True(game.GameOver);
        // Locked by hand after time-up, so the checks below would notice if StopBurnout unlocked
        // the car, opened the throttle or restored its normal drag.
        car.LockCars();
        car.StopBurnout();
        Assert.True(car.carLocked);
        Assert.Equal(0f, car.moveInput);
        Assert.Equal(CarController.HoldDrag, car.rb.drag);
    }

    /// <summary>
    /// Slides a car sideways after time-up without calling GameOverWindUp on it, and predicts its
    /// speed from drag alone.
    /// </summary>
    [Fact]
    public void OnceTheMatchIsOverASlidingCarIsNoLongerPulledStraight()
    {
        var (host, car) = CarOnFloor();
        using var _ = host;
        var game = ZeroLengthMatchOver(host);
        Assert.True(game.GameOver);
        var rb = car.rb!;
        rb.velocity = car.transform.right * 6f;
        rb.angularVelocity = Vector3.Zero;
        host.RunFor(0.3f);
        // Only the car's own drag slows the slide: the sideways grip is off at time-up, and a car the
        // match is not winding down is not stopped dead either.
        float dt = Time.fixedDeltaTime, slip = 6f;
        // Fifteen steps of 0.02 s are the 0.3 s just run. With grip still on, the slip would fall
        // below this range.
        for (int i = 0; i < 15; i++) slip /= 1f + CarModels.Viper.drag * dt;
        Assert.InRange(Vector3.Dot(rb.velocity, car.transform.right), slip - 0.6f, slip + 0.6f);
    }

    /// <summary>
    /// Drives the drift state through its threshold rather than through real sliding: 1000 is out
    /// of reach, and -1 lies below any sideways speed.
    /// </summary>
    [Fact]
    public void AOneFrameDriftTogglesMarksSmokeAndLightsOnceEachWay()
    {
        var (host, car) = CarOnFloor();
        using var _ = host;
        car.minSideSkidVelocity = 1000f;
        host.Step(3);
        Assert.False(car.prevSkidCondition);
        Assert.Equal(1f, car.GetEmissionIntensity(), 3);

        car.minSideSkidVelocity = -1f;                // any grounded car now counts as drifting
        host.Step();
        Assert.True(car.prevSkidCondition);
        Assert.True(car.skidMarks[0]!.emitting && car.skidMarks[1]!.emitting);
        Assert.True(car.skidSmokes[0]!.isPlaying && car.skidSmokes[1]!.isPlaying);
        Assert.Equal(4f, car.GetEmissionIntensity(), 3);          // a drift lights the tail lamps four times as bright

        // While the state holds nothing is redone.
        car.skidMarks[0]!.emitting = false;
        // The mark was switched off by hand and must stay off, which shows the effects are set
        // when the state changes and not on each frame.
        host.Step();
        Assert.False(car.skidMarks[0]!.emitting);

        car.minSideSkidVelocity = 1000f;
        host.Step();
        Assert.False(car.prevSkidCondition);
        Assert.False(car.skidMarks[1]!.emitting);
        Assert.False(car.skidSmokes[0]!.isPlaying || car.skidSmokes[1]!.isPlaying);
        Assert.Equal(1f, car.GetEmissionIntensity(), 3);
    }

    /// <summary>
    /// Uses two cars of the same model, where a shared material would make a flare on one light up
    /// the other as well.
    /// </summary>
    [Fact]
    public void EachCarFlaresItsOwnTailLights()
    {
        var host = new GameTestHost();
        using var _ = host;
        CarController? a = null, b = null;
        host.Load(_ =>
        {
            GameTestHost.Floor();
            a = GameTestHost.Car(CarModels.Hornet, isPlayer: false, new Vector3(-5f, 1.2f, 0f));
            b = GameTestHost.Car(CarModels.Hornet, isPlayer: false, new Vector3(5f, 1.2f, 0f));
        });
        host.Step();
        a!.SetEmissionIntensity(3f);
        Assert.Equal(3f, a.GetEmissionIntensity(), 3);
        Assert.Equal(1f, b!.GetEmissionIntensity(), 3);
        Assert.NotSame(a.tailLightMaterials![0], b.tailLightMaterials![0]);
    }

    /// <summary>
    /// Replaces the lights with an entity that has no renderer, during the load, so the car meets
    /// it when it starts up.
    /// </summary>
    [Fact]
    public void TailLightsWithoutARendererAreReportedAndLeaveTheLightsAlone()
    {
        var host = new GameTestHost();
        using var _ = host;
        CarController? car = null;
        host.Load(_ =>
        {
            GameTestHost.Floor();
            car = GameTestHost.Car(CarModels.Hornet, isPlayer: false, new Vector3(0f, 1.2f, 0f));
            car.TailLights = [new Entity("Bare light", car.transform)];
        });
        host.RunFor(0.3f);
        Assert.Equal(1, host.CountLogged("Tail light renderer not found! "));
        // With no material to write to, setting the intensity logs and returns instead of
        // throwing, and reading it gives 0.
        car!.SetEmissionIntensity(4f);
        Assert.Equal(0f, car.GetEmissionIntensity());
        Assert.True(host.Logged("Tail light materials not initialized!"));

        // An empty list must also read as 0, not fail on its first element.
        car.TailLights = [];
        Assert.Equal(0f, car.GetEmissionIntensity());
    }

    /// <summary>
    /// A braking rate of 0 gives a drag of 0, so speed alone would never bring the car to the
    /// stopped state. The time-out must do it.
    /// </summary>
    [Fact]
    public void AWindUpWithNoBrakingCoastsUntilTheTimeOutThenStopsDead()
    {
        var host = new GameTestHost();
        using var _ = host;
        CarController? car = null;
        host.Load(_ =>
        {
            car = GameTestHost.Car(CarModels.Hornet, isPlayer: false, new Vector3(0f, 30f, 0f));
            car.rb!.useGravity = false;
        });
        host.Step();
        car!.rb!.velocity = new Vector3(3f, 0f, 0f);
        car.GameOverWindUp(0f);
        Assert.Equal(0f, car.rb.drag);

        // The two runs bracket the time-out between 4.9 s and 5.1 s. Until then the speed stays at
        // 3, since the car floats without gravity or drag.
        host.RunFor(4.9f);
        Assert.False(car.slowDownCompleted);
        Assert.Equal(3f, car.rb.velocity.Length(), 2);
        host.RunFor(0.2f);
        Assert.True(car.slowDownCompleted);
        Assert.Equal(Vector3.Zero, car.rb.velocity);
        Assert.Equal(CarController.HoldDrag, car.rb.drag);
    }

    /// <summary>
    /// Holding a car at time-up turns its gravity off. This follows the car into a new match to see
    /// that gravity, drag and throttle come back.
    /// </summary>
    [Fact]
    public void ACarHeldAtTimeUpIsWholeAgainWhenANewMatchLocksIt()
    {
        var (host, car) = CarOnFloor();
        using var _ = host;
        var game = ZeroLengthMatchOver(host);
        car.rb!.velocity = Vector3.Zero;
        car.GameOverWindUp(0.5f);                   // stopped already: held at once
        Assert.False(car.rb.useGravity);
        Assert.Equal(CarController.HoldDrag, car.rb.drag);
        host.RunFor(0.5f);                            // and held again on every step after time-up
        Assert.False(car.rb.useGravity);

        // The match state is cleared before the car is locked. While the match still counts as
        // over, the car would be held again on the next step and lose its gravity once more.
        game.ResetGameState();
        car.LockCars();
        Assert.True(car.rb.useGravity);
        Assert.False(car.slowDownCompleted);
        car.StartBurnout();
        // Longer than the 1.5 s ramp, so the launch follows a complete burnout.
        host.RunFor(2f);
        car.StopBurnout();
        host.RunFor(1f);
        Assert.True(car.rb.useGravity);
        Assert.True(car.rb.velocity.Length() > 1f, "the launched car should drive off");
    }

    // A second after time-up the top scorer alone bursts into confetti, with one pop.
    [Fact]
    public void OnlyTheTopScorerCelebratesASecondAfterTimeUpWithOnePopAndItsConfetti()
    {
        var host = new GameTestHost();
        using var _ = host;
        CarController? top = null, other = null;
        host.Load(_ =>
        {
            GameTestHost.Floor();
            new Entity("Board").AddComponent<Skidfire.Game.Match.ScoreBoard>();
            top = GameTestHost.Car(CarModels.Viper, isPlayer: false, new Vector3(-5f, 1.2f, 0f));
            other = GameTestHost.Car(CarModels.Hornet, isPlayer: false, new Vector3(5f, 1.2f, 0f));
        });
        host.RunFor(0.5f);
        // Both cars start level at 0 and one point decides the top scorer, so the result does not
        // rest on the order of registration.
        var board = Skidfire.Game.Match.ScoreBoard.Instance!;
        board.RegisterCar(top!.entity, 0);
        board.RegisterCar(other!.entity, 0);
        board.AwardPoint(top.entity);
        // The check on the confetti passes for an empty list, so this makes sure there is
        // something to check.
        Assert.NotEmpty(top.ConfettiParticleSystems);

        // Confetti counts as seen when its entity is active and its system is playing; pops are
        // counted as one-shot sounds still playing on the car's own source.
        void Celebrates(CarController car, bool yes, int pops)
        {
            Assert.All(car.ConfettiParticleSystems, c => Assert.Equal(yes, c!.entity.activeSelf && c.isPlaying));
            Assert.Equal(pops, car.ConfettiAudioSource!.playingOneShots);
        }

        // Both cars wind down together, which leaves the score as what tells them apart.
        top.GameOverWindUp(0.5f);
        other.GameOverWindUp(0.5f);
        host.RunFor(0.9f);
        Celebrates(top, false, 0);
        host.RunFor(0.2f);
        Celebrates(top, true, 1);
        Celebrates(other, false, 0);
        // A little later the count must still be 1, so the pop is not fired again on the following
        // frames.
        host.RunFor(0.1f);
        Celebrates(top, true, 1);
    }

    /// <summary>
    /// A speed of 0.05 already counts as stopped. The checks follow the call with no step between,
    /// so the hold has to happen inside GameOverWindUp.
    /// </summary>
    [Fact]
    public void ACarAlreadyStoppedAtTimeUpIsHeldAtOnce()
    {
        var host = new GameTestHost();
        using var _ = host;
        CarController? car = null;
        host.Load(_ =>
        {
            car = GameTestHost.Car(CarModels.Bulldog, isPlayer: false, new Vector3(0f, 30f, 0f));
            car.rb!.useGravity = false;
        });
        host.Step();
        car!.rb!.velocity = new Vector3(0.05f, 0f, 0f);
        car.GameOverWindUp(0.5f);
        Assert.True(car.slowDownCompleted);
        Assert.Equal(Vector3.Zero, car.rb.velocity);
        Assert.Equal(0f, car.moveInput);
        Assert.False(car.simpleAIDriver!.enabled);
    }

    /// <summary>
    /// The pitch is min + (max - min) * ratio squared: 1 + 4 * 0.25 = 2 at half speed, the same in
    /// reverse because the square drops the sign. A ratio of 1.7 squares to 2.89 and is capped at
    /// 1, giving max.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 5f, 1f)]
    [InlineData(0.5f, 1f, 5f, 2f)]
    [InlineData(-0.5f, 1f, 5f, 2f)]
    [InlineData(1.7f, 0.8f, 2.2f, 2.2f)]
    public void EnginePitchFollowsTheSquareOfTheSpeedRatio(float ratio, float min, float max, float expected)
        => Assert.Equal(expected, CarController.SpeedPitch(ratio, min, max), 4);
}
