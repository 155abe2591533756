using System.Diagnostics;
using Turnabout.Engine.Services;

namespace Turnabout.Desktop.Host;

/// <summary>
/// Opens a web link with the desktop's own opener, started directly with the link as its one
/// argument (never through a shell); where there is none, or the link is not a plain https one,
/// it is only logged.
/// </summary>
public sealed class SystemLinks : ILinkOpener
{
    private readonly ILog log;
    private readonly LoggedLinks fallback;
    private readonly string? opener;

    public SystemLinks(ILog log, string? opener = null)
    {
        this.log = log;
        fallback = new LoggedLinks(log);
        this.opener = opener ?? FindOpener();
    }

    public void Open(string url)
    {
        if (opener == null || !IsWebLink(url))
        {
            fallback.Open(url);
            return;
        }
        try
        {
            var psi = new ProcessStartInfo(opener) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add(url);
            var process = Process.Start(psi);
            // the opener's own chatter is not ours to print
            process?.StandardOutput.ReadToEndAsync();
            process?.StandardError.ReadToEndAsync();
            LastOpener = process;
            log.Info("Store link opened");
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Info($"Store link not opened: {ex.Message}");
        }
    }

    /// <summary>The opener last started, so a test can wait for it.</summary>
    internal Process? LastOpener { get; private set; }

    public static bool IsWebLink(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps && !url.Any(char.IsControl);

    private static string? FindOpener()
    {
        var name = OperatingSystem.IsWindows() ? null : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        if (name == null) return null;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0 || !Path.IsPathRooted(dir)) continue;
            var path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }
}
