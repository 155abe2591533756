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
/// Either map may be absent. Other top-level members (from a later version, say) are kept as they
/// are and written back with every change. An entry that cannot be read (a value of the wrong kind
/// or outside 32 bits, a key in both maps) reads as the default given at the read: the file as it
/// was is copied aside under a new name and rewritten at once with everything readable in it. A
/// file with nothing usable, or something that is not a regular file, is moved aside whole. Each
/// write goes to a temporary file in the same folder, is flushed to the disk and then renamed over
/// the old file, so a crash leaves the old file or the new one.
/// </remarks>
public sealed class FilePreferences : IPreferences
{
    private const string IntsMember = "ints";
    private const string StringsMember = "strings";

    /// <summary>Far above any real file (a few kilobytes), so a runaway file or a device is refused, not read.</summary>
    public const long MaxFileBytes = 128L << 20;

    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    // Top-level members this version does not know, as raw JSON, in the order they came.
    private readonly OrderedDictionary<string, string> others = new(StringComparer.Ordinal);
    private readonly object gate = new();
    private readonly ILog log;
    private readonly IClock clock;
    private readonly string tempPath;
    private bool writeFailureLogged;

    // A corrupt file that could not be moved aside must not be overwritten by our next write.
    private bool keepOffTheFile;

    // Inside a batch the file is written once, at its end.
    private int batchDepth;
    private bool savePending;

    public FilePreferences(string filePath, ILog log, IClock? clock = null)
    {
        FilePath = Path.GetFullPath(filePath);
        this.log = log;
        this.clock = clock ?? new SystemClock();
        // One temporary name per process, so two running copies never write into each other's file.
        tempPath = AtomicFile.TempPathFor(FilePath);
        AtomicFile.RemoveStaleTempFiles(FilePath);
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

    public void Batch(Action writes)
    {
        lock (gate)
        {
            batchDepth++;
            try { writes(); }
            finally
            {
                if (--batchDepth == 0 && savePending)
                {
                    savePending = false;
                    Save();
                }
            }
        }
    }

    private void Load()
    {
        var found = StoredFile.Read(FilePath, MaxFileBytes);
        switch (found.Kind)
        {
            case StoredFile.Kinds.Missing:
                return;
            case StoredFile.Kinds.Folder:
                // A folder in the way is the player's own; it is left where it is.
                log.Warn($"Preferences: could not read {FilePath} (a folder is in the way); starting from the defaults");
                return;
            case StoredFile.Kinds.NotRegular:
                SetAside($"it is {found.What}, not a regular file");
                return;
            case StoredFile.Kinds.TooLarge:
                SetAside($"it is too large to be preferences ({found.What})");
                return;
            case StoredFile.Kinds.Unreadable:
                SetAside($"it could not be read: {LogText.Excerpt(found.What ?? "", 80)}");
                return;
        }

        var bytes = found.Bytes!;
        // An empty file holds nothing to lose; the first write replaces it.
        if (bytes.Length == 0) return;

        // Editors may save a byte-order mark, which the parser does not take.
        var json = bytes.AsMemory();
        if (json.Span.StartsWith("\uFEFF"u8)) json = json[3..];

        string? fault;
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 256 });
            fault = Read(doc.RootElement);
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException or InvalidOperationException)
        {
            values.Clear();
            others.Clear();
            fault = $"not valid JSON: {LogText.Excerpt(ex.Message, 120)}";
        }

        if (fault == null) return;
        if (values.Count == 0 && others.Count == 0)
        {
            SetAside(fault);
            return;
        }
        // Keep a copy of the file as it was, then write the readable part back at once, so the
        // entries are still there at the next start even if nothing changes in this run.
        if (CopyAside(bytes, fault)) Save();
    }

    /// <summary>Takes every well-formed entry; returns what was wrong with the rest, or null.</summary>
    private string? Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) return $"the top level is {root.ValueKind}, not an object";

        string? fault = null;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var clash = new HashSet<string>(StringComparer.Ordinal);
        var ours = false;
        foreach (var member in root.EnumerateObject())
        {
            var isInts = member.Name == IntsMember;
            if (!isInts && member.Name != StringsMember)
            {
                // Written by a later version, perhaps: kept as it is and written back with every change.
                others[member.Name] = member.Value.GetRawText();
                continue;
            }
            ours = true;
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
                else if (isInts && v.ValueKind == JsonValueKind.Number)
                    fault ??= $"\"{LogText.Excerpt(entry.Name)}\" holds {LogText.Excerpt(v.GetRawText())}, which is not a 32-bit integer";
                else
                    fault ??= $"\"{LogText.Excerpt(entry.Name)}\" in \"{member.Name}\" holds {v.ValueKind} {LogText.Excerpt(v.GetRawText())}";
            }
        }

        // A file with neither map is not a preferences file of any version; nothing in it is ours to rewrite.
        if (!ours && others.Count > 0)
        {
            var first = others.Keys.First();
            others.Clear();
            return $"unexpected member \"{LogText.Excerpt(first)}\"";
        }

        // A key given twice has no single value to trust.
        foreach (var key in clash) values.Remove(key);
        if (clash.Count > 0) fault ??= $"\"{LogText.Excerpt(clash.First())}\" is given more than once";
        return fault;
    }

    /// <summary>Moves the whole file (or whatever sits at the path) aside; the game starts from what was read, if anything.</summary>
    private void SetAside(string fault)
    {
        if (AsideName.Move(FilePath, clock.Now, out var error) is { } aside)
            log.Warn($"Preferences: {FilePath} was unusable ({fault}); kept it as {Path.GetFileName(aside)}");
        else
            CannotSetAside(fault, error);
    }

    /// <summary>Writes the bytes read to a new name beside the file; false (and hands off the file) when that fails.</summary>
    private bool CopyAside(byte[] bytes, string fault)
    {
        foreach (var aside in AsideName.Candidates(FilePath, clock.Now))
        {
            if (Directory.Exists(aside) || AsideName.IsLink(aside)) continue;
            try
            {
                using (var stream = new FileStream(aside, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                {
                    stream.Write(bytes);
                    stream.Flush(flushToDisk: true);
                }
                log.Warn($"Preferences: {FilePath} was partly unusable ({fault}); kept a copy as {Path.GetFileName(aside)} " +
                         "and went on with its readable entries");
                return true;
            }
            catch (IOException) when (File.Exists(aside))
            {
                // The name is taken; try the next one.
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                TryDelete(aside);
                CannotSetAside(fault, ex.Message);
                return false;
            }
        }
        CannotSetAside(fault, null);
        return false;
    }

    // A file that could not be kept aside must not be overwritten by our next write.
    private void CannotSetAside(string fault, string? why)
    {
        keepOffTheFile = true;
        log.Warn(why == null
            ? $"Preferences: {FilePath} was unusable ({fault}) and no free name was left for it; changes are kept in memory only"
            : $"Preferences: {FilePath} was unusable ({fault}) and could not be moved aside ({why}); changes are kept in memory only");
    }

    private void Save()
    {
        if (keepOffTheFile) return;
        if (batchDepth > 0)
        {
            savePending = true;
            return;
        }
        try
        {
            AtomicFile.Replace(FilePath, Serialize(), tempPath);
        }
        catch (Exception ex)
        {
            // Whatever went wrong (a read-only folder, a full disk), the game goes on from memory.
            // Every later change would fail the same way; one line is enough.
            if (!writeFailureLogged)
            {
                writeFailureLogged = true;
                log.Warn($"Preferences: could not write {FilePath} ({LogText.Excerpt(ex.Message, 120)}); changes are kept in memory only");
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
            foreach (var (name, raw) in others)
            {
                json.WritePropertyName(name);
                json.WriteRawValue(raw, skipInputValidation: true);
            }
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
