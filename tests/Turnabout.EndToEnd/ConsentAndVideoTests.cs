using System.Diagnostics;
using System.Numerics;
using Turnabout.EndToEnd.Driver;
using Xunit.Abstractions;

namespace Turnabout.EndToEnd;

/// <summary>The start-up's consent dialog on a first run, and a won game's coins doubled through the video stand-in.</summary>
public class ConsentAndVideoTests
{
    private readonly ITestOutputHelper output;
    public ConsentAndVideoTests(ITestOutputHelper output) { this.output = output; }

    // on the dialog's panel, between its lines of text: light; the loading scene's cloth is dark green
    private static readonly Vector2 DialogPanel = new(-420, 170);
    private static readonly Vector2 Accept = new(180, -220);
    // a corner of the window: the loading scene's cloth is green, the home page's blue
    private static readonly Vector2 Corner = new(-880, -480);

    private static (int R, int G, int B) Colour(GameSession s, Vector2 canvas)
    {
        var p = GameSession.ToWindow(canvas, s.WindowSize);
        var rgb = s.Capture()[(int)p.X, (int)p.Y];
        return ((rgb >> 16) & 0xFF, (rgb >> 8) & 0xFF, rgb & 0xFF);
    }

    [SkippableFact]
    public void A_first_start_shows_the_consent_dialog_and_after_the_answer_the_home_page()
    {
        using var s = GameSession.Start(output, seed: 1, extra: ["--start", "home"], firstRun: true);
        var record = Path.Combine(s.DataDir, "consent.json");

        s.WaitUntil(() => s.BrightnessAt(DialogPanel) > 200, "the consent dialog shown");
        var loading = Colour(s, Corner);
        Assert.True(loading.G > loading.B, $"the start-up's cloth is {loading}, not green");
        Assert.False(File.Exists(record));
        s.Eventually(0, () => s.StoredInt("Coins"));

        s.ClickOnly(Accept);
        s.WaitUntil(() => File.Exists(record) && File.ReadAllText(record).Contains("Personalized"), "the choice kept");
        s.WaitUntil(() => Colour(s, Corner) is var c && c.B > c.G + 10, "the home page's blue cloth");
        s.Eventually(1, () => s.StoredInt("PlayerGetsAds"));
    }

    [SkippableTheory]
    [InlineData("request-fails")]
    [InlineData("form-fails")]
    public void A_consent_service_that_fails_still_leads_to_the_home_page(string mode)
    {
        using var s = GameSession.Start(output, seed: 1, extra: ["--start", "home", "--consent", mode], firstRun: true);
        s.WaitUntil(() => Colour(s, Corner) is var c && c.B > c.G + 10, "the home page's blue cloth");
        // no choice was made, so none is kept: the next start asks again
        Assert.False(File.Exists(Path.Combine(s.DataDir, "consent.json")));
    }

    // the video's dark screen; the results panel there is light
    private static readonly Vector2 VideoScreen = new(-340, 60);
    private static readonly Vector2 DoubleCoins = new(180, -255);
    private static readonly Vector2 CloseVideo = new(0, -265);

    [SkippableFact]
    public void A_won_games_coins_are_doubled_through_the_video()
    {
        using var s = GameSession.Start(output, seed: 1, extra: ["--deal", "finish"]);
        var started = Stopwatch.StartNew();
        s.WaitForLine(0, "staged");
        s.WaitForRest();
        s.ClickUntil(GameSession.AutoCompleteButton, () => s.StoredInt("NumberReverseGamesDraw1") == 1, "the game won");
        s.WaitForRest();
        var won = s.StoredInt("Coins");
        Assert.True(won > 0, "the won game paid nothing");
        Assert.True(s.BrightnessAt(VideoScreen) > 200, "the results panel is not up");

        // the stand-in has a video ready a few seconds after the start
        while (started.Elapsed < TimeSpan.FromSeconds(5)) Thread.Sleep(50);
        s.ClickUntil(DoubleCoins, () => s.BrightnessAt(VideoScreen) < 60, "the video shown");
        // nothing is paid while it plays
        s.Eventually(won, () => s.StoredInt("Coins"));

        // closed once it has run to its end (its close control turns green): the coins come a second time
        s.WaitUntil(() => Colour(s, CloseVideo + new Vector2(-120, 0)) is var c && c.G > c.R + 40, "the video run to its end");
        s.ClickUntil(CloseVideo, () => s.StoredInt("Coins") == 2 * won, $"the wallet at {2 * won}");
        s.WaitUntil(() => s.BrightnessAt(VideoScreen) > 200, "the results panel back");
        output.WriteLine($"won {won}, doubled to {s.StoredInt("Coins")}");
    }
}
