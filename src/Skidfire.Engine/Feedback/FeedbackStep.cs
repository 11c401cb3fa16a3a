namespace Skidfire.Engine.Feedback;

/// <summary>
/// One effect of a feedback sequence. It begins <see cref="delay"/> seconds after the player starts
/// and lasts <see cref="Duration"/> seconds (infinity: until the player is stopped). A step keeps its
/// running state, so it belongs to one player.
/// </summary>
public abstract class FeedbackStep
{
    public float delay;

    internal bool begun, finished;

    public abstract float Duration { get; }

    /// <summary>The step starts; <paramref name="player"/> is the one playing it.</summary>
    protected internal abstract void Begin(FeedbackPlayer player);

    /// <summary>Each frame while the step runs, with the seconds since it began (never past its duration).</summary>
    protected internal virtual void Tick(FeedbackPlayer player, float elapsed) { }

    /// <summary>The step reached its end.</summary>
    protected internal virtual void Finish(FeedbackPlayer player) { }

    /// <summary>The player was stopped while this step ran: undo what must not be left half-done.</summary>
    protected internal virtual void Stop(FeedbackPlayer player) { }

    /// <summary>The transform a step acts on: its own, else the player's.</summary>
    protected static Transform? TargetOf(Transform? own, FeedbackPlayer player)
    {
        var t = own ?? player.transform;
        return t.IsAlive() ? t : null;
    }
}
