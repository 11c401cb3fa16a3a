/*
 * Follows a reminder and a permission request through LocalNotifications on a host whose local
 * clock is pinned, and checks that an unknown channel is refused with an error.
 */
using Skidfire.Engine.Services;

namespace Skidfire.Engine.Tests.Services;

public class LocalNotificationsTests
{
    [Theory]
    [InlineData(NotificationPermissionStatus.Allowed, 1)]
    [InlineData(NotificationPermissionStatus.Denied, 0)]
    [InlineData(NotificationPermissionStatus.NotificationsBlockedForApp, 0)]
    public void APermissionRequestStaysPendingThenAnswersAndDueRemindersShowOnlyWhenAllowed(NotificationPermissionStatus answer, int shown)
    {
        using var t = new TestHost();
        var clock = LocalClock.Of(t.Host);
        // Pinning the time means the reminder comes due through Advance below and not through real
        // time passing.
        clock.Pin(new DateTime(2030, 5, 1, 12, 0, 0));
        var service = LocalNotifications.Of(t.Host);
        service.permissionAnswer = answer;
        service.permissionPendingFrames = 3;
        service.RegisterChannel(new NotificationChannel { id = "c" });
        service.SendNotification(new LocalNotification { title = "a", fireTime = clock.now.AddHours(1) }, "c");

        var request = service.RequestPermission();
        // With three pending frames, two steps must leave the request pending and the third must
        // deliver the answer.
        t.Step(2);
        Assert.Equal(NotificationPermissionStatus.RequestPending, request.status);
        t.Step();
        Assert.Equal(answer, request.status);

        clock.Advance(TimeSpan.FromHours(2));
        t.Step();
        Assert.Equal(shown, service.displayed.Count);
        // A reminder that may not be shown stays scheduled: Allowed gives 1 displayed and 0
        // scheduled, the other answers 0 and 1.
        Assert.Equal(1 - shown, service.scheduled.Count);
    }

    [Fact]
    public void ANotificationOnAnUnknownChannelIsRefusedWithAMessage()
    {
        using var t = new TestHost();
        var service = LocalNotifications.Of(t.Host);
        Assert.Equal(-1, service.SendNotification(new LocalNotification { title = "x" }, "missing"));
        Assert.Empty(service.scheduled);
        Assert.True(t.Log.Contains(LogLevel.Error, "Notification \"x\" was not scheduled: no channel \"missing\" is registered"));
    }
}
