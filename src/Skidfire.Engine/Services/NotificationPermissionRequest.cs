/*
 * Settles a permission request by polling: the first read of status at or after the answer frame
 * passes the answer to LocalNotifications, and later reads only repeat it.
 */
namespace Skidfire.Engine.Services;

/// <summary>A permission request in flight; read <see cref="status"/> until it is no longer pending.</summary>
public sealed class NotificationPermissionRequest
{
    private readonly LocalNotifications service;
    private readonly int answerFrame;
    private readonly NotificationPermissionStatus answer;
    private bool answered;

    internal NotificationPermissionRequest(LocalNotifications service, int answerFrame, NotificationPermissionStatus answer)
    {
        this.service = service;
        this.answerFrame = answerFrame;
        this.answer = answer;
    }

    public NotificationPermissionStatus status
    {
        get
        {
            if (answered) return answer;
            // Asked on frame 10 with 1 pending frame, it reads as pending on 10 and can answer
            // from 11.
            if (service.FrameCount < answerFrame) return NotificationPermissionStatus.RequestPending;
            answered = true;
            service.Answered(answer);
            return answer;
        }
    }
}
