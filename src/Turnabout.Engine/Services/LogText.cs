using System.Globalization;
using System.Text;

namespace Turnabout.Engine.Services;

/// <summary>Text bound for a log line or a terminal: one line, printable, short where it quotes outside bytes.</summary>
public static class LogText
{
    /// <summary>At most <paramref name="max"/> characters, with anything that is not printable shown as an escape.</summary>
    public static string Excerpt(string text, int max = 40)
    {
        var printable = Printable(text);
        if (printable.Length <= max) return printable;
        var cut = max;
        // never split a pair of surrogates or an escape
        if (char.IsHighSurrogate(printable[cut - 1])) cut--;
        var escape = printable.LastIndexOf("\\u", cut - 1, Math.Min(cut, 6), StringComparison.Ordinal);
        if (escape >= 0 && escape + 6 > cut) cut = escape;
        return printable[..cut] + "…";
    }

    /// <summary>Control characters, lone surrogates and invisible formatting become \uXXXX, so nothing can steer a terminal.</summary>
    public static string Printable(string text)
    {
        StringBuilder? built = null;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            var pair = char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]);
            if (pair || !NeedsEscape(c))
            {
                built?.Append(c);
                if (!pair) continue;
                i++;
                built?.Append(text[i]);
                continue;
            }
            built ??= new StringBuilder(text.Length + 16).Append(text, 0, i);
            built.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
        }
        return built?.ToString() ?? text;
    }

    private static bool NeedsEscape(char c) =>
        char.IsSurrogate(c) || CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.Control or UnicodeCategory.Format
            or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator or UnicodeCategory.OtherNotAssigned;
}
