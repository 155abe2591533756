using Turnabout.Engine.Services;

namespace Turnabout.Tests.Engine;

public class LogTextTests
{
    // A plain table rather than theory data: the runner's serialisation would mend lone surrogates before the test saw them.
    private static readonly (string Text, int Max, string Expected)[] Excerpts =
    [
        // text, most characters => excerpt
        ("short", 40, "short"),
        ("abcdefghij", 5, "abcde…"),
        ("tab\there", 40, @"tab\u0009here"),
        // an escape is never cut in half, nor a pair of surrogates
        ("abc\u0000def", 5, "abc…"),
        ("abcd\U0001F0A1x", 5, "abcd…"),
        ("abc\U0001F0A1", 5, "abc\U0001F0A1"),
        // a lone surrogate and invisible formatting are shown, not passed on
        ("a\ud800b\u202ec", 40, @"a\ud800b\u202ec"),
        ("x\udc00", 40, @"x\udc00"),
        ("Kärtchen ♠♥ 日本", 40, "Kärtchen ♠♥ 日本"),
    ];

    [Fact]
    public void An_excerpt_is_short_printable_and_whole()
    {
        foreach (var (text, max, expected) in Excerpts) Assert.Equal(expected, LogText.Excerpt(text, max));
    }
}
