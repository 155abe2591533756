using System.Globalization;
using System.Text;
using Microsoft.Win32.SafeHandles;
using Turnabout.Engine.Services;
using Turnabout.Engine.Storage;

namespace Turnabout.Desktop.Services;

/// <summary>
/// The game's log on the desktop: every line goes to a small file in the user's state folder,
/// rotated once it passes 1 MiB (the one before is kept as ".1"). Warnings also go to the terminal;
/// with --verbose every line does. A normal start thus prints nothing.
/// </summary>
public sealed class FileLog : ILog, IDisposable
{
    public const string FileName = "turnabout.log";
    public const long RotateBytes = 1 << 20;
    private const string AppFolder = "turnabout";

    private readonly object gate = new();
    private readonly TextWriter terminal;
    private readonly bool verbose;
    private readonly Func<DateTime> now;
    private SafeFileHandle? file;
    private bool fileFailed;

    public FileLog(string? folder, bool verbose, TextWriter? terminal = null, Func<DateTime>? now = null)
    {
        Path = folder == null ? null : System.IO.Path.Combine(folder, FileName);
        this.verbose = verbose;
        this.terminal = terminal ?? Console.Error;
        this.now = now ?? (() => DateTime.Now);
    }

    /// <summary>The log file, or null when there is no folder to keep it in.</summary>
    public string? Path { get; }

    /// <summary>The log in <c>$XDG_STATE_HOME/turnabout</c>, else <c>~/.local/state/turnabout</c>.</summary>
    public static FileLog Open(bool verbose) => new(Folder(Environment.GetEnvironmentVariable), verbose);

    public static string? Folder(Func<string, string?> environment)
    {
        // A relative XDG_STATE_HOME is invalid by the XDG rules and is ignored.
        var xdg = environment("XDG_STATE_HOME");
        if (!string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg)) return System.IO.Path.Combine(xdg, AppFolder);
        var home = environment("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) ? null : System.IO.Path.Combine(home, ".local", "state", AppFolder);
    }

    public void Info(string line) => Write(line, toTerminal: verbose);

    public void Warn(string line) => Write(line, toTerminal: true);

    private void Write(string line, bool toTerminal)
    {
        var text = LogText.Printable(line);
        lock (gate)
        {
            if (toTerminal) terminal.WriteLine(text);
            ToFile(text);
        }
    }

    private void ToFile(string text)
    {
        if (Path == null || fileFailed) return;
        try
        {
            file ??= OpenFile();
            // Another copy of the game may share the file; its size on disk is the one that counts.
            if (RandomAccess.GetLength(file) >= RotateBytes)
            {
                file.Dispose();
                file = null;
                File.Move(Path, Path + ".1", overwrite: true);
                file = OpenFile();
            }
            var stamp = now().ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
            // opened for appending: every line goes to the end, wherever another copy left it
            RandomAccess.Write(file, Encoding.UTF8.GetBytes(string.Create(CultureInfo.InvariantCulture, $"{stamp} [{Environment.ProcessId}] {text}\n")), 0);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The log is a help, never a reason to stop (a full disk, a read-only folder): one line says where it went missing.
            fileFailed = true;
            file?.Dispose();
            file = null;
            terminal.WriteLine(LogText.Printable($"Log: cannot write {Path} ({ex.Message}); going on without the log file"));
        }
    }

    private SafeFileHandle OpenFile()
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        var found = StoredFile.OpenAppend(Path!, out var handle);
        if (handle != null) return handle;
        if (found.Kind is StoredFile.Kinds.Unreadable) throw new IOException(found.What);
        // a device is the player's own choice (a link to /dev/null) or a dead end (/dev/full): left as it is, and the log is done without
        if (found is { Kind: StoredFile.Kinds.NotRegular, What: "a device" }) throw new IOException("it is a device, not a regular file");
        // a pipe (which would hold every line until someone reads), a device, a folder, a link to
        // nowhere: kept under another name, and a fresh log begun
        var aside = AsideName.Move(Path!, now(), out var error)
                    ?? throw new IOException($"it is {found.Describe()} and could not be moved aside ({error ?? "no free name"})");
        terminal.WriteLine(LogText.Printable($"Log: {Path} was unusable ({OwnFile.Why(found)}); kept it as {System.IO.Path.GetFileName(aside)}"));
        found = StoredFile.OpenAppend(Path!, out handle);
        return handle ?? throw new IOException(OwnFile.Why(found));
    }

    public void Dispose()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }
}
