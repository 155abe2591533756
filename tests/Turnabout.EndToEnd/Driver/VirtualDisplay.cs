using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Turnabout.EndToEnd.Driver;

/// <summary>An Xvfb server of our own on a display number no one else uses, gone again on dispose.</summary>
public sealed class VirtualDisplay : IDisposable
{
    public const int ScreenWidth = 1920, ScreenHeight = 1080;

    private static readonly object Numbers = new();
    // away from the numbers people and CI services usually take
    private static int next = 140 + Environment.ProcessId % 200;

    private readonly Process server;

    public int Number { get; }
    public string Name => ":" + Number;

    /// <summary>Our own connection, for reading the window's size and pixels.</summary>
    public IntPtr Connection { get; private set; }

    private VirtualDisplay(Process server, int number, IntPtr connection)
    {
        this.server = server;
        Number = number;
        Connection = connection;
    }

    public static VirtualDisplay Start(int width = ScreenWidth, int height = ScreenHeight)
    {
        var failures = new List<string>();
        for (var attempt = 0; attempt < 10; attempt++)
        {
            var n = FreeNumber();
            var psi = new ProcessStartInfo("Xvfb")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            foreach (var a in new[] { ":" + n, "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var server = Process.Start(psi)!;
            var errors = new System.Text.StringBuilder();
            server.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
            server.OutputDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            server.BeginOutputReadLine();

            var deadline = Stopwatch.StartNew();
            while (deadline.Elapsed < TimeSpan.FromSeconds(30))
            {
                if (server.HasExited) break;
                var c = X11.Open(":" + n);
                if (c != IntPtr.Zero)
                {
                    // a server that was already there answers too: only ours, named in the lock file, will do
                    if (!server.HasExited && LockHolder(n) == server.Id) return new VirtualDisplay(server, n, c);
                    X11.Close(c);
                    break;
                }
                Thread.Sleep(20);
            }
            Stop(server);
            lock (errors) failures.Add($":{n}: {errors.ToString().Trim()}");
        }
        throw new InvalidOperationException("Xvfb would not start:\n" + string.Join('\n', failures));
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    private const int SigTerm = 15;

    /// <summary>Asks the server to end, so it takes its lock file and socket with it; kills it only if it will not.</summary>
    private static void Stop(Process server)
    {
        try
        {
            if (server.HasExited) return;
            kill(server.Id, SigTerm);
            if (server.WaitForExit(10_000)) return;
            server.Kill();
            server.WaitForExit(10_000);
        }
        catch (InvalidOperationException)
        {
            // already gone
        }
    }

    private static int? LockHolder(int n)
    {
        try { return int.TryParse(File.ReadAllText($"/tmp/.X{n}-lock").Trim(), out var pid) ? pid : null; }
        catch (IOException) { return null; }
    }

    private static int FreeNumber()
    {
        lock (Numbers)
        {
            while (File.Exists($"/tmp/.X{next}-lock") || File.Exists($"/tmp/.X11-unix/X{next}")) next++;
            return next++;
        }
    }

    public void Dispose()
    {
        X11.Close(Connection);
        Connection = IntPtr.Zero;
        Stop(server);
        server.Dispose();
    }
}
