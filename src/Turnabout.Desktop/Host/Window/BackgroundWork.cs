using System.Runtime.ExceptionServices;

namespace Turnabout.Desktop.Host;

/// <summary>
/// One piece of start-up work on a thread of its own. Not a pool task: the pool's own start
/// costs the window more than a thread does, and the work runs while the window opens.
/// </summary>
internal sealed class BackgroundWork<T>
{
    private readonly Thread thread;
    private T result = default!;
    private ExceptionDispatchInfo? error;

    public BackgroundWork(string name, Func<T> work)
    {
        thread = new Thread(() =>
        {
            try { result = work(); }
            catch (Exception ex) { error = ExceptionDispatchInfo.Capture(ex); }
        })
        { IsBackground = true, Name = name };
        thread.Start();
    }

    /// <summary>Waits for the work; its exception, if it threw, is thrown here.</summary>
    public T Result
    {
        get
        {
            thread.Join();
            error?.Throw();
            return result;
        }
    }

    /// <summary>True once the work has ended.</summary>
    public bool IsDone => !thread.IsAlive;

    /// <summary>Waits for the work, whatever came of it.</summary>
    public void Wait() => thread.Join();
}
