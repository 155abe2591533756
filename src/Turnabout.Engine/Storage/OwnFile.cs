using System.Text;
using Turnabout.Engine.Services;

namespace Turnabout.Engine.Storage;

/// <summary>
/// A small file of the game's own beside the preferences (a game to resume, the window's place):
/// written by replacing it atomically, like the preferences, so a crash leaves the old or the
/// new file; one that cannot be used is moved aside under a new name, never deleted unread.
/// </summary>
public sealed class OwnFile
{
    public const long MaxBytes = 4 * 1024 * 1024;

    private readonly ILog log;
    private readonly Func<DateTime> now;
    private bool writeFailureLogged;

    public OwnFile(string path, ILog log, Func<DateTime>? now = null)
    {
        FilePath = path;
        this.log = log;
        this.now = now ?? (() => DateTime.Now);
        // a run killed in the middle of a write leaves its temporary file behind
        AtomicFile.RemoveStaleTempFiles(path);
    }

    public string FilePath { get; }

    /// <summary>The text, or null when there is none; anything that is no readable file is set aside.</summary>
    public string? Read()
    {
        var found = StoredFile.Read(FilePath, MaxBytes);
        switch (found.Kind)
        {
            case StoredFile.Kinds.Missing:
                return null;
            case StoredFile.Kinds.Regular:
                try { return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(found.Bytes!); }
                catch (DecoderFallbackException) { SetAside("it is not text"); return null; }
            default:
                SetAside($"it could not be read ({found.Kind}{(found.What != null ? ": " + LogText.Excerpt(found.What, 80) : "")})");
                return null;
        }
    }

    /// <summary>Replaces the file atomically; a failure is one line in the log and the game goes on.</summary>
    public bool Write(string text)
    {
        try
        {
            AtomicFile.Replace(FilePath, Encoding.UTF8.GetBytes(text), AtomicFile.TempPathFor(FilePath));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (!writeFailureLogged)
            {
                writeFailureLogged = true;
                log.Warn($"Could not write {FilePath} ({LogText.Excerpt(ex.Message, 120)})");
            }
            return false;
        }
    }

    public void Delete()
    {
        try { if (File.Exists(FilePath)) File.Delete(FilePath); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warn($"Could not remove {FilePath} ({LogText.Excerpt(ex.Message, 120)})");
        }
    }

    /// <summary>Moves the file aside as "name.corrupt-stamp", saying why in the log.</summary>
    public void SetAside(string why)
    {
        if (AsideName.Move(FilePath, now(), out var error) is { } aside)
            log.Warn($"{FilePath} set aside as {Path.GetFileName(aside)}: {why}");
        else
            log.Warn($"{FilePath} cannot be used ({why}) nor set aside ({LogText.Excerpt(error ?? "no free name", 80)})");
    }
}
