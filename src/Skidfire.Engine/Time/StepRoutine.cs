namespace Skidfire.Engine;

/// <summary>
/// A routine written as a plain method that the runner calls at every resume, for the timers and
/// loops a match starts again and again (a salvo, a respawn, a minigun burst): an iterator method is
/// a new object at every call, while these come from one pool per host and go back when they end.
/// The method does one resume's work, says what to wait for with <see cref="Wait"/> (nothing: the
/// next frame) and returns whether the routine goes on. <see cref="stage"/> counts the resumes so
/// far, so a method written as "first this, then wait, then that" reads as a switch on it; the other
/// fields hold what an iterator would have kept in locals.
/// </summary>
public sealed class StepRoutine : PooledRoutine
{
    internal Func<StepRoutine, bool>? body;

    private int calls;

    /// <summary>How many times the method has run before this call (0 on the first).</summary>
    public int stage => calls - 1;

    /// <summary>Free for the method: a counter kept from one resume to the next.</summary>
    public int count;

    /// <summary>Free for the method: a number kept from one resume to the next.</summary>
    public float value;

    /// <summary>Free for the method: an object kept from one resume to the next (let go when the routine ends).</summary>
    public object? item;

    /// <summary>What to wait for before the next call (a cached wait, another routine's handle, or null for the next frame).</summary>
    public void Wait(object? until) => Current = until;

    protected override bool Step()
    {
        // Counted before the call: a method that stops its own routine and starts it again has handed
        // this object to the new run by the time it returns.
        Current = null;
        calls++;
        return body!(this);
    }

    protected override void Clear()
    {
        body = null;
        calls = 0;
        count = 0;
        value = 0f;
        item = null;
    }
}
