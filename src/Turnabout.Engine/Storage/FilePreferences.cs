using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Turnabout.Engine.Services;

namespace Turnabout.Engine.Storage;

/// <summary>
/// Preferences kept in a small JSON file, loaded once and rewritten whole on every change.
/// </summary>
/// <remarks>
/// The file holds one object with two maps, so an integer never comes back as a string:
/// <code>
/// { "ints": { "Coins": 120, "Draw": 3 }, "strings": { "GameType": "ColorReverse" } }
/// </code>
/// Either map may be absent. Anything else in the file (another top-level member, a map that
/// is not an object, a value of the wrong kind, a key in both maps) makes the file corrupt:
/// the readable entries are kept, the file itself is moved aside, and the next write starts a
/// clean one. Each write goes to a temporary file in the same folder, is flushed to the disk
/// and then renamed over the old file, so a crash leaves the old file or the new one.
/// </remarks>
public sealed class FilePreferences : IPreferences
{
    private const string IntsMember = "ints";
    private const string StringsMember = "strings";

    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly object gate = new();
    private readonly ILog log;
    private readonly IClock clock;
    private readonly string tempPath;
    private bool writeFailureLogged;

    // A corrupt file that could not be moved aside must not be overwritten by our next write.
    private bool keepOffTheFile;

    public FilePreferences(string filePath, ILog log, IClock? clock = null)
    {
        FilePath = Path.GetFullPath(filePath);
        this.log = log;
        this.clock = clock ?? new SystemClock();
        // One temporary name per process, so two running copies never write into each other's file.
        tempPath = $"{FilePath}.tmp-{Environment.ProcessId}";
        RemoveStaleTempFiles();
        Load();
    }

    public string FilePath { get; }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate) return values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (gate) return values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        lock (gate)
        {
            values[key] = value;
            Save();
        }
    }

    public void SetString(string key, string value)
    {
        lock (gate)
        {
            values[key] = value;
            Save();
        }
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath))
            {
                // A directory (or anything else) sitting at our path reads as unreadable, not as fresh.
                if (Directory.Exists(FilePath)) throw new IOException("a folder is in the way");
                return;
            }
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Info($"Preferences: could not read {FilePath} ({ex.Message}); starting from the defaults");
            return;
        }

        // An empty file holds nothing to lose; the first write replaces it.
        if (bytes.Length == 0) return;

        // Editors may save a byte-order mark, which the parser does not take.
        var json = bytes.AsMemory();
        if (json.Span.StartsWith("\uFEFF"u8)) json = json[3..];

        string? fault;
        try
        {
            using var doc = JsonDocument.Parse(json);
            fault = Read(doc.RootElement);
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException or InvalidOperationException)
        {
            values.Clear();
            fault = $"not valid JSON: {ex.Message}";
        }

        if (fault != null) SetAside(fault);
    }

    /// <summary>Takes every well-formed entry; returns what was wrong with the rest, or null.</summary>
    private string? Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) return $"the top level is {root.ValueKind}, not an object";

        string? fault = null;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var clash = new HashSet<string>(StringComparer.Ordinal);
        foreach (var member in root.EnumerateObject())
        {
            var isInts = member.Name == IntsMember;
            if (!isInts && member.Name != StringsMember)
            {
                fault ??= $"unexpected member \"{member.Name}\"";
                continue;
            }
            if (member.Value.ValueKind != JsonValueKind.Object)
            {
                fault ??= $"\"{member.Name}\" is {member.Value.ValueKind}, not an object";
                continue;
            }
            foreach (var entry in member.Value.EnumerateObject())
            {
                if (!seen.Add(entry.Name)) clash.Add(entry.Name);
                var v = entry.Value;
                if (isInts && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i))
                    values[entry.Name] = i;
                else if (!isInts && v.ValueKind == JsonValueKind.String)
                    values[entry.Name] = v.GetString()!;
                else
                    fault ??= $"\"{entry.Name}\" in \"{member.Name}\" holds {v.ValueKind} {Shorten(v.GetRawText())}";
            }
        }

        // A key given twice has no single value to trust.
        foreach (var key in clash) values.Remove(key);
        if (clash.Count > 0) fault ??= $"\"{clash.First()}\" is given more than once";
        return fault;
    }

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "…";

    private void SetAside(string fault)
    {
        var stamp = clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var baseName = $"{FilePath}.corrupt-{stamp}";
        for (var n = 1; n < 1000; n++)
        {
            var aside = n == 1 ? baseName : $"{baseName}-{n}";
            if (File.Exists(aside) || Directory.Exists(aside)) continue;
            try
            {
                File.Move(FilePath, aside, overwrite: false);
                log.Info($"Preferences: {FilePath} was unusable ({fault}); kept it as {Path.GetFileName(aside)}");
                return;
            }
            catch (IOException) when (File.Exists(aside))
            {
                // Someone took that name between the check and the move; try the next one.
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                keepOffTheFile = true;
                log.Info($"Preferences: {FilePath} was unusable ({fault}) and could not be moved aside ({ex.Message}); " +
                         "changes are kept in memory only");
                return;
            }
        }
        keepOffTheFile = true;
        log.Info($"Preferences: {FilePath} was unusable ({fault}) and no free name was left for it; " +
                 "changes are kept in memory only");
    }

    private void Save()
    {
        if (keepOffTheFile) return;
        try
        {
            var bytes = Serialize();
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using (var stream = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(tempPath, FilePath, overwrite: true);
        }
        catch (Exception ex)
        {
            // Whatever went wrong (a read-only folder, a full disk), the game goes on from memory.
            TryDelete(tempPath);
            // Every later change would fail the same way; one line is enough.
            if (!writeFailureLogged)
            {
                writeFailureLogged = true;
                log.Info($"Preferences: could not write {FilePath} ({ex.Message}); changes are kept in memory only");
            }
        }
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteStartObject(IntsMember);
            foreach (var (key, v) in values.Where(p => p.Value is int).OrderBy(p => p.Key, StringComparer.Ordinal))
                json.WriteNumber(key, (int)v);
            json.WriteEndObject();
            json.WriteStartObject(StringsMember);
            foreach (var (key, v) in values.Where(p => p.Value is string).OrderBy(p => p.Key, StringComparer.Ordinal))
                json.WriteString(key, (string)v);
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>A copy killed between writing its temporary file and the rename leaves that file behind.</summary>
    private void RemoveStaleTempFiles()
    {
        try
        {
            var folder = Path.GetDirectoryName(FilePath)!;
            if (!Directory.Exists(folder)) return;
            var prefix = Path.GetFileName(FilePath) + ".tmp-";
            foreach (var path in Directory.EnumerateFiles(folder, prefix + "*"))
            {
                var suffix = Path.GetFileName(path)[prefix.Length..];
                if (!int.TryParse(suffix, NumberStyles.None, CultureInfo.InvariantCulture, out var pid)) continue;
                if (pid == Environment.ProcessId || !IsRunning(pid)) TryDelete(path);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Left-over temporary files are only clutter.
        }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
