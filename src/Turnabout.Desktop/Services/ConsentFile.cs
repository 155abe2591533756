using System.Text.Json;
using Turnabout.Engine.Services;
using Turnabout.Engine.Storage;

namespace Turnabout.Desktop.Services;

/// <summary>The player's consent choice, kept in its own small file beside the preferences.</summary>
public sealed class ConsentFile
{
    private readonly ILog log;

    public ConsentFile(string path, ILog log)
    {
        FilePath = Path.GetFullPath(path);
        this.log = log;
        AtomicFile.RemoveStaleTempFiles(FilePath);
    }

    public string FilePath { get; }

    private sealed record StoredChoice(string status);

    public static byte[] Format(ConsentStatus status) => JsonSerializer.SerializeToUtf8Bytes(new StoredChoice(status.ToString()));

    /// <summary>The choice in the bytes, or null when they hold none.</summary>
    public static ConsentRecord? Parse(byte[] bytes)
    {
        var choice = JsonSerializer.Deserialize<StoredChoice>(bytes);
        return choice != null && Enum.TryParse<ConsentStatus>(choice.status, ignoreCase: false, out var status)
               && Enum.IsDefined(status) && status != ConsentStatus.Unknown
            ? new ConsentRecord(status)
            : null;
    }

    /// <summary>The kept choice, or null when there is none (or it cannot be read: then the player is asked again).</summary>
    public ConsentRecord? Read()
    {
        try
        {
            if (!File.Exists(FilePath)) return null;
            if (Parse(File.ReadAllBytes(FilePath)) is { } record) return record;
            log.Info($"Consent: {FilePath} holds no choice; asking again");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            log.Info($"Consent: could not read {FilePath} ({ex.Message}); asking again");
        }
        return null;
    }

    /// <summary>Replaces the file atomically; false (and one line in the log) when it cannot be written.</summary>
    public bool Write(ConsentRecord record)
    {
        try
        {
            AtomicFile.Replace(FilePath, Format(record.Status), AtomicFile.TempPathFor(FilePath));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Info($"Consent: could not keep the choice in {FilePath} ({ex.Message}); it holds for this run only");
            return false;
        }
    }
}
