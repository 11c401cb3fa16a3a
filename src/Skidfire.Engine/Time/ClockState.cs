namespace Skidfire.Engine;

/// <summary>
/// Everything a <see cref="GameClock"/> holds, to start a second host at the same instant: game code
/// reads <c>Time.time</c> as a float, whose rounding depends on how far into the run it is, so a match
/// replayed at second 0 of a fresh run could part from one played at second 600 of a long one.
/// </summary>
public readonly record struct ClockState(
    long timeTicks,
    long unscaledTicks,
    long realTicks,
    long fixedTimeTicks,
    long accumulator,
    long fixedStepTicks,
    int frameCount,
    int fixedStepCount,
    float timeScale,
    float maximumDeltaTime,
    float deltaTime,
    float unscaledDeltaTime);
