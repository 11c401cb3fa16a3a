namespace Skidfire.Engine.Feedback;

/// <summary>
/// Plays a prepared feedback sequence: its steps (shakes, scale pops, haptic pulses, sounds) each begin
/// at their delay after <see cref="Play"/> and run side by side. Steps due at once begin inside Play;
/// the rest advance with the frame, and <see cref="Completed"/> is raised on the frame the last step
/// ends (never from inside Play). Stopping, or switching the player off, ends every running step
/// without the event.
/// </summary>
public sealed class FeedbackPlayer : Component
{
    public readonly List<FeedbackStep> steps = new();
    public bool unscaledTime;

    private float elapsed;

    public bool isPlaying { get; private set; }

    /// <summary>How many times the sequence was started.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Raised when a play runs to its end.</summary>
    public event Action? Completed;

    public FeedbackPlayer Add(FeedbackStep step)
    {
        ArgumentNullException.ThrowIfNull(step);
        steps.Add(step);
        return this;
    }

    /// <summary>Plays from the start; a sequence already playing starts over.</summary>
    public void Play()
    {
        if (!isActiveAndEnabled)
        {
            Log.Warning("Feedback {0} is not active and was not played", name);
            return;
        }
        if (isPlaying) StopSteps();
        PlayCount++;
        elapsed = 0f;
        for (int i = 0; i < steps.Count; i++) { steps[i].begun = false; steps[i].finished = false; }
        isPlaying = true;
        Advance();
    }

    public void Stop()
    {
        if (!isPlaying) return;
        StopSteps();
        isPlaying = false;
    }

    protected override void Update()
    {
        if (!isPlaying) return;
        elapsed += unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        if (!Advance()) return;
        isPlaying = false;
        Completed?.Invoke();
    }

    protected override void OnDisable() => Stop();

    /// <summary>Moves every step to the current time; true when all have ended.</summary>
    private bool Advance()
    {
        bool allDone = true;
        for (int i = 0; i < steps.Count && isPlaying; i++)
        {
            var s = steps[i];
            if (s.finished) continue;
            if (!s.begun)
            {
                if (elapsed < s.delay) { allDone = false; continue; }
                s.begun = true;
                if (!Run(s, StepCall.Begin)) continue;
            }
            float local = elapsed - s.delay;
            float d = s.Duration;
            bool ends = local >= d;
            if (!Run(s, StepCall.Tick, ends ? d : local)) continue;
            if (ends) { s.finished = true; Run(s, StepCall.Finish); }
            else allDone = false;
        }
        return allDone;
    }

    private void StopSteps()
    {
        for (int i = 0; i < steps.Count; i++)
        {
            var s = steps[i];
            if (s.begun && !s.finished) Run(s, StepCall.Stop);
            s.finished = true;
        }
    }

    private enum StepCall { Begin, Tick, Finish, Stop }

    // A failing step is logged and dropped; the rest of the sequence plays on.
    private bool Run(FeedbackStep s, StepCall call, float local = 0f)
    {
        try
        {
            switch (call)
            {
                case StepCall.Begin: s.Begin(this); break;
                case StepCall.Tick: s.Tick(this, local); break;
                case StepCall.Finish: s.Finish(this); break;
                default: s.Stop(this); break;
            }
            return true;
        }
        catch (Exception ex)
        {
            Log.Error("Feedback step {0} on {1} failed: {2}", s.GetType().Name, name, ex);
            s.finished = true;
            return false;
        }
    }
}
