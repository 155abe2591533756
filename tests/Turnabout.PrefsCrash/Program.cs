using System.Globalization;
using Turnabout.Engine.Services;
using Turnabout.Engine.Storage;

namespace Turnabout.PrefsCrash;

/// <summary>
/// Writes bursts of preferences to the given file until it is killed. Burst n sets, in order,
/// Coins = n, Moves = 2n, Note = "burst n" and a long Padding text, then prints n.
/// It starts from the Coins already in the file, so the balance only ever grows. Like the game,
/// it first takes the lock of the file's folder; when another process holds it, it says so in one
/// line and exits with <see cref="Busy"/>.
/// </summary>
public static class Program
{
    public const int PaddingLength = 64 * 1024;
    public const int Busy = 3;

    private static DataFolderLock? folderLock;

    public static string Note(int burst) => "burst " + burst.ToString(CultureInfo.InvariantCulture);

    // Long enough that the file spans many disk blocks, so a torn write would show.
    public static string Padding(int burst) => new((char)('a' + burst % 26), PaddingLength);

    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Turnabout.PrefsCrash <preferences file>");
            return 2;
        }

        // Stop when whoever started us goes away (its end of our input closes), so no writer outlives its test.
        new Thread(() =>
        {
            while (Console.In.ReadLine() != null) { }
            Environment.Exit(0);
        }) { IsBackground = true }.Start();

        var folder = Path.GetDirectoryName(Path.GetFullPath(args[0]))!;
        // Kept in a field: the writing loop never ends, so a local could be collected and its lock let go.
        folderLock = DataFolderLock.TryTake(folder, out var holder);
        if (folderLock == null)
        {
            Console.Error.WriteLine(DataFolderLock.BusyMessage(folder, holder));
            return Busy;
        }

        var log = new ConsoleLog();
        var prefs = new FilePreferences(args[0], log);
        var burst = prefs.GetInt("Coins");
        while (true)
        {
            burst++;
            prefs.SetInt("Coins", burst);
            prefs.SetInt("Moves", 2 * burst);
            prefs.SetString("Note", Note(burst));
            prefs.SetString("Padding", Padding(burst));
            Console.Out.WriteLine(burst.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }
    }
}
