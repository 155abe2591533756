using System.Text;
using System.Text.Json;
using Turnabout.Engine.Services;

namespace Turnabout.Engine.Storage;

/// <summary>
/// The one way in and out of a file the game keeps. A read looks before it opens, so a pipe, a
/// device or a folder in the file's place is never opened and a runaway file never read past a
/// cap; whatever cannot be used is moved aside under a new name with one line in the log, never
/// deleted unread. A write replaces the file atomically, so a crash leaves the old or the new
/// one; where the file is a symbolic link (a dotfile manager's), the file it points at is
/// replaced in its own folder and the link stays. A failed write is one line and a report to
/// <see cref="Failures"/>; the game goes on from memory.
/// </summary>
public sealed class OwnFile
{
    public const long MaxBytes = 4 * 1024 * 1024;

    private readonly ILog log;
    private readonly string label;
    private readonly Func<DateTime> now;
    private readonly long maxBytes;
    private bool writeFailureLogged;

    // something unusable that could not be moved aside: our next write must not replace it
    private volatile bool keepOff;

    /// <param name="label">Starts every line about this file ("Preferences", "Saved game").</param>
    public OwnFile(string path, ILog log, string? label = null, Func<DateTime>? now = null, long maxBytes = MaxBytes)
    {
        FilePath = Path.GetFullPath(path);
        this.log = log;
        this.label = label ?? Path.GetFileName(FilePath);
        this.now = now ?? (() => DateTime.Now);
        this.maxBytes = maxBytes;
        // a run killed in the middle of a write leaves its temporary file behind
        AtomicFile.RemoveStaleTempFiles(FilePath);
    }

    public string FilePath { get; }

    /// <summary>Told of each write that fails; null for a file whose loss costs the player nothing (a cache, the log).</summary>
    public WriteFailures? Failures { get; init; }

    /// <summary>
    /// Where the writes go when the caller must not wait for the disk: queued in order with the other
    /// kept files' writes, and each read waits for them first. Null: each write is done before it returns.
    /// </summary>
    public WriteQueue? Queue { get; init; }

    /// <summary>The bytes, or null when there are none (no file, an empty one); anything unusable is set aside.</summary>
    public byte[]? ReadBytes()
    {
        Queue?.Flush();
        var found = StoredFile.Read(FilePath, maxBytes);
        switch (found.Kind)
        {
            case StoredFile.Kinds.Missing:
                return null;
            case StoredFile.Kinds.Regular:
                // an empty file holds nothing to lose; the first write replaces it
                return found.Bytes!.Length == 0 ? null : found.Bytes;
            case StoredFile.Kinds.Dangling when LinkLeadsToAFolder():
                // a link to a file not made yet: the first write makes it there
                return null;
            default:
                SetAside(Why(found));
                return null;
        }
    }

    /// <summary>Why a thing found at the path is not a file to read, as the log says it.</summary>
    public static string Why(StoredFile found) => found.Kind switch
    {
        StoredFile.Kinds.TooLarge => $"it is too large ({found.What})",
        StoredFile.Kinds.Unreadable => $"it could not be read: {LogText.Excerpt(found.What ?? "", 80)}",
        _ => $"it is {found.Describe()}, not a regular file",
    };

    /// <summary>The text, or null when there is none; a file that is not UTF-8 text is set aside.</summary>
    public string? Read()
    {
        if (ReadBytes() is not { } bytes) return null;
        try { return Utf8.GetString(WithoutMark(bytes).Span); }
        catch (DecoderFallbackException)
        {
            SetAside("it is not text");
            return null;
        }
    }

    /// <summary>
    /// A JSON object read by <paramref name="parse"/>; false when there is none. A file that is not
    /// JSON, not an object, or not what <paramref name="parse"/> takes (it throws, or asks for a
    /// member of the wrong kind) is set aside, saying it is not <paramref name="what"/>.
    /// </summary>
    public bool TryReadJson<T>(string what, Func<JsonElement, T> parse, out T value)
    {
        value = default!;
        if (ReadBytes() is not { } bytes) return false;
        string fault;
        try
        {
            using var doc = JsonDocument.Parse(WithoutMark(bytes), new JsonDocumentOptions { MaxDepth = 256 });
            var root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Object)
            {
                value = parse(root);
                return true;
            }
            fault = $"the top level is {root.ValueKind}, not an object";
        }
        catch (JsonException ex)
        {
            fault = $"not valid JSON: {LogText.Excerpt(ex.Message, 120)}";
        }
        catch (Exception ex) when (ex is InvalidOperationException or KeyNotFoundException or FormatException or ArgumentException)
        {
            fault = $"it is not {what}: {LogText.Excerpt(ex.Message, 120)}";
        }
        SetAside(fault);
        return false;
    }

    /// <summary>The text of a JSON object that <paramref name="check"/> takes (it throws where not), or null; the rest is set aside.</summary>
    public string? ReadJsonText(string what, Action<JsonElement>? check = null) =>
        TryReadJson(what, root =>
        {
            check?.Invoke(root);
            return root.GetRawText();
        }, out var text) ? text : null;

    /// <summary>
    /// Replaces the file atomically; a failure is one line in the log and the game goes on. With a
    /// <see cref="Queue"/> the write is queued and true only says so.
    /// </summary>
    public bool Write(string text) => Write(Encoding.UTF8.GetBytes(text));

    public bool Write(byte[] bytes)
    {
        if (Queue == null) return Write(stream => stream.Write(bytes));
        Queue.Post(this, () => Write(stream => stream.Write(bytes)));
        return true;
    }

    /// <summary>
    /// The same for content written straight to the new file's stream (a large file need not be
    /// held whole), always before it returns: the stream's content is the caller's, now.
    /// </summary>
    public bool Write(Action<Stream> write)
    {
        if (keepOff)
        {
            Failures?.Report(FilePath);
            return false;
        }
        try
        {
            var target = WriteTarget();
            AtomicFile.Replace(target, write, AtomicFile.TempPathFor(target));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Every later write would fail the same way (a read-only folder, a full disk): one line is enough.
            if (!writeFailureLogged)
            {
                writeFailureLogged = true;
                log.Warn($"{label}: could not write {FilePath} ({LogText.Excerpt(ex.Message, 120)}); changes are kept in memory only");
            }
            Failures?.Report(FilePath);
            return false;
        }
    }

    /// <summary>Removes the file (through a link: what it points at, so the link is there for the next write); queued like a write.</summary>
    public void Delete()
    {
        if (Queue != null) Queue.Post(this, DeleteNow);
        else DeleteNow();
    }

    private void DeleteNow()
    {
        try
        {
            var target = WriteTarget();
            if (File.Exists(target)) File.Delete(target);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warn($"{label}: could not remove {FilePath} ({LogText.Excerpt(ex.Message, 120)})");
        }
    }

    /// <summary>Moves whatever is at the path aside as "name.corrupt-stamp", saying why in one line.</summary>
    public void SetAside(string why)
    {
        if (AsideName.Move(FilePath, now(), out var error) is { } aside)
        {
            log.Warn($"{label}: {FilePath} was unusable ({why}); kept it as {Path.GetFileName(aside)}");
            return;
        }
        // nothing left there (gone meanwhile) is nothing to keep off
        if (!AsideName.Taken(FilePath)) return;
        keepOff = true;
        log.Warn(error == null
            ? $"{label}: {FilePath} was unusable ({why}) and no free name was left for it; it is left as it is"
            : $"{label}: {FilePath} was unusable ({why}) and could not be moved aside ({LogText.Excerpt(error, 80)}); it is left as it is");
    }

    /// <summary>
    /// Keeps a copy of bytes read from the file under a new name beside it, before the readable
    /// part of them is written back; false (and the file is left alone from now on) when that fails.
    /// </summary>
    public bool KeepCopy(byte[] bytes, string why)
    {
        string? failure = null;
        foreach (var aside in AsideName.Candidates(FilePath, now()))
        {
            if (AsideName.Taken(aside)) continue;
            FileStream stream;
            try
            {
                stream = new FileStream(aside, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            }
            catch (IOException) when (AsideName.Taken(aside))
            {
                continue; // taken meanwhile; try the next name
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                failure = ex.Message;
                break;
            }
            try
            {
                using (stream)
                {
                    stream.Write(bytes);
                    stream.Flush(flushToDisk: true);
                }
                log.Warn($"{label}: {FilePath} was partly unusable ({why}); kept a copy as {Path.GetFileName(aside)} " +
                         "and went on with its readable entries");
                return true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // a torn copy is no copy (a full disk, say)
                TryDelete(aside);
                failure = ex.Message;
                break;
            }
        }
        keepOff = true;
        log.Warn(failure == null
            ? $"{label}: {FilePath} was partly unusable ({why}) and no free name was left for a copy; it is left as it is"
            : $"{label}: {FilePath} was partly unusable ({why}) and no copy could be kept ({LogText.Excerpt(failure, 80)}); it is left as it is");
        return false;
    }

    /// <summary>Where a write goes: the path, or through a link, the file the link ends at.</summary>
    private string WriteTarget()
    {
        if (!AsideName.IsLink(FilePath)) return FilePath;
        // a loop of links throws here, which is a failed write like any other
        var target = File.ResolveLinkTarget(FilePath, returnFinalTarget: true)?.FullName ?? FilePath;
        var folder = Path.GetDirectoryName(target);
        // never make folders somewhere else for a link that leads nowhere
        if (folder == null || !Directory.Exists(folder)) throw new IOException($"the link leads to a missing folder ({target})");
        return target;
    }

    private bool LinkLeadsToAFolder()
    {
        try { return Path.GetDirectoryName(File.ResolveLinkTarget(FilePath, returnFinalTarget: true)?.FullName) is { } folder && Directory.Exists(folder); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
    }

    private static readonly UTF8Encoding Utf8 = new(false, throwOnInvalidBytes: true);

    // Editors may save a byte-order mark, which the parser does not take.
    internal static ReadOnlyMemory<byte> WithoutMark(byte[] bytes) =>
        bytes.AsSpan().StartsWith("\uFEFF"u8) ? bytes.AsMemory(3) : bytes;

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
