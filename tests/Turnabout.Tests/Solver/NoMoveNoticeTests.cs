using Turnabout.Engine.Nodes;
using Turnabout.Game;
using Turnabout.Model;
using Turnabout.Solver;
using Turnabout.Tests.Game;
using static Turnabout.Tests.Game.TableFixture;

namespace Turnabout.Tests.Solver;

public class NoMoveNoticeTests
{
    // the king of spades under its queen, every pile taken by a spade, the other suits home
    private static readonly string KingBuried =
        "Pile1=_KS QS; Pile2=_JS TS; Pile3=_9S 8S; Pile4=_7S 6S; Pile5=_5S 4S; Pile6=_3S 2S; Pile7=AS; "
        + $"FinalPile1={Run('C', 13, 1)}; FinalPile3={Run('D', 13, 1)}";

    private static TableFixture Table(string layout)
    {
        var t = new TableFixture(2, p => p.SetInt("Animation", 0)).Dealt().Lay(layout);
        t.Tick();
        return t;
    }

    private static int Told(TableFixture t) => t.Log.Lines.Count(l => l == "No moves left");

    [Fact]
    public void A_table_where_nothing_moves_says_so_once_and_offers_a_new_game()
    {
        var t = Table(KingBuried + $"; FinalPile2={Run('H', 13, 1)}");
        Assert.Equal("No moves left", t.Text("NoMovesText"));
        Assert.Equal(1, Told(t));
        // nothing to take back on a table laid out like this
        Assert.False(t["NoMovesUndo"].Require<Button>().Interactable);

        // turning the empty stock changes the counters, not the standstill: no second notice
        t.TapStock();
        t.Tick();
        Assert.Equal(1, Told(t));

        t.Tap(t["NoMovesNewGame"]);
        t.Dealt();
        Assert.Null(t.Runtime.Find(NoMoveNotice.NoticeName));
        Assert.Equal(24, t["DrawPile"].ChildCount);
    }

    [Fact]
    public void After_the_last_move_the_notice_offers_to_take_it_back()
    {
        // the ace of hearts is the one card that can still go anywhere
        var t = Table(KingBuried + $"; FinalPile2={Run('H', 13, 2)}; PullTop=AH");
        Assert.Null(t.Runtime.Find(NoMoveNotice.NoticeName));

        t.Tap(t[CardName("AH")]);
        t.Tick();
        Assert.Equal(1, Told(t));
        Assert.True(t["NoMovesUndo"].Require<Button>().Interactable);

        t.Tap(t["NoMovesUndo"]);
        t.Tick();
        Assert.Equal([CardName("AH")], t.Pile("PullTop"));
        Assert.Null(t.Runtime.Find(NoMoveNotice.NoticeName));
    }

    public static TheoryData<string, int, string, bool> Tables() => new()
    {
        // a stock whose cards fit nowhere, in either draw mode
        { "NumberReverse", 1, "Pile1=_KS _QS 5S; Pile2=_KC _QC 5C; Pile3=_KH _QH 5H; Pile4=_KD _QD 5D; Pile5=_JS 9S; Pile6=_JC 9C; Pile7=_JH 9H; DrawPile=7S 7C 7H", true },
        { "NumberReverse", 3, "Pile1=_KS _QS 5S; Pile2=_KC _QC 5C; Pile3=_KH _QH 5H; Pile4=_KD _QD 5D; Pile5=_JS 9S; Pile6=_JC 9C; Pile7=_JH 9H; DrawPile=7S 7C 7H", true },
        // the same with a six in the stock that takes a seven... of the other colour: a draw brings a move
        { "NumberReverse", 1, "Pile1=_KS _QS 5S; Pile2=_KC _QC 5C; Pile3=_KH _QH 5H; Pile4=_KD _QD 5D; Pile5=_JS 9S; Pile6=_JC 9C; Pile7=_JH 9H; DrawPile=7S 6H 7H", false },
        // three-card draw: the six is never on top in a whole turn, so the stock brings nothing
        { "NumberReverse", 3, "Pile1=_KS _QS 5S; Pile2=_KC _QC 5C; Pile3=_KH _QH 5H; Pile4=_KD _QD 5D; Pile5=_JS 9S; Pile6=_JC 9C; Pile7=_JH 9H; DrawPile=7D 6H 7S 7C 7H", true },
        // a card on a pile that takes it
        { "NumberReverse", 1, "Pile1=_KS _QS 5S; Pile2=_KC _QC 4H; Pile3=_KH _QH 5H; Pile4=_KD _QD 5D; Pile5=_JS 9S; Pile6=_JC 9C; Pile7=_JH 9H", false },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void A_standstill_is_told_from_what_the_player_sees(string type, int draw, string layout, bool stuck)
    {
        var t = new TableFixture(2, p => { p.SetString("GameType", type); p.SetInt("Draw", draw); }).Dealt().Lay(layout);
        // the cards not named lie on the stock too: set them aside, so the stock is only what is named
        var named = layout.Split(';').SelectMany(p => p.Split('=')[1].Split(' ', StringSplitOptions.RemoveEmptyEntries)).Select(c => CardName(c.TrimStart('_'))).ToHashSet();
        t.SetAside(t["DrawPile"].Children.Where(c => !named.Contains(c.Name)));
        Assert.Equal(stuck, Stuck.NothingLeft(GameType.Named(type), draw, TableReader.read()));
    }
}
