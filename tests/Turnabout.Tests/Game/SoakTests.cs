/*
 * Plays seeded random sessions against the running game and asserts after each action that the
 * cards, coins and routines still hold together. Random_play_keeps_the_table_whole stays on the
 * card table: Act performs one action, the fixture ticks a random number of frames, and Check
 * inspects the result. Random_taps_over_every_screen_keep_the_game_whole does the same from the
 * start-up on, through ScreenWalk, ActOnScreen and CheckScreens. Choices come from one Random per
 * session, so the number and order of its calls decide how the session goes. Actions return a
 * short text whose first word is the key under which they are counted.
 */
using System.Diagnostics;
using System.Numerics;
using Turnabout.Engine.Nodes;
using Turnabout.Game;
using Xunit.Abstractions;
using static Turnabout.Game.GameplayFunctions;

namespace Turnabout.Tests.Game;

/// <summary>
/// Seeded random play over every game type and draw mode: taps, drags, draws, undos,
/// auto-completes and reloads in the middle of flights, with the table's invariants checked
/// after every action. TURNABOUT_SOAK=long runs thousands of games instead of a few dozen.
/// </summary>
public class SoakTests
{
    private readonly ITestOutputHelper output;
    public SoakTests(ITestOutputHelper output) { this.output = output; }

    private static bool Long => Environment.GetEnvironmentVariable("TURNABOUT_SOAK") == "long";

    /// <summary>
    /// One row per game type and draw mode, so a failure names the combination and the types added
    /// to Keys.GameTypes are played without a change here.
    /// </summary>
    public static TheoryData<string, int> Modes()
    {
        var data = new TheoryData<string, int>();
        foreach (var type in Keys.GameTypes)
            foreach (var draw in new[] { 1, 3 })
                data.Add(type, draw);
        return data;
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void Random_play_keeps_the_table_whole(string gameType, int draw)
    {
        // A short run plays 16 games of 150 actions, 2,400 per row; a long one 600 of 300, 180,000
        // per row.
        var games = Long ? 600 : 16;
        var actionsPerGame = Long ? 300 : 150;
        var actions = 0;
        var kinds = new Dictionary<string, int>();
        var watch = Stopwatch.StartNew();
        for (var g = 0; g < games; g++)
        {
            // The mask clears the sign bit, so the seed is never negative. The same number feeds
            // the fixture and the action generator, and the failure message prints it.
            var seed = HashCode.Combine(gameType, draw, g) & 0x7fffffff;
            var t = new TableFixture(seed, p =>
            {
                p.SetString("GameType", gameType);
                p.SetInt("Draw", draw);
            });
            var rng = new Random(seed);
            // Between 0 and 59 frames pass before the first action, so play can begin at different
            // moments after the scene has loaded.
            t.Tick(rng.Next(0, 60));
            for (var a = 0; a < actionsPerGame; a++)
            {
                var what = Act(t, rng);
                actions++;
                // Counts by first word: "tap" and "drag" drop the card's name, while "nothing to
                // tap" and "nothing to drag" both land under "nothing".
                var kind = what.Split(' ')[0];
                kinds[kind] = kinds.GetValueOrDefault(kind) + 1;
                // The upper bound is exclusive, so 0 to 24 frames pass. With 0 the check sees the
                // table just as the action left it, with cards still on their way.
                t.Tick(rng.Next(0, 25));
                Check(t, $"{gameType}/{draw} seed {seed} action {a} ({what})");
            }
        }
        watch.Stop();
        output.WriteLine($"{gameType} draw {draw}: {games} games, {actions} actions, " +
                         $"{actions / watch.Elapsed.TotalSeconds:F0} actions/s; " +
                string.Join(", ", kinds.OrderBy(k => k.Key).Select(k => $"{k.Key} {k.Value}")));
    }

    /// <summary>
    /// Performs one action and returns its description. The roll of 0 to 99 is tested against
    /// rising limits, so the gaps between them are the odds: 35 in 100 tap, 20 drag, 20 draw, 15
    /// undo, 7 auto-complete, 3 reload. A new action has to take its share from a neighbour, and
    /// the return that ends each branch keeps the bands apart.
    /// </summary>
    internal static string Act(TableFixture t, Random rng)
    {
        var roll = rng.Next(100);
        if (roll < 35)
        {
            var card = RandomPlayable(t, rng);
            if (card == null) return "nothing to tap";
            t.Tap(card, settle: false);
            return "tap " + card.Name;
        }
        if (roll < 55)
        {
            var card = RandomPlayable(t, rng);
            if (card == null) return "nothing to drag";
            // Picks among the piles at index 0 to 10 of TableText.Piles, so the order of that
            // array decides where cards can be dropped. The drop may well be an illegal move; the
            // invariants have to hold then too.
            var target = t[TableText.Piles[rng.Next(0, 11)]];
            // Aims at the pile's last card, or at the pile itself when it is empty.
            var over = target.LastChild ?? target;
            DragNoSettle(t, card, TableFixture.CentreOf(over), rng);
            return $"drag {card.Name} to {target.Name}";
        }
        if (roll < 75)
        {
            t.Tap(t["DrawPile"], settle: false);
            return "draw";
        }
        if (roll < 90)
        {
            t["UndoButton"].Require<Undo>().undoMove();
            return "undo";
        }
        if (roll < 97)
        {
            // autocompleteCall is called directly and not through the button, so the button's
            // Enabled flag is checked here first. The 0 to 199 frames afterwards let the next
            // action fall at different points of the run.
            var auto = t["AutoComplete"].Require<Button>();
            if (!auto.Enabled) return "no-auto-complete";
            PileCompare.PC.autocompleteCall();
            t.Tick(rng.Next(0, 200));
            return "auto-complete ran";
        }
        t.Runtime.Scenes.Load(GameplayScene.Name);
        return "reload";
    }

    /// <summary>
    /// Drags through the pointer without waiting for the card to land. The release point equals the
    /// last move, because the final step has i == steps.
    /// </summary>
    private static void DragNoSettle(TableFixture t, Node card, Vector2 to, Random rng)
    {
        var p = TableFixture.GrabPoint(card);
        t.Runtime.Pointer.Move(p);
        t.Runtime.Pointer.Press(p);
        t.Tick();
        // Two to seven moves. With steps = 4 the pointer stands at 0.25, 0.5, 0.75 and 1 of the
        // way; the cast to float keeps i / steps from being an integer division, which would give
        // 0 until the end. With 0 or 1 frame per step, several moves can fall into the same frame.
        var steps = rng.Next(2, 8);
        for (var i = 1; i <= steps; i++)
        {
            t.Runtime.Pointer.Move(Vector2.Lerp(p, to, i / (float)steps));
            t.Tick(rng.Next(0, 2));
        }
        t.Runtime.Pointer.Release(to);
        t.Tick();
    }

    /// <summary>
    /// Gathers the playable cards of all piles and picks one with equal odds, or returns null when
    /// there is none; callers must handle that. No number is drawn in the null case.
    /// </summary>
    private static Node? RandomPlayable(TableFixture t, Random rng)
    {
        var cards = new List<Node>();
        foreach (var pile in TableText.Piles)
            foreach (var c in t[pile].Children)
                if (CardState.isPlayable(c)) cards.Add(c);
        return cards.Count == 0 ? null : cards[rng.Next(cards.Count)];
    }

    /// <summary>
    /// Faults come first, since their text tells more than the broken table that may follow from
    /// them. Cards are told apart by node name and must be children of a pile at any moment, even
    /// in mid-flight: 52 different names without a repeat means none is lost or doubled.
    /// </summary>
    private static void Check(TableFixture t, string where)
    {
        Assert.True(t.Runtime.Faults.Count == 0, where + ": " + string.Join("\n", t.Runtime.Faults));
        var seen = new HashSet<string>();
        foreach (var pile in TableText.Piles)
            foreach (var c in t[pile].Children)
            {
                Assert.True(seen.Add(c.Name), $"{where}: {c.Name} lies twice");
                Assert.False(CardState.isFaceDown(c) && CardState.isPlayable(c), $"{where}: face-down {c.Name} is playable");
            }
        Assert.True(seen.Count == 52, $"{where}: {seen.Count} cards on the table");
        Assert.True(coinTotal >= 0, $"{where}: coins {coinTotal}");
        foreach (var r in t.Runtime.Routines.Running)
            Assert.False(r.Owner.Node.IsDestroyed, $"{where}: a routine runs on a destroyed node");
    }

    // ---- every screen -------------------------------------------------------------------

    private static readonly string[] Scenes = [LoadingScene.Name, HomeScene.Name, GameplayScene.Name, CustomizeScene.Name, StoreScene.Name];

    /// <summary>
    /// From the start-up on, random taps on whatever button a player could hit on the screen as it
    /// stands, with card play on the table, a near-finished table now and then (for the results and
    /// their video), the video service answering or not, days going by (for the daily bonus) and
    /// scene changes thrown in at any frame: in the middle of flights, slides, videos and the bonus
    /// payment. The game's invariants are checked after every action.
    /// </summary>
    [Fact]
    public void Random_taps_over_every_screen_keep_the_game_whole()
    {
        // A short run makes 16 walks of 500 actions, 8,000 in all; a long one 60 of 2,000, 120,000
        // in all.
        var runs = Long ? 60 : 16;
        var actionsPerRun = Long ? 2000 : 500;
        var actions = 0;
        var kinds = new Dictionary<string, int>();
        // Both sets, like the counts, gather over all the runs. The assertions at the end
        // therefore ask that the walks together reached everything, not that a single walk did.
        var visited = new HashSet<string>();
        var tapped = new HashSet<string>();
        var watch = Stopwatch.StartNew();
        for (var run = 0; run < runs; run++)
        {
            var (t, rng, seed) = ScreenWalk(run);
            // How many of the rewarded videos shown in this run have been dealt with; ActOnScreen
            // compares it with the number shown and moves it on.
            var answered = 0;
            var trail = new Queue<string>();
            for (var a = 0; a < actionsPerRun; a++)
            {
                var scene = t.Runtime.Scenes.ActiveName;
                // The scene is noted before the action and again after the ticks, so one that is
                // left within the same step still counts.
                visited.Add(scene);
                var what = ActOnScreen(t, rng, ref answered);
                // the last few actions, to tell what led to a fault
                trail.Enqueue($"{scene}: {what}");
                if (trail.Count > 8) trail.Dequeue();
                actions++;
                var kind = what.Split(' ')[0];
                kinds[kind] = kinds.GetValueOrDefault(kind) + 1;
                // "button " is seven characters long, so "button MenuButton" yields "MenuButton".
                // A change to the wording in ActOnScreen has to be matched here.
                if (kind == "button") tapped.Add(what[7..]);
                t.Tick(rng.Next(1, 40));
                visited.Add(t.Runtime.Scenes.ActiveName);
                // The results panel counts as shown when it is the last child of its parent, which
                // puts it in front. One showing is counted again after each action it outlasts, so
                // only "more than zero" means anything.
                if (t.Runtime.Find("GameEndPanel") is { } end && end.Parent!.LastChild == end) kinds["results-shown"] = kinds.GetValueOrDefault("results-shown") + 1;
                CheckScreens(t, $"run {run} seed {seed} action {a} on {t.Runtime.Scenes.ActiveName} after [{string.Join("; ", trail)}]");
            }
        }
        watch.Stop();
        output.WriteLine($"screens: {runs} runs, {actions} actions, {actions / watch.Elapsed.TotalSeconds:F0} actions/s; " +
                         string.Join(", ", kinds.OrderBy(k => k.Key).Select(k => $"{k.Key} {k.Value}")));
        output.WriteLine($"{tapped.Count} buttons tapped: " + string.Join(" ", tapped.Order(StringComparer.Ordinal)));
        // SetEquals fails both for a scene that was never visited and for a visited one missing
        // from Scenes, so a new scene must be added to that array.
        Assert.True(visited.SetEquals(Scenes), "scenes visited: " + string.Join(", ", visited));
        // the walk reached the panels, not only the scenes' first buttons
        Assert.Contains("MenuButton", tapped);
        Assert.Contains("SettingsButton", tapped);
        Assert.True(kinds.GetValueOrDefault("results-shown") > 0, "no game reached its results");
        // Both "video watched" and "video closed" count under "video"; "no-video" is a key of its
        // own.
        Assert.True(kinds.GetValueOrDefault("video") > 0, "no video was answered");
    }

    /// <summary>A walk's start: some coins, the last visit a day or a few ago (so the home page pays a bonus), the start-up scene loading.</summary>
    internal static (TableFixture Table, Random Rng, int Seed) ScreenWalk(int run)
    {
        // Seeds are 7919, 15838, 23757 and so on, the same in each process. The start values below
        // come from the generator that then drives the walk, so adding or removing a draw here
        // changes the walk that follows.
        var seed = 7919 * (run + 1);
        var rng = new Random(seed);
        var t = new TableFixture(seed, p =>
        {
            // Gives 0, 700 or 1400 coins, so walks also start with nothing to spend.
            p.SetInt("Coins", rng.Next(0, 3) * 700);
            p.SetString("LastTimePlayed", DateForm.Encode(new DateTime(2026, 12, 22 - rng.Next(1, 4), 18, 0, 0, DateTimeKind.Local)));
            p.SetInt("ConsecutiveDays", rng.Next(0, 6));
        }, load: false);
        // The fixture is built with load: false so that preferences and the ad service are set
        // before the first scene loads.
        t.Ads.VideoLoaded = true;
        t.Ads.InterstitialLoaded = rng.Next(2) == 0;
        t.Runtime.Scenes.Load(Boot.FirstScene);
        return (t, rng, seed);
    }

    /// <summary>
    /// Performs one action and returns its description. Bands are tested in rising order, but those
    /// for the table apply only while onTable holds; elsewhere a roll of 22 or more falls through
    /// to typing or to a button. On the table, 22 to 24 stages a finish, 25 to 49 taps a reachable
    /// auto-complete button and otherwise joins 50 to 64 in card play, and 65 to 99 goes to the
    /// buttons.
    /// </summary>
    internal static string ActOnScreen(TableFixture t, Random rng, ref int answered)
    {
        var rt = t.Runtime;
        var onTable = rt.Scenes.ActiveName == GameplayScene.Name && !rt.Scenes.IsLoading && GPF != null;
        var roll = rng.Next(100);
        if (roll < 8)
        {
            // the scenes the game goes to; the start-up is only ever the first
            var name = Scenes[rng.Next(1, Scenes.Length)];
            if (rng.Next(2) == 0) rt.Scenes.Load(name);
            else rt.Scenes.LoadAsync(name);
            return "scene " + name;
        }
        if (roll < 14)
        {
            // the service answers the last video shown: watched to its end, or closed before it
            var shown = t.Ads.Shown.Count(s => s == Turnabout.Engine.Services.AdType.RewardedVideo);
            if (answered >= shown || t.Ads.Videos is not { } videos) return "no-video";
            // One answer settles everything shown so far: with answered at 2 and shown at 4 it
            // becomes 4, and the callbacks run once.
            answered = shown;
            // Two videos in three are watched to the end. Closing is reported before finishing,
            // and finishing only for a watched one.
            var toTheEnd = rng.Next(3) > 0;
            videos.onRewardedVideoShown();
            videos.onRewardedVideoClosed(toTheEnd);
            if (toTheEnd) videos.onRewardedVideoFinished(1, "coins");
            return toTheEnd ? "video watched" : "video closed";
        }
        if (roll < 16)
        {
            t.Clock.Advance(TimeSpan.FromHours(rng.Next(20, 30)));
            return "next-day";
        }
        if (roll < 18)
        {
            EscapeKey.Press();
            return "escape";
        }
        if (roll < 22)
        {
            // a player who watches: flights, slides and auto-completes run to their end
            t.Run(rng.Next(1, 5));
            return "wait";
        }
        if (onTable && roll < 25)
        {
            StagedDeal.Arrange(StagedDeal.Finish);
            return "staged-finish";
        }
        if (onTable && roll < 50 && rt.Find("AutoComplete") is { } auto && auto.Get<Button>() is { Usable: true }
            && rt.Pointer.HitTest(TableFixture.CentreOf(auto)) == auto)
        {
            // a near-finished table is finished by itself: the way to the results and their video
            t.Tap(auto, settle: false);
            return "button AutoComplete";
        }
        if (onTable && roll < 65)
        {
            // One third draws; the rest splits evenly into taps and drags, so each has a third.
            if (rng.Next(3) == 0)
            {
                t.Tap(t["DrawPile"], settle: false);
                return "draw";
            }
            var card = RandomPlayable(t, rng);
            if (card == null) return "nothing to tap";
            if (rng.Next(2) == 0)
            {
                t.Tap(card, settle: false);
                return "tap " + card.Name;
            }
            var target = t[TableText.Piles[rng.Next(0, 11)]];
            DragNoSettle(t, card, TableFixture.CentreOf(target.LastChild ?? target), rng);
            return $"drag {card.Name} to {target.Name}";
        }

        // Two times in three a key is typed; otherwise the walk goes on to the buttons. Of the 14
        // characters ten are digits and two are Enter.
        if (DealNumberPanel.isOpen() && rng.Next(3) > 0)
        {
            // a player at the deal-number panel types: digits mostly, now and then a letter, a backspace or Enter
            var ch = "0123456789x\b\n\n"[rng.Next(14)];
            DealNumberPanel.key(ch);
            return "type " + (ch switch { '\b' => "backspace", '\n' => "enter", _ => ch.ToString() });
        }

        var buttons = UsableButtons(rt);
        // the results come seldom; a player there answers them more often than not
        if (rt.Find("GameEndPanel") is { } end && end.Parent!.LastChild == end && rng.Next(3) > 0
            && buttons.Where(b => Within(b.Button.Node, end)).ToList() is { Count: > 0 } onResults)
            buttons = onResults;
        if (buttons.Count == 0) return "no-button";
        var (button, at) = buttons[rng.Next(buttons.Count)];
        // Press and release happen with no frame between them, at a point UsableButtons has just
        // hit-tested.
        rt.Pointer.Move(at);
        rt.Pointer.Press(at);
        rt.Pointer.Release(at);
        return "button " + button.Node.Name;
    }

    /// <summary>
    /// Climbs the parents from the node itself, so a node lies within itself.
    /// </summary>
    private static bool Within(Node n, Node ancestor)
    {
        for (var p = n; p != null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    /// <summary>Every button a tap at its centre would reach: usable, and on top there.</summary>
    private static List<(Button Button, Vector2 At)> UsableButtons(Turnabout.Engine.Runtime rt)
    {
        var found = new List<(Button, Vector2)>();
        // Buttons can hang under the root that outlives scene changes or under the active scene,
        // which may be absent; both are searched.
        var roots = new List<Node> { rt.Scenes.KeepAliveRoot };
        if (rt.Scenes.ActiveRoot is { } root) roots.Add(root);
        foreach (var r in roots)
            foreach (var n in r.SelfAndDescendants())
            {
                if (n.Get<Button>() is not { Usable: true } button) continue;
                var at = TableFixture.CentreOf(n);
                // The hit may be a child of the button, so the nearest Button at or above it is
                // compared. A button covered by something else at its centre is left out.
                if (rt.Pointer.HitTest(at)?.GetInParents<Button>() == button) found.Add((button, at));
            }
        return found;
    }

    /// <summary>
    /// Checks what must hold on any screen, then the 52 cards if the table is up. Unlike Check it
    /// does not look at face-down cards.
    /// </summary>
    private static void CheckScreens(TableFixture t, string where)
    {
        var rt = t.Runtime;
        Assert.True(rt.Faults.Count == 0, where + ": " + string.Join("\n", rt.Faults));
        foreach (var r in rt.Routines.Running)
            Assert.False(r.Owner.Node.IsDestroyed, $"{where}: a routine runs on a destroyed node ({r.Owner.GetType().Name} on {r.Owner.Node.Name})");

        Assert.True(t.Prefs.GetInt(Keys.Coins.Name) >= 0, $"{where}: {t.Prefs.GetInt(Keys.Coins.Name)} coins stored");
        Assert.True(coinTotal >= 0, $"{where}: coins {coinTotal}");
        // A stored key that KeyKinds does not know fails here, so a new preference must be
        // declared in Keys or carry the "-unlocked" ending.
        foreach (var (key, value) in t.Prefs.Values)
            Assert.True(HoldsItsKind(key, value), $"{where}: \"{key}\" holds {value.GetType().Name} {value}");

        var bars = 0;
        var roots = new List<Node> { rt.Scenes.KeepAliveRoot };
        if (rt.Scenes.ActiveRoot is { } root) roots.Add(root);
        foreach (var r in roots)
            foreach (var n in r.SelfAndDescendants())
                if (n.Name == "TopBar" && !n.IsDestroyed && !n.IsMarkedForDestroy) bars++;
        // The loading scene may have no bar or one; elsewhere there must be exactly one. Bars
        // marked for destruction are not counted, as they can still hang in the tree beside their
        // successor.
        var expected = rt.Scenes.ActiveName == LoadingScene.Name && bars == 0 ? 0 : 1;
        Assert.True(bars == expected, $"{where}: {bars} top bars");

        if (rt.Scenes.ActiveName != GameplayScene.Name || rt.Scenes.IsLoading || rt.Find("DrawPile") == null) return;
        var seen = new HashSet<string>();
        foreach (var pile in TableText.Piles)
            foreach (var c in t[pile].Children)
                Assert.True(seen.Add(c.Name), $"{where}: {c.Name} lies twice");
        Assert.True(seen.Count == 52, $"{where}: {seen.Count} cards on the table");
    }

    private static readonly Dictionary<string, Type> KeyKinds = KindsOfKeys();

    /// <summary>
    /// Maps each declared key name to the type its value must have. Reflection finds the public
    /// static fields of the three key classes, and fields of other types match no case. Names built
    /// from a game type, such as the figures per stem and draw, are not fields and are added by the
    /// loops.
    /// </summary>
    private static Dictionary<string, Type> KindsOfKeys()
    {
        var kinds = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var f in typeof(Keys).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static))
            switch (f.GetValue(null))
            {
                case IntKey k: kinds[k.Name] = typeof(int); break;
                case StringKey k: kinds[k.Name] = typeof(string); break;
                case DateKey k: kinds[k.Name] = typeof(DateTime); break;
            }
        foreach (var type in Keys.GameTypes)
        {
            kinds[Keys.Directions(type).Name] = typeof(int);
            foreach (var stem in Keys.StatStems)
                foreach (var draw in new[] { 1, 3 })
                    kinds[Keys.Stat(type, stem, draw).Name] = typeof(int);
        }
        return kinds;
    }

    /// <summary>A known key with a value of its kind: a number, a text, or a date in the stored form.</summary>
    private static bool HoldsItsKind(string key, object value)
    {
        // Keys with this ending are accepted whatever stands before it, as long as the value is an
        // int.
        if (key.EndsWith("-unlocked", StringComparison.Ordinal)) return value is int;
        if (!KeyKinds.TryGetValue(key, out var kind)) return false;
        // Dates are stored as text, so the test is whether DateForm can read them back, not the
        // type of the value.
        if (kind == typeof(DateTime)) return value is string text && DateForm.TryDecode(text, out _);
        return value.GetType() == kind;
    }
}
