using Skidfire.Engine;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.Services;
using Skidfire.Game.Ads;

namespace Skidfire.Game.Tests.Ads;

public class ReminderNotificationTests : IDisposable
{
    private const string Warning = "Notification permission denied. Notifications are scheduled but may not appear until permission is granted in device settings.";
    private static readonly DateTime launch = new(2031, 3, 14, 9, 30, 0);
    private readonly string dataDir = TestFolder.NewPath("reminders");
    private GameHost host;

    public ReminderNotificationTests() { host = NewHost(); }

    private GameHost NewHost()
    {
        var h = new GameHost(new GameHostOptions { Seed = 3, DataDirectory = dataDir, CaptureLog = true });
        LocalClock.Of(h).Pin(launch);
        h.RegisterScene("Start", _ => new Entity("Reminders").AddComponent<GameReminderNotifications>());
        return h;
    }

    private LocalNotifications Notifications => LocalNotifications.Of(host);

    private void StartScene()
    {
        host.LoadScene("Start");
        host.Step(1f / 60f);
    }

    public void Dispose()
    {
        host.Dispose();
        TestFolder.Delete(dataDir);
    }

    [Fact]
    public void AStartSchedulesTwentyRemindersFourHoursApartOnTheGameChannel()
    {
        StartScene();

        var channel = Assert.Single(Notifications.channels);
        Assert.Equal("game_reminders", channel.id);
        Assert.Equal("Game Reminders", channel.name);
        Assert.Equal("Time-based reminders to return to the game", channel.description);
        Assert.Equal(NotificationImportance.Default, channel.importance);
        Assert.True(channel.canShowBadge && channel.enableLights && channel.enableVibration);
        Assert.False(channel.canBypassDoNotDisturb);

        var reminders = Notifications.scheduled;
        Assert.Equal(20, reminders.Count);
        for (int i = 0; i < 20; i++)
        {
            var n = reminders[i].notification;
            Assert.Equal("game_reminders", reminders[i].channelId);
            Assert.Equal("Race. Drift. Dominate.", n.title);
            Assert.Equal(GameReminderNotifications.ReminderTexts[i], n.text);
            Assert.Equal(launch.AddHours(4 * (i + 1)), n.fireTime);
            Assert.True(n.autoCancel);
        }
        Assert.Equal("Enemies are drifting past your kill zone. Time to fire up!", reminders[0].notification.text);
        Assert.Equal("Time to tear up the streets again!", reminders[19].notification.text);
        Assert.Equal(1, Notifications.permissionRequests);

        // The index is written on the first launch and saved at once.
        host.Dispose();
        host = NewHost();
        Assert.True(host.Store.HasKey("NextNotificationIndex"));
        Assert.Equal(0, host.Store.GetInt("NextNotificationIndex"));
    }

    [Theory]
    [InlineData(5, 5, 5)]
    [InlineData(19, 19, 19)]
    [InlineData(-3, 17, 17)]  // never written by the game; folded back into range rather than failing
    [InlineData(47, 7, 7)]
    public void TheStoredIndexPicksTheFirstTextAndTheRotationWraps(int stored, int firstText, int storedAfter)
    {
        host.Store.SetInt("NextNotificationIndex", stored);
        StartScene();

        var reminders = Notifications.scheduled;
        Assert.Equal(20, reminders.Count);
        for (int i = 0; i < 20; i++)
            Assert.Equal(GameReminderNotifications.ReminderTexts[(firstText + i) % 20], reminders[i].notification.text);
        Assert.Equal(storedAfter, host.Store.GetInt("NextNotificationIndex"));
    }

    [Fact]
    public void ASecondStartAnHourLaterReplacesTheWholeSchedule()
    {
        StartScene();
        LocalClock.Of(host).Advance(TimeSpan.FromHours(5));
        host.Step(1f / 60f);
        Assert.Single(Notifications.displayed);   // the first reminder came due

        LocalClock.Of(host).Pin(launch.AddHours(1));
        StartScene();

        Assert.Empty(Notifications.displayed);
        var reminders = Notifications.scheduled;
        Assert.Equal(20, reminders.Count);
        Assert.Equal(launch.AddHours(5), reminders[0].notification.fireTime);
        Assert.Equal(launch.AddHours(81), reminders[19].notification.fireTime);
        Assert.Equal(GameReminderNotifications.ReminderTexts[0], reminders[0].notification.text);
    }

    [Theory]
    [InlineData(NotificationPermissionStatus.Allowed, false)]
    [InlineData(NotificationPermissionStatus.Denied, true)]
    [InlineData(NotificationPermissionStatus.DeniedDontAskAgain, true)]
    [InlineData(NotificationPermissionStatus.NotificationsBlockedForApp, true)]
    public void ThePermissionAnswerIsAwaitedAndOnlyARefusalWarns(NotificationPermissionStatus answer, bool warns)
    {
        Notifications.permissionAnswer = answer;
        Notifications.permissionPendingFrames = 5;
        StartScene();

        // Scheduled before the answer, whatever it turns out to be.
        Assert.Equal(20, Notifications.scheduled.Count);
        Assert.Equal(NotificationPermissionStatus.RequestPending, Notifications.permission);
        host.RunFor(3f / 60f);
        Assert.False(host.LogCapture!.Contains(Warning));

        host.RunFor(0.2f);
        Assert.Equal(answer, Notifications.permission);
        Assert.Equal(warns ? 1 : 0, host.LogCapture!.Count(Warning));
        Assert.Equal(warns, host.LogCapture!.Contains(LogLevel.Warning, Warning));
        Assert.Equal(20, Notifications.scheduled.Count);
    }
}
