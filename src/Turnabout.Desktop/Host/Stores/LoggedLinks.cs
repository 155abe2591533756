using System.Text;
using Turnabout.Engine.Services;

namespace Turnabout.Desktop.Host;

/// <summary>
/// Store links on the desktop are only logged: text that reaches us from the game's data
/// is never handed to a shell or a URL handler.
/// </summary>
public sealed class LoggedLinks : ILinkOpener
{
    private readonly ILog log;

    public LoggedLinks(ILog log) { this.log = log; }

    public void Open(string url) => log.Info($"link (not opened on the desktop): {Printable(url)}");

    // keeps a hostile string from sending escape sequences to the terminal
    private static string Printable(string text)
    {
        var sb = new StringBuilder(Math.Min(text.Length, 300));
        foreach (var c in text)
        {
            if (sb.Length >= 300) { sb.Append('…'); break; }
            sb.Append(char.IsControl(c) ? '?' : c);
        }
        return sb.ToString();
    }
}
