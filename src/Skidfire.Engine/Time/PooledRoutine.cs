using System.Collections;

namespace Skidfire.Engine;

/// <summary>
/// A routine written as a step method instead of an iterator, so one object serves start after
/// start: an iterator is a new object every time it is called, which a routine started many times a
/// match (a chase re-aimed every half second) pays for in garbage. <see cref="Step"/> runs at every
/// resume; it sets <see cref="Current"/> to what to wait for and says whether the routine goes on.
/// Taken from a <see cref="RoutinePool{T}"/>, the object goes back by itself when the routine ends or
/// is stopped.
/// </summary>
public abstract class PooledRoutine : IEnumerator, IDisposable
{
    internal Action<PooledRoutine>? giveBack;
    internal bool taken;
    private int generation;

    /// <summary>What the routine waits for before its next step (null: the next frame).</summary>
    public object? Current { get; protected set; }

    /// <summary>One step; false when the routine is over.</summary>
    protected abstract bool Step();

    /// <summary>Drops what the last run held on to, before the object goes back to its pool.</summary>
    protected virtual void Clear() { }

    public bool MoveNext()
    {
        if (!taken) return false;
        int mine = generation;
        bool more = Step();
        // Stopped during its own step (and perhaps taken again by a new start): this run is over.
        if (mine != generation) return false;
        if (!more) Release();
        return more;
    }

    public void Reset() => throw new NotSupportedException("A pooled routine starts afresh from its pool.");

    /// <summary>Called when the routine is stopped; gives the object back.</summary>
    public void Dispose() => Release();

    private void Release()
    {
        if (!taken) return;
        taken = false;
        generation++;
        Current = null;
        Clear();
        giveBack?.Invoke(this);
    }
}

/// <summary>The idle objects of one kind of <see cref="PooledRoutine"/>; made up front, grown only when all are out.</summary>
public sealed class RoutinePool<T> where T : PooledRoutine, new()
{
    private readonly Stack<T> idle;
    private readonly Action<PooledRoutine> giveBack;

    public RoutinePool(int prefill)
    {
        idle = new Stack<T>(Math.Max(prefill, 1));
        giveBack = r => idle.Push((T)r);
        for (int i = 0; i < prefill; i++) idle.Push(new T());
    }

    /// <summary>Routines ready to start without making a new one.</summary>
    public int IdleCount => idle.Count;

    /// <summary>An object for one run: set its fields, then start it as a routine.</summary>
    public T Take()
    {
        var r = idle.Count > 0 ? idle.Pop() : new T();
        r.giveBack = giveBack;
        r.taken = true;
        return r;
    }
}
