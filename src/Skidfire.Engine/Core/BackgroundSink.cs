namespace Skidfire.Engine;

/// <summary>
/// Hands log lines to a writer thread, so a frame never waits on the disk: the game thread copies the
/// entry into a ring of fixed size (nothing allocated) and the thread passes it on to the sink behind,
/// in order. A ring that fills (the disk has stalled) drops the newest lines rather than stall the
/// game, and the log says how many once there is room again. Everything queued is written before
/// <see cref="Dispose"/> returns; a crash or <c>Environment.Exit</c> waits for the queue too, so the
/// tail that tells why a run ended is on disk.
/// </summary>
public sealed class BackgroundSink : ILogSink, IDisposable
{
    public const int DefaultCapacity = 4096;

    /// <summary>How long a crash or the process's exit waits for the queue to reach the disk.</summary>
    private static readonly TimeSpan ExitWait = TimeSpan.FromSeconds(2);

    private readonly ILogSink inner;
    private readonly LogEntry[] ring;
    private readonly object gate = new();
    private readonly Thread writer;
    private readonly UnhandledExceptionEventHandler onCrash;
    private readonly EventHandler onExit;
    private long queued, taken, done;
    private int dropped;
    private double droppedAt;
    private bool closing, disposed;

    /// <param name="inner">Where the lines end up; owned from now on (disposed with this sink).</param>
    public BackgroundSink(ILogSink inner, int capacity = DefaultCapacity)
    {
        ArgumentNullException.ThrowIfNull(inner);
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        this.inner = inner;
        ring = new LogEntry[capacity];
        writer = new Thread(Drain) { IsBackground = true, Name = "Log writer" };
        writer.Start();
        onCrash = (_, _) => Flush(ExitWait);
        onExit = (_, _) => Flush(ExitWait);
        AppDomain.CurrentDomain.UnhandledException += onCrash;
        AppDomain.CurrentDomain.ProcessExit += onExit;
    }

    /// <summary>Lines dropped so far because the ring was full (and not yet reported in the log).</summary>
    public int Dropped { get { lock (gate) return dropped; } }

    public void Write(in LogEntry entry)
    {
        lock (gate)
        {
            if (closing) return;
            if (queued - taken >= ring.Length)
            {
                dropped++;
                droppedAt = entry.Time;
                return;
            }
            ring[queued % ring.Length] = entry;
            // Only a writer that found the ring empty is waiting for a line.
            if (queued++ == taken) Monitor.PulseAll(gate);
        }
    }

    /// <summary>
    /// Waits until every line written before the call has reached the sink behind; false when that
    /// took longer than <paramref name="timeout"/> (a stuck disk) or the writer is gone.
    /// </summary>
    public bool Flush(TimeSpan timeout)
    {
        if (Thread.CurrentThread == writer) return false;
        long deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (gate)
        {
            long target = queued;
            while (done < target)
            {
                long left = deadline - Environment.TickCount64;
                if (left <= 0 || !writer.IsAlive) return false;
                Monitor.Wait(gate, (int)Math.Min(left, int.MaxValue));
            }
            return true;
        }
    }

    private void Drain()
    {
        var batch = new LogEntry[ring.Length];
        while (true)
        {
            int count, lost;
            double lostAt;
            lock (gate)
            {
                while (queued == taken && dropped == 0 && !closing) Monitor.Wait(gate);
                if (queued == taken && dropped == 0) return; // closing, and nothing left
                count = (int)(queued - taken);
                for (int i = 0; i < count; i++)
                {
                    ref var slot = ref ring[(taken + i) % ring.Length];
                    batch[i] = slot;
                    slot = default; // the ring holds no message longer than it must
                }
                taken = queued;
                (lost, lostAt, dropped) = (dropped, droppedAt, 0);
            }
            for (int i = 0; i < count; i++)
            {
                Pass(batch[i]);
                batch[i] = default;
            }
            if (lost > 0)
                Pass(new LogEntry(LogLevel.Warning, $"{lost} log lines were lost here: they came faster than the log could be written", lostAt));
            lock (gate)
            {
                done += count;
                Monitor.PulseAll(gate);
            }
        }
    }

    private void Pass(in LogEntry entry)
    {
        try { inner.Write(entry); }
        catch (Exception) { /* a failing sink must never stop the writer */ }
    }

    /// <summary>Writes what is queued, stops the writer and disposes the sink behind.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = closing = true;
            Monitor.PulseAll(gate);
        }
        AppDomain.CurrentDomain.UnhandledException -= onCrash;
        AppDomain.CurrentDomain.ProcessExit -= onExit;
        // A writer stuck on a dead disk keeps its sink: closing the file under it helps nobody.
        if (writer.Join(TimeSpan.FromSeconds(5)) && inner is IDisposable owned) owned.Dispose();
    }
}
