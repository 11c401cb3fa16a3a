using System.Numerics;
using Skidfire.Engine.Tweening;

namespace Skidfire.Engine.Feedback;

public enum ScaleStepMode
{
    /// <summary>From the current scale (or <see cref="ScaleStep.from"/>) to <see cref="ScaleStep.to"/>.</summary>
    To,
    /// <summary>Up to <see cref="ScaleStep.peak"/> times the starting scale and back, half the duration each way.</summary>
    Pop,
}

/// <summary>Scales a transform over the duration: to a scale, or a pop that comes back where it began.</summary>
public sealed class ScaleStep : FeedbackStep
{
    /// <summary>What to scale; the player's own transform when not set.</summary>
    public Transform? target;
    public ScaleStepMode mode = ScaleStepMode.To;
    public float duration = 0.25f;
    public Ease ease = Ease.OutQuad;
    public Vector3 to = Vector3.One;
    public bool useFrom;
    public Vector3 from = Vector3.One;
    public float peak = 1.2f;

    private Transform? scaled;
    private Vector3 start;

    public override float Duration => MathF.Max(0f, duration);

    protected internal override void Begin(FeedbackPlayer player)
    {
        scaled = TargetOf(target, player);
        if (scaled is null) return;
        if (mode == ScaleStepMode.To && useFrom) scaled.localScale = from;
        start = scaled.localScale;
    }

    protected internal override void Tick(FeedbackPlayer player, float elapsed)
    {
        if (!scaled.IsAlive()) return;
        float t = Duration <= 0f ? 1f : Mathx.Clamp01(elapsed / Duration);
        scaled.localScale = ScaleAt(t);
    }

    protected internal override void Finish(FeedbackPlayer player)
    {
        if (scaled.IsAlive()) scaled.localScale = ScaleAt(1f);
        scaled = null;
    }

    protected internal override void Stop(FeedbackPlayer player) => scaled = null;

    private Vector3 ScaleAt(float t)
    {
        if (mode == ScaleStepMode.To) return Vector3.Lerp(start, to, Easing.Evaluate(ease, t));
        Vector3 top = start * peak;
        return t < 0.5f
            ? Vector3.Lerp(start, top, Easing.Evaluate(ease, t * 2f))
            : Vector3.Lerp(top, start, Easing.Evaluate(ease, t * 2f - 1f));
    }
}
