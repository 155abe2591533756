namespace Turnabout.Engine.Storage;

/// <summary>
/// Writes the kept files on one thread of its own, in the order they were asked for. A replace
/// flushes the file and its folder to the disk, which can take milliseconds (seconds on a busy
/// disk): done on the frame's thread, a win or a move would miss frames. One queue for every kept
/// file keeps the order a crash relies on (the records, then the statistics, then the saved game's
/// removal) exactly as it was asked.
/// </summary>
public sealed class WriteQueue : IDisposable
{
    private sealed class Job(object owner, Action write)
    {
        public readonly object Owner = owner;
        public Action Write = write;
    }

    private readonly LinkedList<Job> waiting = new();
    private readonly object gate = new();
    private Thread? worker;
    private bool busy;
    private bool stopped;

    /// <summary>Told of a write that threw something its file does not catch; the queue goes on with the next.</summary>
    public Action<Exception>? Faulted { get; init; }

    /// <summary>Writes waiting or under way.</summary>
    public int Pending
    {
        get { lock (gate) return waiting.Count + (busy ? 1 : 0); }
    }

    /// <summary>
    /// Queues a write for <paramref name="owner"/>'s file. When the last write queued is the same
    /// owner's and has not begun, this one takes its place: it holds everything the older one did,
    /// and nothing queued since must land before it.
    /// </summary>
    public void Post(object owner, Action write)
    {
        lock (gate)
        {
            if (stopped && waiting.Count == 0 && !busy)
            {
                // closed as the program ends: whatever comes after is written at once, never dropped
                // (while the thread still works through what was left, it takes this too, in order)
                RunInline(write);
                return;
            }
            if (waiting.Last is { } last && ReferenceEquals(last.Value.Owner, owner)) last.Value.Write = write;
            else waiting.AddLast(new Job(owner, write));
            if (worker == null)
            {
                // a background thread: a disk that never answers must not keep a closed game alive
                worker = new Thread(Run) { IsBackground = true, Name = "kept files" };
                worker.Start();
            }
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Waits until every write asked so far is done; false when <paramref name="limit"/> ran out first.</summary>
    public bool Flush(TimeSpan? limit = null)
    {
        var until = DateTime.UtcNow + (limit ?? TimeSpan.FromSeconds(5));
        lock (gate)
        {
            // the worker itself never waits for its own queue
            if (Thread.CurrentThread == worker) return true;
            while (waiting.Count > 0 || busy)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(gate, left);
            }
            return true;
        }
    }

    private void RunInline(Action write)
    {
        try { write(); }
        catch (Exception ex) { Faulted?.Invoke(ex); }
    }

    private void Run()
    {
        while (true)
        {
            Action write;
            lock (gate)
            {
                while (waiting.Count == 0)
                {
                    if (stopped) return;
                    Monitor.Wait(gate);
                }
                write = waiting.First!.Value.Write;
                waiting.RemoveFirst();
                busy = true;
            }
            try { RunInline(write); }
            finally
            {
                lock (gate)
                {
                    busy = false;
                    Monitor.PulseAll(gate);
                }
            }
        }
    }

    /// <summary>Lets the writes asked so far finish (within <paramref name="limit"/>) and ends the thread.</summary>
    public bool Close(TimeSpan? limit = null)
    {
        var done = Flush(limit);
        lock (gate)
        {
            stopped = true;
            Monitor.PulseAll(gate);
        }
        return done;
    }

    public void Dispose() => Close();
}
