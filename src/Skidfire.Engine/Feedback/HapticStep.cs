namespace Skidfire.Engine.Feedback;

/// <summary>
/// Plays a haptic preset on the host's device. As a loop it repeats the preset for as long as the
/// player plays, which is until the player is stopped.
/// </summary>
public sealed class HapticStep : FeedbackStep
{
    public HapticPreset preset = HapticPreset.LightImpact;
    public bool loop;

    private IHapticsDevice? looping;

    public override float Duration => loop ? float.PositiveInfinity : 0f;

    protected internal override void Begin(FeedbackPlayer player)
    {
        var device = HapticsDevice.For(player.entity.host);
        if (!loop) { device.Play(preset); return; }
        device.StartLoop(preset);
        looping = device;
    }

    protected internal override void Stop(FeedbackPlayer player)
    {
        looping?.StopLoop();
        looping = null;
    }
}
