/*
 * Brings a real game session to a known point, makes it close, then compares the exit code and the
 * saved game.json with what was read beforehand. Scenes maps a name to two delegates: one starts
 * the session, the other drives it to the scene and returns the move count the save must hold. The
 * theory looks both up by name; the two other tests do the same by hand for a dealt table, closing
 * by key or by destroying the window. The count has to be read before the close, and the file
 * after the exit while the session is still undisposed.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Turnabout.EndToEnd.Driver;
using Xunit.Abstractions;

namespace Turnabout.EndToEnd;

/// <summary>
/// The window manager's close request (the title bar's ×, Alt+F4) ends the game on every scene,
/// with exit code 0 and the game in progress on disk. Under bare Xvfb there is no window
/// manager: the client message the test sends is exactly the one a window manager would.
/// </summary>
public class CloseRequestTests
{
    private readonly ITestOutputHelper output;
    public CloseRequestTests(ITestOutputHelper output) { this.output = output; }

    /// <summary>Long enough for any loaded machine to end a process; an ignored request never ends it.</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Canvas points where brightness is sampled or a click lands. The panels are light, so they
    /// count as shown above 200; the video screen is dark, so it counts as shown below 60.
    /// </summary>
    private static readonly Vector2 DialogPanel = new(-420, 170);
    private static readonly Vector2 BonusCorner = new(-420, 200);
    private static readonly Vector2 BonusCollect = new(-180, -220);
    private static readonly Vector2 MenuCorner = new(-556, 0);
    private static readonly Vector2 VideoScreen = new(-340, 60);
    private static readonly Vector2 DoubleCoins = new(180, -255);

    /// <summary>
    /// Stored as LastTimePlayed it makes the player one already seen today, which keeps the bonus
    /// panel off the home page. As a property it is worked out when a session starts, not once when
    /// the class loads.
    /// </summary>
    private static string Today => DateTime.Now.ToBinary().ToString(CultureInfo.InvariantCulture);

    /// <summary>How each scene is reached: the session's start and what is done in it; returns the moves the saved game must hold (null: none saved).</summary>
    private static readonly Dictionary<string, (Func<ITestOutputHelper, GameSession> Start, Func<GameSession, int?> Reach)> Scenes = new()
    {
        ["start-up card"] = (o => GameSession.Start(o, seed: 2, extra: ["--start", "home"], firstRun: true), _ => null),
        ["consent dialog"] = (o => GameSession.Start(o, seed: 2, extra: ["--start", "home"], firstRun: true), s =>
        {
            // The previous scene has the same start but does not wait, so its request arrives as
            // soon as Start returns; waiting for the light panel here is what makes this a
            // different case.
            s.WaitUntil(() => s.BrightnessAt(DialogPanel) > 200, "the consent dialog shown");
            return null;
        }),
        ["home, the daily bonus panel up"] = (o => GameSession.Start(o, seed: 2, extra: ["--start", "home"]), s =>
        {
            s.WaitUntil(() => s.BrightnessAt(BonusCorner) > 200, "the bonus panel shown");
            return null;
        }),
        ["home"] = (o => GameSession.Start(o, seed: 2, extra: ["--start", "home"],
            strings: new Dictionary<string, string> { ["LastTimePlayed"] = Today }), s =>
        {
            s.WaitForHomeButtons();
            return null;
        }),
        ["table at rest"] = (o => GameSession.Start(o, seed: 2), s =>
        {
            s.WaitDealt();
            return s.Tap(GameSession.Stock).Moves;
        }),
        ["table mid-flight"] = (o => GameSession.Start(o, seed: 2), s =>
        {
            s.WaitDealt();
            // This first draw is finished with before the second click; the expected count comes
            // from that second click, so the save must include the move whose card is still
            // travelling.
            s.Tap(GameSession.Stock);
            // the drawn card is still on its way when the request comes
            return s.QuickClick(GameSession.Stock).Moves;
        }),
        ["table mid-drag"] = (o => GameSession.Start(o, seed: 2), s =>
        {
            s.WaitDealt();
            var moves = s.Tap(GameSession.Stock);
            // The count was taken before the card was grabbed: a card held in the air is no move
            // yet and must not add one to the save.
            s.PressAndHold(GameSession.GrabPoint(moves.Top("Pile7")!), new Vector2(150, -200));
            return moves.Moves;
        }),
        ["game menu"] = (o => GameSession.Start(o, seed: 2), s =>
        {
            s.WaitDealt();
            var moves = s.Tap(GameSession.Stock).Moves;
            s.PressKey("Escape");
            s.WaitUntil(() => s.BrightnessAt(MenuCorner) > 200, "the menu open");
            return moves;
        }),
        ["rewarded video playing"] = (o => GameSession.Start(o, seed: 1, extra: ["--deal", "finish"]), s =>
        {
            // Started before the waits below, so the time they use counts towards the five
            // seconds: if winning took three, the loop sleeps only about two more.
            var started = System.Diagnostics.Stopwatch.StartNew();
            s.WaitForLine(0, "staged");
            s.WaitForRest();
            // The stored win counter, not the picture, tells that the game is won. A won game is
            // no longer in progress, hence the null at the end.
            s.ClickUntil(GameSession.AutoCompleteButton, () => s.StoredInt("NumberReverseGamesDraw1") == 1, "the game won");
            s.WaitForRest();
            // the stand-in has a video ready a few seconds after the start
            while (started.Elapsed < TimeSpan.FromSeconds(5)) Thread.Sleep(50);
            s.ClickUntil(DoubleCoins, () => s.BrightnessAt(VideoScreen) < 60, "the video shown");
            return null;
        }),
    };

    /// <summary>
    /// Only the names go to xUnit, which can show and serialize strings but not delegates; the test
    /// finds the delegates again by name.
    /// </summary>
    public static TheoryData<string> SceneNames => new(Scenes.Keys);

    [SkippableTheory]
    [MemberData(nameof(SceneNames))]
    public void The_close_request_ends_the_game_with_0_and_keeps_the_game_in_progress(string scene)
    {
        var (start, reach) = Scenes[scene];
        using var game = start(output);
        var moves = reach(game);
        // Read before the request, so that the last check can compare the stored coins with their
        // value from before the close.
        var coins = game.StoredIntIfAny("Coins");

        var closed = game.RequestClose(Patience);
        Assert.True(closed != null, $"{scene}: still running {Patience.TotalSeconds} s after the close request");
        // The value can be unpacked only after the assertion above, since null means the game
        // outlived Patience.
        var (code, took) = closed.Value;
        output.WriteLine($"{scene}: exit {code} after {took.TotalMilliseconds:0} ms");
        Assert.Equal(0, code);

        var saved = Path.Combine(game.DataDir, "game.json");
        // Null skips the file check altogether and does not demand that the file be absent; a
        // count of 0 would still be checked.
        if (moves is int expected)
        {
            Assert.True(File.Exists(saved), $"{scene}: the game in progress was not saved");
            using var doc = JsonDocument.Parse(File.ReadAllText(saved));
            Assert.Equal(expected, doc.RootElement.GetProperty("moves").GetInt32());
        }
        // nothing the game had stored is lost on the way out
        game.Eventually(coins, () => game.StoredIntIfAny("Coins"));
    }

    [SkippableTheory]
    [InlineData("ctrl+q")]
    [InlineData("ctrl+w")]
    public void Ctrl_Q_and_Ctrl_W_close_the_game_as_the_close_button_does(string key)
    {
        using var game = GameSession.Start(output, seed: 2);
        game.WaitDealt();
        // One draw gives the save a move count to be compared with.
        var moves = game.Tap(GameSession.Stock).Moves;

        var closed = game.PressToClose(key, Patience);
        Assert.True(closed != null, $"{key}: still running {Patience.TotalSeconds} s after the key");
        output.WriteLine($"{key}: exit {closed.Value.ExitCode} after {closed.Value.Took.TotalMilliseconds:0} ms");
        Assert.Equal(0, closed.Value.ExitCode);
        // There is no separate existence check here: a missing file fails the test through the
        // exception from ReadAllText.
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(game.DataDir, "game.json")));
        Assert.Equal(moves, doc.RootElement.GetProperty("moves").GetInt32());
    }

    [SkippableFact]
    public void A_window_destroyed_from_outside_ends_the_game_quietly_with_the_game_kept()
    {
        using var game = GameSession.Start(output, seed: 2);
        game.WaitDealt();
        var moves = game.Tap(GameSession.Stock).Moves;

        var ended = game.DestroyWindow(Patience);
        Assert.True(ended != null, $"still running {Patience.TotalSeconds} s after its window was destroyed");
        output.WriteLine($"exit {ended.Value.ExitCode} after {ended.Value.Took.TotalMilliseconds:0} ms");
        Assert.Equal(0, ended.Value.ExitCode);
        // Xlib's default error handler prints a line with this text and ends the process, so a
        // call on the vanished window would show here.
        Assert.DoesNotContain("X Error", game.GameOutput);
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(game.DataDir, "game.json")));
        Assert.Equal(moves, doc.RootElement.GetProperty("moves").GetInt32());
    }
}
