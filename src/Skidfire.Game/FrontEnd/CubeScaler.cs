using Skidfire.Engine;
using Skidfire.Engine.Feedback;

namespace Skidfire.Game.FrontEnd;

/// <summary>Two entry points for buttons: play a prepared scale-down or scale-up feedback.</summary>
public sealed class CubeScaler : Component
{
    public FeedbackPlayer? scaleDownFeedback;
    public FeedbackPlayer? scaleUpFeedback;

    public void ScaleDown()
    {
        if (scaleDownFeedback.IsAlive()) scaleDownFeedback.Play();
    }

    public void ScaleUp()
    {
        if (scaleUpFeedback.IsAlive()) scaleUpFeedback.Play();
    }
}
