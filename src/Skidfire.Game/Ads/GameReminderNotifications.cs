using System.Collections;
using Skidfire.Engine;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.Services;
using Skidfire.Engine.Storage;

namespace Skidfire.Game.Ads;

/// <summary>
/// Brings an absent player back: every start replaces the whole schedule with twenty reminders
/// four hours apart, then asks for permission to post them. The reminders are scheduled whatever
/// the answer, so allowing notifications later in the device's settings still delivers them.
/// </summary>
public sealed class GameReminderNotifications : Component
{
    private const string ChannelId = "game_reminders";
    private const string NextIndexKey = "NextNotificationIndex";
    private const string Title = "Race. Drift. Dominate.";
    private const int ReminderCount = 20;
    private static readonly TimeSpan Spacing = TimeSpan.FromHours(4);

    private static readonly string[] texts =
    {
        "Enemies are drifting past your kill zone. Time to fire up!",
        "Mystery boxes are dropping everywhere. Come grab yours!",
        "Your engine’s too quiet. Let’s make some noise!",
        "Time to drift through danger and rack up some kills!",
        "Your aim’s getting rusty. Get back and sharpen it!",
        "Perfect roads for drifting today. Slide in!",
        "The battlefield is empty without your wheels!",
        "That mystery box won’t collect itself. Let’s go!",
        "Time to unleash some destruction!",
        "Don't let the streets cool down—burn some rubber!",
        "Your car’s bored. Take it out for a spin!",
        "Speed. Fire. Repeat. Time to jump in!",
        "Your last kill was legendary. Let’s top it!",
        "More chaos awaits. Are you ready to cause it?",
        "Missed the mayhem? It’s waiting for you!",
        "Time for some crazy drifts and clean takedowns!",
        "That road’s calling your name. Answer it!",
        "You’ve been away too long. Let’s make some noise!",
        "Enemies won’t eliminate themselves. Get back in!",
        "Time to tear up the streets again!",
    };

    /// <summary>The twenty reminder texts, in rotation order.</summary>
    public static IReadOnlyList<string> ReminderTexts => texts;

    private LocalNotifications notifications = null!;

    protected override void Awake()
    {
        notifications = LocalNotifications.Of(GameHost.RequireCurrent());
    }

    protected override void Start()
    {
        var request = notifications.RequestPermission();
        StartRoutine(CheckPermissionAndSchedule(request));
    }

    private IEnumerator CheckPermissionAndSchedule(NotificationPermissionRequest request)
    {
        CreateNotificationChannel();
        ScheduleGameNotifications();
        var status = request.status;
        while (status == NotificationPermissionStatus.RequestPending)
        {
            yield return null;
            status = request.status;
        }
        if (status != NotificationPermissionStatus.Allowed)
            Log.Warning("Notification permission denied. Notifications are scheduled but may not appear until permission is granted in device settings.");
    }

    private void CreateNotificationChannel()
    {
        notifications.RegisterChannel(new NotificationChannel
        {
            id = ChannelId,
            name = "Game Reminders",
            description = "Time-based reminders to return to the game",
            importance = NotificationImportance.Default,
            canShowBadge = true,
            enableLights = true,
            enableVibration = true,
            canBypassDoNotDisturb = false,
        });
    }

    private void ScheduleGameNotifications()
    {
        notifications.CancelAllScheduledNotifications();
        notifications.CancelAllDisplayedNotifications();
        // Only 0 to 19 is ever stored; anything else (a hand-edited file) is folded back into range.
        int start = Wrap(Prefs.GetInt(NextIndexKey, 0));
        var fireTime = LocalClock.Of(GameHost.RequireCurrent()).now + Spacing;
        for (int i = 0; i < ReminderCount; i++)
        {
            notifications.SendNotification(new LocalNotification
            {
                title = Title,
                text = texts[(start + i) % texts.Length],
                fireTime = fireTime,
                autoCancel = true,
            }, ChannelId);
            fireTime += Spacing;
        }
        Prefs.SetInt(NextIndexKey, (start + ReminderCount) % texts.Length);
        Prefs.Save();
    }

    private static int Wrap(int index) => ((index % texts.Length) + texts.Length) % texts.Length;
}
