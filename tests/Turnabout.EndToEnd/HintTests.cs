using System.Numerics;
using Turnabout.EndToEnd.Driver;
using Xunit.Abstractions;

namespace Turnabout.EndToEnd;

/// <summary>The H key in the real window: the move it shows is one the rules allow, and the test then makes it.</summary>
public class HintTests
{
    private readonly ITestOutputHelper output;
    public HintTests(ITestOutputHelper output) { this.output = output; }

    [SkippableTheory]
    [InlineData(4, "NumberReverse")]
    [InlineData(3, "ColorReverse")]
    public void H_shows_a_legal_move_and_the_move_can_be_played(int seed, string gameType)
    {
        using var game = GameSession.Start(output, seed, gameType, extra: ["--verbose"]);
        var dealt = game.WaitDealt();
        var linesBefore = game.Lines.Count;
        // the hint's words show on the felt just under the head-up display
        var wordsAt = (Centre: new Vector2(0, 433), Size: new Vector2(700, 30));
        var felt = game.MeanColour(wordsAt.Centre, wordsAt.Size);

        game.PressKey("h");
        game.WaitUntil(() => game.GameOutput.Contains("Hint: "), "the hint");
        game.WaitUntil(() => Vector3.Distance(game.MeanColour(wordsAt.Centre, wordsAt.Size), felt) > 4, "the hint in words");
        var hint = game.GameOutput.Split('\n').First(l => l.Contains("Hint: "));
        hint = hint[(hint.IndexOf("Hint: ", StringComparison.Ordinal) + 6)..].Trim();
        game.Log("hint: " + hint);
        // the hint itself moved nothing: no action reached the table
        Assert.Equal(linesBefore, game.Lines.Count);

        if (hint == "stock")
        {
            var drawn = game.Tap(GameSession.Stock);
            Assert.Equal(1, drawn.Moves);
            Assert.NotEmpty(drawn["PullTop"]);
            return;
        }

        // "king-of-hearts Pile3 -> FinalPile1"
        var words = hint.Split(' ');
        Assert.Equal(4, words.Length);
        var (name, from, to) = (words[0], words[1], words[3]);
        var card = dealt.Find(name);
        Assert.Equal(from, dealt.PileOf(name));
        Assert.True(card.FaceUp);
        var legal = to.StartsWith("Final", StringComparison.Ordinal)
            ? dealt.Top(from) == card && game.Rules.Foundation(card, dealt.Top(to))
            : game.Rules.Tableau(card, dealt.Top(to));
        Assert.True(legal, $"{hint} breaks the rules of {gameType}");

        var after = game.Drag(card, DropPoint(dealt, to));
        Assert.Equal(to, after.PileOf(name));
        Assert.Equal(1, after.Moves);
    }

    /// <summary>
    /// Reads only the last digit: Pile1 gives -480 and Pile7 480, while FinalPile1 gives -480 + 160
    /// * 3 = 0, in line with Pile4.
    /// </summary>
    private static float PileX(string pile) => pile.StartsWith("Final", StringComparison.Ordinal)
        ? -480 + 160 * (pile[^1] - '0' + 2)
        : -480 + 160 * (pile[^1] - '1');

    /// <summary>Over the pile's top card, or the empty pile itself.</summary>
    private static Vector2 DropPoint(Table t, string pile) =>
        t.Top(pile) is { } top ? top.At : GameSession.OnTable(new Vector2(PileX(pile), pile.StartsWith("Final", StringComparison.Ordinal) ? 356 : 156));
}
