namespace Skidfire.Engine;

/// <summary>Base of everything a routine may yield besides null (next frame) and another iterator.</summary>
public abstract class YieldInstruction { }

/// <summary>Resumes once this many seconds of game time have passed. Safe to cache and yield again.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public WaitForSeconds(float seconds) { this.seconds = seconds; }
    public float seconds;
}

/// <summary>Resumes once this many seconds of real (unscaled) time have passed. Safe to cache.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public WaitForSecondsRealtime(float seconds) { this.seconds = seconds; }
    public float seconds;
}

/// <summary>Resumes right after the next physics step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>Resumes on the first frame the condition holds (checked once per frame).</summary>
public sealed class WaitUntil : YieldInstruction
{
    public WaitUntil(Func<bool> predicate) { this.predicate = predicate; }
    internal readonly Func<bool> predicate;
}

/// <summary>Resumes on the first frame the condition no longer holds.</summary>
public sealed class WaitWhile : YieldInstruction
{
    public WaitWhile(Func<bool> predicate) { this.predicate = predicate; }
    internal readonly Func<bool> predicate;
}
