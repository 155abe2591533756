using System.Runtime.InteropServices;

namespace Turnabout.Desktop.Host;

/// <summary>
/// SIGTERM and SIGINT (Ctrl+C) ask the frame loop to end instead of killing the process, so the
/// window closes and the program exits with 0. Preferences are written on the loop's thread, so
/// by the time the loop sees the request no write is half done.
/// </summary>
public sealed class ExitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private volatile bool requested;

    public ExitSignals(Action? onRequest = null)
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
        {
            registrations.Add(PosixSignalRegistration.Create(signal, context =>
            {
                context.Cancel = true;
                requested = true;
                onRequest?.Invoke();
            }));
        }
    }

    /// <summary>True once either signal has come.</summary>
    public bool Requested => requested;

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
