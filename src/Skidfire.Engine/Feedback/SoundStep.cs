namespace Skidfire.Engine.Feedback;

/// <summary>
/// Plays a sound through whatever the scene plugs in: <see cref="play"/> at the start, <see cref="stop"/>
/// if the player is stopped before <see cref="duration"/> has passed.
/// </summary>
public sealed class SoundStep : FeedbackStep
{
    public Action? play;
    public Action? stop;
    /// <summary>How long the sound counts as part of the sequence.</summary>
    public float duration;

    public override float Duration => MathF.Max(0f, duration);

    protected internal override void Begin(FeedbackPlayer player) => play?.Invoke();

    protected internal override void Stop(FeedbackPlayer player) => stop?.Invoke();
}
