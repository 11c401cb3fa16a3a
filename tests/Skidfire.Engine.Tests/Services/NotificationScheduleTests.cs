using Skidfire.Engine.Hosting;
using Skidfire.Engine.Services;

namespace Skidfire.Engine.Tests.Services;

public class NotificationScheduleTests : IDisposable
{
    private readonly string dir = TestFolder.NewPath("notify");

    public void Dispose()
    {
        TestFolder.Delete(dir);
    }

    private GameHost Host() => new(new GameHostOptions { Seed = 1, DataDirectory = dir, CaptureLog = true });

    private static void Schedule(LocalNotifications n, string title, DateTime when)
    {
        n.RegisterChannel(new NotificationChannel { id = "game_reminders", name = "Reminders" });
        n.SendNotification(new LocalNotification { title = title, text = "Come back!", fireTime = when }, "game_reminders");
    }

    [Fact]
    public void TheScheduleSurvivesARestartAndCancellingIsKeptToo()
    {
        var when = new DateTime(2027, 1, 2, 18, 30, 0);
        using (var first = Host())
        {
            Schedule(LocalNotifications.Of(first), "Your car misses you", when);
            first.Step(1f / 60f);
            Assert.Contains(first.LogCapture!.Messages(LogLevel.Info), m => m.StartsWith("Scheduled notification 1 \"Your car misses you\""));
        }
        using (var second = Host())
        {
            var n = LocalNotifications.Of(second);
            var kept = Assert.Single(n.scheduled);
            Assert.Equal(("Your car misses you", "Come back!", when), (kept.notification.title, kept.notification.text, kept.notification.fireTime));
            Schedule(n, "Second", when);
            Assert.Equal(2, n.scheduled[^1].id);      // ids keep counting on from the saved ones
            n.CancelAllScheduledNotifications();
            second.Step(1f / 60f);
        }
        using (var third = Host())
            Assert.Empty(LocalNotifications.Of(third).scheduled);
    }

    [Fact]
    public void ADamagedScheduleIsSetAsideAndTheGameStartsWithNone()
    {
        Directory.CreateDirectory(dir);
        string file = Path.Combine(dir, "notifications.json");
        File.WriteAllText(file, "{\"nextId\": 3, \"scheduled\": [ {\"id\": \"x\"} ]}");
        using var host = Host();
        var n = LocalNotifications.Of(host);
        Assert.Empty(n.scheduled);
        var aside = Assert.Single(Directory.GetFiles(dir, "notifications.damaged-*.json"));
        Assert.Equal("{\"nextId\": 3, \"scheduled\": [ {\"id\": \"x\"} ]}", File.ReadAllText(aside));
        Assert.Single(host.LogCapture!.Messages(LogLevel.Error), m => m.Contains("damaged"));
    }
}
