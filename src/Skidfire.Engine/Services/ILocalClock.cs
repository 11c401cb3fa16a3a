namespace Skidfire.Engine.Services;

/// <summary>The player's local date and time (file names, reminder schedules). Tests set their own.</summary>
public interface ILocalClock
{
    DateTime Now { get; }
}

public sealed class SystemLocalClock : ILocalClock
{
    public static readonly SystemLocalClock Instance = new();
    public DateTime Now => DateTime.Now;
}

/// <summary>A clock that stands still until a test sets or advances it.</summary>
public sealed class FixedLocalClock : ILocalClock
{
    public FixedLocalClock(DateTime now) { Now = now; }

    public DateTime Now { get; set; }

    public void Advance(TimeSpan by) => Now += by;
}
