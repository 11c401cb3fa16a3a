/*
 * Checks that the notification schedule is kept on disk between runs of the game, that a damaged
 * file is moved aside, and that failed saves are retried. A restart is played out by disposing one
 * host and creating another on the same data folder. Each host must therefore be closed before the
 * next one opens, since closing can also write the schedule.
 */
using Skidfire.Engine.Hosting;
using Skidfire.Engine.Services;

namespace Skidfire.Engine.Tests.Services;

public class NotificationScheduleTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the hosts within a test share
    /// this path and Dispose cleans up after that test alone.
    /// </summary>
    private readonly string dir = TestFolder.NewPath("notify");

    public void Dispose()
    {
        TestFolder.Delete(dir);
    }

    private GameHost Host() => new(new GameHostOptions { Seed = 1, DataDirectory = dir, CaptureLog = true });

    private static void Schedule(LocalNotifications n, string title, DateTime when)
    {
        // Registered on each call because a notification sent to an unregistered channel is
        // refused.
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
            // Cancelling has to reach the file as well; otherwise the third host would load both
            // reminders again.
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
        // The text is well-formed JSON, but its one entry has a word for an id and no title, text
        // or time. So valid syntax alone doesn't make a schedule usable.
        File.WriteAllText(file, "{\"nextId\": 3, \"scheduled\": [ {\"id\": \"x\"} ]}");
        using var host = Host();
        var n = LocalNotifications.Of(host);
        Assert.Empty(n.scheduled);
        var aside = Assert.Single(Directory.GetFiles(dir, "notifications.damaged-*.json"));
        // The file is set aside with its content unchanged, so nothing the player had is lost by
        // starting empty.
        Assert.Equal("{\"nextId\": 3, \"scheduled\": [ {\"id\": \"x\"} ]}", File.ReadAllText(aside));
        Assert.Single(host.LogCapture!.Messages(LogLevel.Error), m => m.Contains("damaged"));
    }

    [Fact]
    public void AFailedSaveIsRetriedAfterAWaitNotEveryFrameAndOnceMoreAtExit()
    {
        var when = new DateTime(2027, 1, 2, 18, 30, 0);
        string file = Path.Combine(dir, "notifications.json");
        string blocker = file + ".tmp"; // a folder squatting on the temporary file's name fails every save
        using (var host = Host())
        {
            var n = LocalNotifications.Of(host);
            Directory.CreateDirectory(blocker);
            Schedule(n, "First", when);
            host.RunFor(10.5f);
            var errors = host.LogCapture!.Messages(LogLevel.Error).ToList();
            // The first failure is reported at once and names the file; later ones are gathered
            // into a single count. Tries about two seconds apart over 10.5 seconds make roughly
            // five after the first, and the pattern accepts 4 or 5 to allow for frame rounding.
            Assert.Equal(2, errors.Count);
            Assert.Contains(file, errors[0]);
            // Tried again every couple of seconds, not in each of the 630 frames.
            Assert.Matches(@"\((4|5) more failed saves since the last report\)$", errors[1]);
            Assert.False(File.Exists(file));

            // The disk is back: the next try writes the schedule without a new change.
            Directory.Delete(blocker);
            // Half a second more than the retry interval, so at least one try falls inside the
            // run.
            host.RunFor((float)LocalNotifications.RetrySeconds + 0.5f);
            Assert.Contains($"Notification schedule saved to {file} again.", host.LogCapture.Messages(LogLevel.Info));
            Assert.Contains("First", File.ReadAllText(file));

            // A change whose save failed, with the disk back only as the game closes.
            Directory.CreateDirectory(blocker);
            Schedule(n, "Second", when);
            host.Step(1f / 60f);
            // Removed after the last step and just before the host is disposed, so only the save
            // made on closing can write Second.
            Directory.Delete(blocker);
        }
        using var next = Host();
        Assert.Equal(["First", "Second"], LocalNotifications.Of(next).scheduled.Select(s => s.notification.title));
    }
}
