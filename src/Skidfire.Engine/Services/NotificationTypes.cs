namespace Skidfire.Engine.Services;

/// <summary>How prominently a channel's notifications are shown.</summary>
public enum NotificationImportance { None, Low, Default, High }

/// <summary>The answer to a notification-permission request.</summary>
public enum NotificationPermissionStatus
{
    NotRequested,
    Allowed,
    Denied,
    DeniedDontAskAgain,
    RequestPending,
    NotificationsBlockedForApp,
}

/// <summary>A notification channel. Settings not given keep these defaults.</summary>
public sealed class NotificationChannel
{
    public string id = "";
    public string name = "";
    public string description = "";
    public NotificationImportance importance = NotificationImportance.Default;
    public bool canShowBadge = true;
    public bool enableLights;
    public bool enableVibration;
    public bool canBypassDoNotDisturb;
}

/// <summary>One local notification; settings not given keep these defaults.</summary>
public sealed class LocalNotification
{
    public string title = "";
    public string text = "";
    public DateTime fireTime;
    public bool autoCancel;
    public string? smallIcon;
    public string? largeIcon;
}

/// <summary>A notification handed to the service, with the channel it goes out on.</summary>
public sealed record ScheduledNotification(int id, string channelId, LocalNotification notification);
