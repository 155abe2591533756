using System.Numerics;
using Turnabout.EndToEnd.Driver;
using Xunit.Abstractions;

namespace Turnabout.EndToEnd;

/// <summary>Taps and drags in the real window, each checked against the state-log line it leads to.</summary>
public class MouseTests
{
    // seed 4, NumberReverse: kings go home, and the queen of clubs fits on the jack of diamonds
    private const int Seed = 4;
    private static readonly float FanFaceUp = GameSession.CardHeight / 4.75f;

    private readonly ITestOutputHelper output;
    public MouseTests(ITestOutputHelper output) { this.output = output; }

    [SkippableFact]
    public void A_tap_on_the_stock_turns_its_top_card_onto_the_waste()
    {
        using var game = GameSession.Start(output, Seed);
        var dealt = game.WaitDealt();
        var top = dealt["DrawPile"][^1];

        var after = game.Tap(GameSession.Stock);

        Assert.Equal(1, after.Moves);
        Assert.Equal(dealt["DrawPile"].Count - 1, after["DrawPile"].Count);
        var waste = Assert.Single(after["PullTop"]);
        Assert.Equal(top.Name, waste.Name);
        Assert.True(waste.FaceUp);
        Assert.True(Vector2.Distance(GameSession.OnTable(new Vector2(-248, 356)), waste.At) <= 1, $"the waste's card rests at {waste.At}");
    }

    [SkippableTheory]
    [InlineData("king-of-hearts", "FinalPile1")]
    [InlineData("queen-of-clubs", "Pile6")]
    public void A_tap_sends_a_card_where_the_rules_take_it(string cardName, string expected)
    {
        using var game = GameSession.Start(output, Seed);
        var dealt = game.WaitDealt();
        var card = dealt.Find(cardName);
        var from = dealt.PileOf(cardName);
        Assert.Equal(expected, game.Rules.TapDestination(dealt, card));
        var underneath = dealt[from][^2];

        var after = game.Tap(card);

        var landed = after.Top(expected);
        Assert.Equal(cardName, landed?.Name);
        Assert.True(landed!.FaceUp);
        AssertNear(LandingPlace(dealt, expected), landed);
        // the card it leaves behind is turned up
        Assert.Equal(underneath with { FaceUp = true }, after.Top(from));
        Assert.Equal(1, after.Moves);
        Assert.Equal(1, after.History);
    }

    [SkippableFact]
    public void A_run_dragged_onto_a_pile_that_takes_its_first_card_moves_whole()
    {
        // in this deal a run can be moved after a tap or two
        using var game = GameSession.Start(output, seed: 5);
        var player = new MousePlayer(game);
        var table = game.WaitDealt();
        // tap the way a player would until some run of two or more can be moved
        (Card Head, string From, string To)? move = null;
        for (var i = 0; i < 10 && (move = RunMove(game.Rules, table)) == null; i++) table = player.Step(table);
        Assert.True(move != null, "no run of two or more cards could be moved within 10 taps");
        var (head, from, to) = move!.Value;
        var run = table[from].SkipWhile(c => c != head).ToList();
        var below = table[from].TakeWhile(c => c != head).LastOrDefault();
        output.WriteLine($"dragging {string.Join(' ', run)} from {from} to {to}");

        var after = game.Drag(head, DropPoint(table, to));

        var landed = after[to].TakeLast(run.Count).ToList();
        Assert.Equal(run.Select(c => c.Name), landed.Select(c => c.Name));
        Assert.All(landed, c => Assert.True(c.FaceUp));
        var topY = table.Top(to)?.At.Y;
        for (var k = 0; k < landed.Count; k++)
        {
            var place = topY is float y ? new Vector2(PileX(to), MathF.Round(y - FanFaceUp * (k + 1))) : LandingPlace(table, to) - new Vector2(0, MathF.Round(FanFaceUp * k));
            AssertNear(place, landed[k]);
        }
        Assert.Equal(table[from].Count - run.Count, after[from].Count);
        if (below != null) Assert.True(after.Top(from)!.FaceUp, "the card under the run is turned up");
        Assert.Equal(table.Moves + 1, after.Moves);
    }

    [SkippableFact]
    public void A_king_dragged_home_lands_on_the_foundation_it_is_dropped_on()
    {
        using var game = GameSession.Start(output, Seed);
        var dealt = game.WaitDealt();
        var king = dealt.Find("king-of-hearts");
        // a tap would take the first foundation; the drop chooses the third
        Assert.Equal("FinalPile1", game.Rules.TapDestination(dealt, king));

        var after = game.Drag(king, new Vector2(PileX("FinalPile3"), TopRowY));

        Assert.Equal("king-of-hearts", after.Top("FinalPile3")?.Name);
        AssertNear(new Vector2(PileX("FinalPile3"), TopRowY), after.Top("FinalPile3")!);
        Assert.Empty(after["FinalPile1"]);
        Assert.True(after.Top("Pile3")!.FaceUp);
        Assert.Equal(1, after.Moves);
        Assert.Equal(1, after.Coins);
    }

    [SkippableFact]
    public void A_card_dropped_where_it_may_not_go_flies_back_and_nothing_counts()
    {
        using var game = GameSession.Start(output, Seed);
        var dealt = game.WaitDealt();
        var before = game.WaitForRest();
        // the queen of clubs on the queen of hearts: no game type stacks equal ranks; a tap
        // would have sent it to the jack of diamonds, so a drag taken for a tap shows too
        var card = dealt.Find("queen-of-clubs");
        var target = dealt.Top("Pile1")!;
        Assert.False(game.Rules.Tableau(card, target));
        Assert.Equal("Pile6", game.Rules.TapDestination(dealt, card));

        var after = game.Drag(card, GameSession.GrabPoint(target) - new Vector2(0, 40));

        Assert.Equal(dealt.Cards, after.Cards);
        Assert.Equal(0, after.Moves);
        Assert.Equal(0, after.History);
        // and on screen too: everything below the top bar looks as it did
        Assert.True(before.SameAs(game.WaitForRest()), "the table does not look as it did before the drag");
    }

    [SkippableFact]
    public void Undo_takes_back_one_move_at_a_time()
    {
        using var game = GameSession.Start(output, Seed);
        var lines = new List<Table> { game.WaitDealt() };
        lines.Add(game.Tap(GameSession.Stock));
        lines.Add(game.Tap(lines[^1].Find("king-of-hearts")));
        lines.Add(game.Tap(lines[^1].Find("queen-of-clubs")));
        Assert.Equal("FinalPile1", lines[2].PileOf("king-of-hearts"));
        Assert.Equal("Pile6", lines[3].PileOf("queen-of-clubs"));

        for (var back = lines.Count - 2; back >= 0; back--)
        {
            var after = game.Tap(GameSession.UndoButton);
            Assert.Equal(lines[back].Cards, after.Cards);
            Assert.Equal(lines[back].Moves, after.Moves);
            Assert.Equal(lines[back].History, after.History);
        }
    }

    [SkippableTheory]
    [InlineData(900, 900)]   // bars above and below
    [InlineData(1500, 500)]  // bars at the sides
    public void After_a_resize_a_tap_still_hits_the_card_drawn_there(int width, int height)
    {
        using var game = GameSession.Start(output, Seed);
        var dealt = game.WaitDealt();

        game.Resize(width, height);
        game.WaitForLetterbox();
        game.WaitForRest();
        // the table is placed anew for the window's new shape: the same layout point, elsewhere
        var after = game.Tap(game.Placed(GameSession.GrabPoint(dealt.Find("queen-of-clubs"))));
        Assert.Equal("queen-of-clubs", after.Top("Pile6")?.Name);
        after = game.Tap(game.Placed(GameSession.Stock));
        Assert.Equal(dealt["DrawPile"][^1].Name, after.Top("PullTop")?.Name);
        Assert.Equal(2, after.Moves);
    }

    /// <summary>Places are logged in whole units, so one computed here may be a unit off.</summary>
    private static void AssertNear(Vector2 place, Card card) =>
        // the log rounds to whole canvas units, and the table's scale makes fractions
        Assert.True(Vector2.Distance(place, card.At) <= 1.5f, $"{card.Name} rests at {card.At}, not at {place}");

    /// <summary>
    /// A move of two or more face-up tableau cards onto another tableau pile, if there is one,
    /// to a pile other than the one a tap would choose: a drag taken for a tap would show.
    /// </summary>
    private static (Card Head, string From, string To)? RunMove(Rules rules, Table t)
    {
        foreach (var from in Table.Tableau)
        {
            var pile = t[from];
            for (var i = 0; i < pile.Count - 1; i++)
            {
                if (!pile[i].FaceUp) continue;
                var tapped = rules.TapDestination(t, pile[i]);
                foreach (var to in Table.Tableau)
                    if (to != from && to != tapped && rules.Tableau(pile[i], t.Top(to))) return (pile[i], from, to);
            }
        }
        return null;
    }

    private static float PileX(string pile) => GameSession.OnTable(new(pile.StartsWith("Final", StringComparison.Ordinal)
        ? -480 + 160 * (pile[^1] - '0' + 2)
        : -480 + 160 * (pile[^1] - '1'), 0)).X;

    private static readonly float TopRowY = GameSession.OnTable(new(0, Turnabout.Game.Layout.TopRowY)).Y;
    private static readonly float TableauY = GameSession.OnTable(new(0, Turnabout.Game.Layout.TableauY)).Y;

    /// <summary>Where a single card sent to the pile comes to rest.</summary>
    private static Vector2 LandingPlace(Table before, string pile)
    {
        if (pile.StartsWith("Final", StringComparison.Ordinal)) return new Vector2(PileX(pile), TopRowY);
        var top = before.Top(pile);
        return top == null ? new Vector2(PileX(pile), TableauY) : new Vector2(PileX(pile), MathF.Round(top.At.Y - FanFaceUp));
    }

    /// <summary>Over the pile's top card, or the empty pile itself.</summary>
    private static Vector2 DropPoint(Table t, string pile) =>
        t.Top(pile) is { } top ? top.At : new Vector2(PileX(pile), TableauY);
}
