using Turnabout.Engine;
using Turnabout.Engine.Nodes;
using Turnabout.Model;

namespace Turnabout.Game;

/// <summary>
/// A won game played back from its deal: the deal of its number, then its moves one by one
/// through the table's own redo and undo (so with the game's own flights), the cards the finish
/// sent home last by the finish itself. Nothing of the clock, the wallet, the statistics, the
/// records or the saved game is touched: a game left in progress waits in its save.
/// </summary>
public static class GameReplay
{
    /// <summary>The game being watched, and the type and draw mode to go back to.</summary>
    public sealed record Watch(PlayedGame Game, string TypeBefore, int DrawBefore)
    {
        /// <summary>The table for it is still to be built.</summary>
        public bool Pending { get; init; } = true;
    }

    public static bool canWatch(PlayedGame? game) => game is { Won: true, Deal: not null, Line: { Count: > 0 } };

    /// <summary>True while the table shows a game played back: nothing may count, pay or save.</summary>
    public static bool watching => Runtime.CurrentOrNull != null && GameContext.Current.Watching is { Pending: false };

    public static PlayedGame? game => GameContext.Current.Watching?.Game;

    /// <summary>Deals the game's deal on a table of its own type and draw mode, which then plays it back.</summary>
    public static void start(PlayedGame g)
    {
        if (!canWatch(g) || SceneLoader.IsLoading) return;
        var c = GameContext.Current;
        c.Watching = c.Watching is { } w ? w with { Game = g, Pending = true } : new Watch(g, Keys.GameType.Get(), Keys.Draw.Get());
        c.NextDeal = g.Deal;
        setChoice(g.Type, g.Draw);
        SceneLoader.Load(SceneNames.Gameplay);
    }

    /// <summary>
    /// The table being built: true when it is the one a replay asked for. Any other table ends a
    /// replay still marked (a scene changed under it), the player's choices as they now stand.
    /// </summary>
    public static bool claim()
    {
        var c = GameContext.Current;
        if (c.Watching is not { } w) return false;
        if (!w.Pending)
        {
            c.Watching = null;
            return false;
        }
        c.Watching = w with { Pending = false };
        return true;
    }

    /// <summary>Leaves the replay for the home page, the type and draw mode as they were.</summary>
    public static void leave()
    {
        var c = GameContext.Current;
        if (c.Watching is not { } w) return;
        c.Watching = null;
        setChoice(w.TypeBefore, w.DrawBefore);
        if (SceneLoader.Has(SceneNames.Home)) SceneLoader.Load(SceneNames.Home);
        else SceneLoader.Load(SceneNames.Gameplay);
    }

    // the player's choices are written only where they change: a replay stores nothing of its own
    private static void setChoice(string type, int draw)
    {
        if (Keys.GameType.Get() != type) Keys.GameType.Set(type);
        if (Keys.Draw.Get() != draw) Keys.Draw.Set(draw);
    }

    /// <summary>
    /// The line as the undo list holds it: each step the records one action wrote (a three-card
    /// draw writes two or three), the first step last, as redo takes them.
    /// </summary>
    public static List<UndoneMove> steps(IReadOnlyList<Move> line)
    {
        var steps = new List<UndoneMove>();
        var end = line.Count;
        while (end > 0)
        {
            var newest = line[end - 1];
            var taken = newest.To.IsWaste && newest.To != PileRole.WasteFront && !newest.From.IsWaste
                ? (newest.To == PileRole.WasteMiddle ? 2 : 3) : 1;
            taken = Math.Min(taken, end);
            steps.Add(new UndoneMove(line.Skip(end - taken).Take(taken).ToList()));
            end -= taken;
        }
        return steps;
    }
}

/// <summary>The results' "Watch the game": shown only for a game that can be played back (one laid out near its end has no moves).</summary>
public sealed class WatchOffer : Behaviour
{
    protected override void Update()
    {
        // asked only while the results are up: at rest behind the table nobody sees the button
        if (Node.Parent is { } panel && !Tree.IsRaised(panel)) return;
        var last = Records.Current.of(Keys.GameType.Get(), Keys.Draw.Get()).Games is [{ } g, ..] ? g : null;
        var shown = GameReplay.canWatch(last) && !GameReplay.watching;
        Node.Require<Image>().Enabled = shown;
        Node.Require<Button>().Enabled = shown;
    }
}
