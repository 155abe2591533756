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
    private readonly OwnFile file;

    // Inside a batch the file is written once, at its end.
    private int batchDepth;
    private bool savePending;

    /// <param name="queue">Where the writes go when a change must not wait for the disk; null writes each at once.</param>
    public FilePreferences(string filePath, ILog log, IClock? clock = null, WriteFailures? failures = null, WriteQueue? queue = null)
    {
        var time = clock ?? new SystemClock();
        file = new OwnFile(filePath, log, "Preferences", () => time.Now, MaxFileBytes) { Failures = failures ?? WriteFailures.Shared, Queue = queue };
        Load();
    }

    public string FilePath => file.FilePath;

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
        if (file.ReadBytes() is not { } bytes) return;

        string? fault;
        try
        {
            using var doc = JsonDocument.Parse(OwnFile.WithoutMark(bytes), new JsonDocumentOptions { MaxDepth = 256 });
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
            file.SetAside(fault);
            return;
        }
        // Keep a copy of the file as it was, then write the readable part back at once, so the
        // entries are still there at the next start even if nothing changes in this run.
        if (file.KeepCopy(bytes, fault)) Save();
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

    // Whatever goes wrong (a read-only folder, a full disk), the game goes on from memory.
    private void Save()
    {
        if (batchDepth > 0)
        {
            savePending = true;
            return;
        }
        file.Write(Serialize());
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
}
