using System.Globalization;

namespace Turnabout.Engine.Storage;

/// <summary>
/// Where a file that cannot be used is kept instead of being lost: "name.corrupt-stamp", then
/// "-2", "-3" and on, a name no file, folder or link holds yet.
/// </summary>
public static class AsideName
{
    /// <summary>The names to try, in order, for a file set aside at the given time.</summary>
    public static IEnumerable<string> Candidates(string path, DateTime stamp)
    {
        var stem = $"{path}.corrupt-{stamp.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
        for (var n = 1; n < 1000; n++) yield return n == 1 ? stem : $"{stem}-{n}";
    }

    public static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget != null; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>
    /// Moves the file (a link itself, never what it points at) to the first free name; the name
    /// it took, or null with the reason (null too when no name was left).
    /// </summary>
    public static string? Move(string path, DateTime stamp, out string? error)
    {
        error = null;
        foreach (var aside in Candidates(path, stamp))
        {
            if (File.Exists(aside) || Directory.Exists(aside) || IsLink(aside)) continue;
            try
            {
                File.Move(path, aside, overwrite: false);
                return aside;
            }
            catch (IOException) when (File.Exists(aside))
            {
                // someone took that name between the check and the move; try the next one
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                error = ex.Message;
                return null;
            }
        }
        return null;
    }
}
