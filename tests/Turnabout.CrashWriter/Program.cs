using System.Globalization;
using Turnabout.Engine.Services;
using Turnabout.Engine.Storage;

namespace Turnabout.CrashWriter;

/// <summary>
/// Writes bursts to one of the game's files, through the game's own write path, until it is
/// killed; after each burst it prints the burst's number. Like the game, it first takes the lock
/// of the data folder; when another process holds it, it says so in one line and exits with
/// <see cref="Busy"/>.
/// </summary>
public static class Program
{
    public const int Busy = 3;

    private static DataFolderLock? folderLock;

    public static int Main(string[] args)
    {
        if (args.Length != 2 || WriteMode.Named(args[0]) is not { } mode)
        {
            Console.Error.WriteLine($"usage: Turnabout.CrashWriter {string.Join('|', WriteMode.All.Select(m => m.Name))} <data folder>");
            return 2;
        }

        // Stop when whoever started us goes away (its end of our input closes), so no writer outlives its test.
        new Thread(() =>
        {
            while (Console.In.ReadLine() != null) { }
            Environment.Exit(0);
        }) { IsBackground = true }.Start();

        var folder = Path.GetFullPath(args[1]);
        // Kept in a field: the writing loop never ends, so a local could be collected and its lock let go.
        folderLock = DataFolderLock.TryTake(folder, out var holder);
        if (folderLock == null)
        {
            Console.Error.WriteLine(DataFolderLock.BusyMessage(folder, holder));
            return Busy;
        }

        var burst = mode.Start(folder, new ConsoleLog());
        while (true)
        {
            burst++;
            mode.Write(burst);
            Console.Out.WriteLine(burst.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }
    }
}
