using Skidfire.Engine.Hosting;
using Skidfire.Engine.Storage;

namespace Skidfire.Engine.Services;

/// <summary>
/// The device's local-notification service, simulated: channels, scheduled notifications with a
/// fire time in local time, cancelling, and a permission request answered after a few frames as
/// configured. Due notifications move to <see cref="displayed"/> while permission is allowed.
/// The schedule is kept in "notifications.json" in the data folder, so it survives a restart; a
/// damaged file is set aside and the schedule starts empty. A save that fails is tried again at the
/// next change, every <see cref="RetrySeconds"/> while nothing changes, and at exit.
/// </summary>
public sealed class LocalNotifications : IDisposable
{
    /// <summary>How long a failed save waits before it is tried again when nothing else changes.</summary>
    public const double RetrySeconds = 2;

    private readonly GameHost host;
    private readonly Dictionary<string, NotificationChannel> channelsById = new(StringComparer.Ordinal);
    private readonly List<NotificationChannel> channelList = new();
    private readonly List<ScheduledNotification> scheduledList = new();
    private readonly List<ScheduledNotification> displayedList = new();
    private int nextId = 1;
    private bool dirty;
    private bool changed;        // something changed since the last save was tried
    private double retryAt;
    private bool saveBlocked;
    private readonly SaveFailures failures;

    private LocalNotifications(GameHost host)
    {
        this.host = host;
        failures = new SaveFailures(() => host.Logger.Now);
        FilePath = Path.Combine(host.DataFolder, NotificationScheduleFile.FileName);
        // Held first, so that the folder is still held when the exit save runs (the host lets go of
        // what it owns in reverse order). A folder that cannot be held shows in the first save's report.
        try { host.HoldDataFolder(); }
        catch (DataFolderException) { }
        Load();
        host.AddSystem(HostPhase.Presentation, DeliverDue);
        host.Own(this);
    }

    /// <summary>Where the schedule is kept between runs.</summary>
    public string FilePath { get; }

    public static LocalNotifications Of(GameHost host) => ServiceRegistry.GetOrCreate(host, h => new LocalNotifications(h));

    public static LocalNotifications Current => Of(GameHost.RequireCurrent());

    /// <summary>How the simulated player answers a permission request.</summary>
    public NotificationPermissionStatus permissionAnswer = NotificationPermissionStatus.Allowed;
    /// <summary>Frames a permission request stays pending before its answer.</summary>
    public int permissionPendingFrames = 1;

    public NotificationPermissionStatus permission { get; private set; } = NotificationPermissionStatus.NotRequested;
    public int permissionRequests { get; private set; }
    public IReadOnlyList<NotificationChannel> channels => channelList;
    public IReadOnlyList<ScheduledNotification> scheduled => scheduledList;
    public IReadOnlyList<ScheduledNotification> displayed => displayedList;

    internal int FrameCount => host.Clock.frameCount;

    public NotificationChannel? GetChannel(string id) => channelsById.TryGetValue(id, out var c) ? c : null;

    /// <summary>Registers a channel, replacing one with the same identifier.</summary>
    public void RegisterChannel(NotificationChannel channel)
    {
        if (string.IsNullOrEmpty(channel.id)) { Log.Error("A notification channel needs an identifier"); return; }
        if (channelsById.TryGetValue(channel.id, out var old)) channelList.Remove(old);
        channelsById[channel.id] = channel;
        channelList.Add(channel);
    }

    /// <summary>Schedules a notification; returns its identifier, or -1 when the channel is unknown.</summary>
    public int SendNotification(LocalNotification notification, string channelId)
    {
        if (!channelsById.ContainsKey(channelId))
        {
            Log.Error("Notification \"{0}\" was not scheduled: no channel \"{1}\" is registered", notification.title, channelId);
            return -1;
        }
        var entry = new ScheduledNotification(nextId++, channelId, notification);
        scheduledList.Add(entry);
        MarkChanged();
        Log.Info("Scheduled notification {0} \"{1}\" on {2} for {3}", entry.id, notification.title, channelId,
            notification.fireTime.ToString("yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture));
        return entry.id;
    }

    public void CancelAllScheduledNotifications()
    {
        if (scheduledList.Count == 0) return;
        scheduledList.Clear();
        MarkChanged();
        Log.Info("Cancelled every scheduled notification");
    }

    public void CancelAllDisplayedNotifications() => displayedList.Clear();

    public NotificationPermissionRequest RequestPermission()
    {
        permissionRequests++;
        if (permission is NotificationPermissionStatus.Allowed or NotificationPermissionStatus.DeniedDontAskAgain or NotificationPermissionStatus.NotificationsBlockedForApp)
            return new NotificationPermissionRequest(this, FrameCount, permission);
        permission = NotificationPermissionStatus.RequestPending;
        return new NotificationPermissionRequest(this, FrameCount + Math.Max(0, permissionPendingFrames), permissionAnswer);
    }

    /// <summary>The player allows notifications later, in the device's settings.</summary>
    public void GrantPermissionInSettings() => permission = NotificationPermissionStatus.Allowed;

    internal void Answered(NotificationPermissionStatus answer) => permission = answer;

    /// <summary>Moves notifications whose time has come to the display, if the player allows them.</summary>
    public void DeliverDue()
    {
        if (scheduledList.Count > 0 && permission == NotificationPermissionStatus.Allowed)
        {
            var now = LocalClock.Of(host).now;
            for (int i = 0; i < scheduledList.Count; i++)
            {
                var n = scheduledList[i];
                if (n.notification.fireTime > now) continue;
                scheduledList.RemoveAt(i--);
                displayedList.Add(n);
                MarkChanged();
            }
        }
        // One write per frame however many changes it made; a failed one is not tried every frame
        // (each try costs a file and an exception), only at the next change or once its wait is over.
        if (dirty && (changed || host.Logger.Now >= retryAt)) Save(atExit: false);
    }

    private void MarkChanged() => dirty = changed = true;

    /// <summary>At exit, a schedule whose last save failed is tried once more.</summary>
    public void Dispose()
    {
        if (dirty) Save(atExit: true);
    }

    // A failed save keeps the schedule marked unsaved; the failures are reported at most once every
    // few seconds.
    private void Save(bool atExit)
    {
        changed = false;
        if (saveBlocked) return;
        try
        {
            // At exit the host is shutting down and still holds the folder (its lock goes last).
            if (!atExit) host.HoldDataFolder();
            if (!host.StillHoldsDataFolder()) throw new IOException($"the data folder {host.DataFolder} was deleted or taken over while the game ran");
            AtomicFile.Write(FilePath, NotificationScheduleFile.Serialize(nextId, scheduledList));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or DataFolderException)
        {
            dirty = true;
            retryAt = host.Logger.Now + RetrySeconds;
            bool report = failures.Failed(out int since);
            if (atExit) Log.Error("Could not save the notification schedule to {0} at exit: {1}; its last changes are lost{2}", FilePath, SaveFailures.Reason(ex), SaveFailures.Since(since));
            else if (report) Log.Error("Could not save the notification schedule to {0}: {1}; will try again{2}", FilePath, SaveFailures.Reason(ex), SaveFailures.Since(since));
            return;
        }
        dirty = false;
        if (failures.Succeeded()) Log.Info("Notification schedule saved to {0} again.", FilePath);
    }

    private void Load()
    {
        AtomicFile.TryDelete(AtomicFile.TempPathFor(FilePath));
        var read = BoundedFile.Read(FilePath);
        switch (read.State)
        {
            case BoundedReadState.Missing:
                return;
            case BoundedReadState.Unreadable:
            case BoundedReadState.NotAFile when Directory.Exists(FilePath):
                // Left as it is, and not written over: it may be the player's, and readable later.
                saveBlocked = true;
                Log.Error("Could not read the notification schedule {0}: {1}; starting with none, and the schedule is not saved this run", FilePath, read.Problem);
                return;
            case BoundedReadState.Read:
                if (!NotificationScheduleFile.TryParse(read.Bytes, scheduledList, out nextId, out string damage)) KeepAside(damage);
                return;
            default:
                KeepAside(read.Problem);
                return;
        }
    }

    private void KeepAside(string damage)
    {
        scheduledList.Clear();
        nextId = 1;
        string aside = AtomicFile.SetAside(FilePath, "notifications");
        if (aside.Length == 0) saveBlocked = true;
        Log.Error("The notification schedule {0} is damaged ({1}); {2} and started with none", FilePath, damage,
            aside.Length > 0 ? "kept it as " + aside : "could not move it aside");
    }
}
