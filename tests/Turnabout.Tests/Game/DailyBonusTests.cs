/*
 * Checks the daily bonus, its streak and its payment across days, clock changes and bad stored
 * data, and the rating prompt that closing the bonus may raise. BonusFixture keeps the
 * preferences, clock, links and log while Start builds a new runtime over them, so those are what
 * one visit hands to the next. StartAfter moves the clock and starts again, and Collect waits for
 * the payment and closes the panel. A chain of StartAfter and Collect therefore plays a series of
 * visits. RatingPromptTests uses the same fixture to reach a given day.
 */
using System.Numerics;
using Turnabout.Engine;
using Turnabout.Engine.Nodes;
using Turnabout.Engine.Services;
using Turnabout.Engine.Storage;
using Turnabout.Game;

namespace Turnabout.Tests.Game;

/// <summary>A scene holding the daily bonus and the rating prompt, started afresh at any instant and zone.</summary>
internal sealed class BonusFixture
{
    public const float Frame = 1f / 60;

    public MemoryPreferences Prefs { get; } = new();
    public RecordingLinks Links { get; } = new();
    public MemoryLog Log { get; } = new();
    public ZonedClock Clock { get; }
    /// <summary>
    /// Null until Start has run, so the node lookup, Run and Bonus need a started fixture.
    /// Preferences can be written earlier, and must be if the first start is to see them.
    /// </summary>
    public Runtime Runtime { get; private set; } = null!;

    /// <summary>
    /// Without a zone the clock is in UTC, so the instants passed in are also the local calendar
    /// times.
    /// </summary>
    public BonusFixture(DateTime utc, TimeZoneInfo? zone = null)
    {
        Clock = new ZonedClock(utc, zone ?? TimeZoneInfo.Utc);
    }

    /// <summary>A fresh runtime over the same stored preferences, as a new run of the game would be.</summary>
    public BonusFixture Start()
    {
        Runtime = new Runtime(new RuntimeServices { Preferences = Prefs, Clock = Clock, Links = Links, Log = Log });
        Runtime.Scenes.Register("Bonus", root =>
        {
            var canvas = new Node("Canvas", root) { Size = new(1920, 1080) };
            BonusPanels.Build(canvas);
            Make.Image(canvas, "BlockBackground", "white", new(1920, 1080), Vector2.Zero).SetAsFirstSibling();
            // Nodes added after the panels keep those from being the last children, so PanelUp and
            // RatingUp are false until the game code raises a panel.
            Make.Image(canvas, "BackgroundImage", "background", new(1920, 1080), Vector2.Zero);
            // The total is read once, while the scene is built; a later change of this text has to
            // come from the game code.
            Make.Label(canvas, "TotalCoins", Prefs.GetInt("Coins", 0).ToString(), new(150, 56), Vector2.Zero, 34);
            canvas.Add(new GameMovements());
        });
        // A scene without the bonus, to leave for while a payment is still pending.
        Runtime.Scenes.Register("Elsewhere", root => new Node("Canvas", root));
        Runtime.Scenes.Load("Bonus");
        return this;
    }

    /// <summary>Starts the scene this long after the clock's present instant.</summary>
    public BonusFixture StartAfter(TimeSpan later)
    {
        // A negative span sets the clock back, which the tests of a wrong clock rely on.
        Clock.Advance(later);
        return Start();
    }

    /// <summary>
    /// Throwing with the name makes a missing node fail at the lookup, not later as a null
    /// reference.
    /// </summary>
    public Node this[string name] => Runtime.Find(name) ?? throw new InvalidOperationException($"no node '{name}'");
    public void Run(float seconds) => Runtime.Run(seconds, Frame);
    public int Coins => Prefs.GetInt("Coins", 0);
    public int Streak => Prefs.GetInt("ConsecutiveDays", 0);
    /// <summary>
    /// Whether a panel is up is judged by sibling order: the last child of its parent counts as
    /// showing.
    /// </summary>
    public bool PanelUp => this["DailyBonus"].Parent!.Children[^1] == this["DailyBonus"];
    public bool RatingUp => this["RatingPanel"].Parent!.Children[^1] == this["RatingPanel"];
    public DailyBonus Bonus => this["DailyBonus"].Require<DailyBonus>();

    /// <summary>Waits out the bonus and collects it.</summary>
    public BonusFixture Collect()
    {
        // The bonus is paid two seconds after the start, so four seconds are enough before
        // closing. On a day when nothing is due the same steps run and add no coins.
        Run(4);
        Bonus.closeDailyBonus();
        return this;
    }

    public static DateTime Utc(int y, int mo, int d, int h, int mi = 0) => new(y, mo, d, h, mi, 0, DateTimeKind.Utc);
}

public class DailyBonusTests
{
    [Fact]
    public void The_last_marker_says_it_stands_for_every_day_from_the_fifth_and_its_coins_read_whole()
    {
        var f = new BonusFixture(BonusFixture.Utc(2026, 3, 10, 9)).Start();
        Assert.Equal(("Day 4", "+20"), (Label(f, "DailyBonusDay4"), Label(f, "DailyBonusCoins4")));
        // Day five pays 25 and day six 30, so the last marker gives a lower bound, not a fixed
        // sum.
        Assert.Equal(("Day 5+", "+25 up"), (Label(f, "DailyBonusDay5"), Label(f, "DailyBonusCoins5")));
    }

    private static string Label(BonusFixture f, string name) => f[name].Require<Label>().Text;

    private static readonly TimeSpan Hour = TimeSpan.FromHours(1);

    [Fact]
    public void The_first_start_ever_pays_five_after_two_seconds_and_marks_day_one()
    {
        var f = new BonusFixture(BonusFixture.Utc(2026, 3, 10, 9)).Start();
        // The streak is already counted at the start, two seconds before the coins arrive.
        Assert.Equal(1, f.Streak);
        Assert.Equal("1", f["ConsecutiveDays"].Require<Label>().Text);
        Assert.Equal(DailyBonus.MarkerSprite, f["DailyBonus1"].Require<Image>().Sprite!.Name);
        Assert.Equal(BonusPanels.DaySprite, f["DailyBonus2"].Require<Image>().Sprite!.Name);
        // Stops at 1.9 s and then at 2.1 s enclose the two-second delay from both sides.
        f.Run(1.9f);
        Assert.False(f.PanelUp);
        Assert.Equal(0, f.Coins);
        f.Run(0.2f);
        Assert.True(f.PanelUp);
        Assert.Equal(5, f.Coins);
        f.Run(1);
        Assert.Equal("5", f["TotalCoins"].Require<Label>().Text);
    }

    // hours between starts (each after the previous), and the streak after each
    [Theory]
    [InlineData("same day twice: the second pays nothing", 9, new[] { 12.0 }, new[] { 1 }, 5)]
    [InlineData("next day", 9, new[] { 24.0 }, new[] { 2 }, 15)]
    [InlineData("23:50 then 00:10", 23.8333, new[] { 1.0 / 3 }, new[] { 2 }, 15)]
    [InlineData("a day missed, though under two days", 8, new[] { 47.0 }, new[] { 1 }, 10)]
    [InlineData("20:00 then 21:00 the next day", 20, new[] { 25.0 }, new[] { 2 }, 15)]
    [InlineData("a week away", 9, new[] { 24.0 * 7 }, new[] { 1 }, 10)]
    [InlineData("six days in a row", 9, new[] { 24.0, 24, 24, 24, 24 }, new[] { 2, 3, 4, 5, 6 }, 105)]
    public void The_day_rule(string what, double firstHour, double[] gaps, int[] streaks, int coins)
    {
        // The text only labels the case in the test report.
        _ = what;
        // The hour may be a fraction: 23.8333 is 23:50, and a gap of a third of an hour then leads
        // to 00:10 the next day. The rule goes by calendar days, not by elapsed hours: 47 hours
        // from 08:00 end at 07:00 two days later, so a day was missed.
        var f = new BonusFixture(BonusFixture.Utc(2026, 3, 10, 0).AddHours(firstHour)).Start().Collect();
        for (var i = 0; i < gaps.Length; i++)
        {
            f.StartAfter(TimeSpan.FromHours(gaps[i])).Collect();
            Assert.Equal(streaks[i], f.Streak);
        }
        // A day pays five times its streak, and the first start is included. Six days give 5 + 10
        // + 15 + 20 + 25 + 30 = 105; a broken streak gives 5 + 5 = 10.
        Assert.Equal(coins, f.Coins);
    }

    [Fact]
    public void The_streak_goes_on_across_new_year_also_after_a_leap_years_day_365()
    {
        var common = new BonusFixture(BonusFixture.Utc(2026, 12, 31, 20)).Start().Collect();
        // 20:00 on 31 December plus 14 hours is 10:00 on 1 January, the next calendar day although
        // the year and the day number have changed.
        common.StartAfter(TimeSpan.FromHours(14)).Collect();
        Assert.Equal(2, common.Streak);

        // 2028 is a leap year: 30 December is day 365, 31 December day 366
        var leap = new BonusFixture(BonusFixture.Utc(2028, 12, 30, 20)).Start().Collect();
        leap.StartAfter(TimeSpan.FromHours(38)).Collect();
        Assert.Equal(2, leap.Streak);
    }

    [Fact]
    public void The_sixth_day_lights_five_markers_shows_six_and_pays_thirty()
    {
        var f = new BonusFixture(BonusFixture.Utc(2026, 3, 10, 9)).Start().Collect();
        // The first start and these four make five days and 75 coins. The sixth is started without
        // Collect, so its labels are read before the payment.
        for (var i = 0; i < 4; i++) f.StartAfter(TimeSpan.FromDays(1)).Collect();
        var before = f.Coins;
        f.StartAfter(TimeSpan.FromDays(1));
        Assert.Equal("6", f["ConsecutiveDays"].Require<Label>().Text);
        for (var i = 1; i <= 5; i++) Assert.Equal(DailyBonus.MarkerSprite, f[$"DailyBonus{i}"].Require<Image>().Sprite!.Name);
        f.Run(3);
        Assert.Equal(before + 30, f.Coins);
    }

    [Fact]
    public void Leaving_within_two_seconds_loses_the_days_coins_and_a_later_start_that_day_pays_nothing()
    {
        var f = new BonusFixture(BonusFixture.Utc(2026, 3, 10, 9)).Start();
        f.Run(1.5f);
        // The scene is left at 1.5 s, before the payment at two seconds, and the pending payment
        // must go with it.
        f.Runtime.Scenes.Load("Elsewhere");
        f.Run(3);
        Assert.Equal(0, f.Coins);
        // The visit was stored at the first start, so an hour later the day counts as used,
        // although its coins were never paid.
        f.StartAfter(Hour).Run(3);
        Assert.Equal(0, f.Coins);
        Assert.Equal(1, f.Streak);
        Assert.Empty(f.Runtime.Faults);
    }

    [Theory]
    [InlineData("not a date")]
    [InlineData("")]
    [InlineData("99999999999999999999999")]
    public void A_stored_visit_that_is_not_a_date_reads_as_no_visit_yet(string stored)
    {
        var f = new BonusFixture(BonusFixture.Utc(2026, 3, 10, 9));
        // The 23-digit case is a number, but beyond the range of a 64-bit integer, so it tests
        // overflow as well as plain bad text.
        f.Prefs.SetString("LastTimePlayed", stored);
        // A stored streak of four must not survive an unreadable visit: the result is day one with
        // five coins, not day five with 25.
        f.Prefs.SetInt("ConsecutiveDays", 4);
        f.Start().Run(3);
        Assert.Equal(1, f.Streak);
        Assert.Equal(5, f.Coins);
        Assert.Empty(f.Runtime.Faults);
    }

    [Fact]
    public void A_clock_set_back_or_a_visit_stored_in_the_future_pays_nothing_and_the_next_real_day_pays()
    {
        var f = new BonusFixture(BonusFixture.Utc(2026, 3, 10, 9)).Start().Collect();
        f.StartAfter(TimeSpan.FromDays(-1)).Collect(); // clock set back a day
        Assert.Equal(5, f.Coins);
        f.StartAfter(TimeSpan.FromDays(2)).Collect(); // the real next day: the 10th's visit still counts, so the streak goes on
        Assert.Equal((15, 2), (f.Coins, f.Streak));

        var future = new BonusFixture(BonusFixture.Utc(2026, 3, 10, 9));
        future.Prefs.SetString("LastTimePlayed", DateForm.EncodeInstant(BonusFixture.Utc(2031, 1, 1, 0)));
        future.Start().Collect();
        Assert.Equal(0, future.Coins);
        // Five coins a day later show that a visit stored years ahead does not go on blocking
        // payment until that date comes.
        future.StartAfter(TimeSpan.FromDays(1)).Collect();
        Assert.Equal(5, future.Coins);
    }

    [Fact]
    public void A_start_with_the_clock_set_back_keeps_the_later_visit_so_that_day_never_pays_twice()
    {
        // 2 June 09:00, then 1 June 09:00 (clock set back), then 2 June 10:00 at the real time
        var f = new BonusFixture(BonusFixture.Utc(2026, 6, 2, 9)).Start().Collect();
        f.StartAfter(TimeSpan.FromDays(-1)).Collect();
        // 09:00 on 1 June plus 25 hours is 10:00 on 2 June, a day already paid. Had the start on 1
        // June replaced the stored visit, this would count as a new day and pay again.
        f.StartAfter(TimeSpan.FromHours(25)).Collect();
        Assert.Equal((5, 1), (f.Coins, f.Streak));
        // The streak continues from the kept visit of 2 June, so 3 June is day two and adds ten
        // coins.
        f.StartAfter(TimeSpan.FromDays(1)).Collect();
        Assert.Equal((15, 2), (f.Coins, f.Streak));
    }

    /// <summary>A zone at UTC+1 that keeps summer time at UTC+2 from the last Sunday of March to the last of October.</summary>
    private static readonly TimeZoneInfo Central = TimeZoneInfo.CreateCustomTimeZone("Test/Central", TimeSpan.FromHours(1),
        "Test Central", "Test Central", "Test Central Summer",
        [TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(DateTime.MinValue.Date, DateTime.MaxValue.Date, TimeSpan.FromHours(1),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday))]);

    [Fact]
    public void Autumns_change_never_pays_twice_on_one_day()
    {
        // 00:30 summer time on 25 October 2026 (22:30 UTC the day before); the clocks go back at 03:00
        var f = new BonusFixture(BonusFixture.Utc(2026, 10, 24, 22, 30), Central).Start().Collect();
        Assert.Equal(5, f.Coins);
        f.StartAfter(TimeSpan.FromHours(10.5)).Collect(); // 08:00 winter time, same calendar day
        // The two starts fall on different UTC dates, the 24th and the 25th, but on one local
        // date. A rule that compared UTC dates would pay here.
        Assert.Equal(5, f.Coins);
        Assert.Equal(1, f.Streak);
    }

    [Fact]
    public void Springs_change_never_skips_a_day()
    {
        // 23:30 on 28 March 2026 (22:30 UTC), the clocks go forward at 02:00 on the 29th
        var f = new BonusFixture(BonusFixture.Utc(2026, 3, 28, 22, 30), Central).Start().Collect();
        f.StartAfter(TimeSpan.FromHours(20)).Collect(); // 20:30 summer time on the 29th
        // Only 20 hours have passed, but one local midnight lies between the starts, so the second
        // is day two and pays 5 + 10 = 15 in all.
        Assert.Equal(2, f.Streak);
        Assert.Equal(15, f.Coins);
    }

    [Fact]
    public void The_stored_visit_is_the_runtimes_own_date_form()
    {
        var now = BonusFixture.Utc(2026, 3, 10, 9);
        var f = new BonusFixture(now).Start();
        var stored = f.Prefs.GetString("LastTimePlayed", "");
        // ToLocalTime uses the zone of the machine running the test, not the fixture's clock.
        // ToBinary keeps the instant and its local kind, and the result is stored as a plain
        // decimal number.
        Assert.Equal(now.ToLocalTime().ToBinary().ToString(System.Globalization.CultureInfo.InvariantCulture), stored);
        Assert.True(DateForm.TryDecode(stored, out var local));
        Assert.Equal(now, local.ToUniversalTime());
    }
}

public class RatingPromptTests
{
    /// <summary>
    /// Plays the given number of days in a row and closes the bonus on the last, so the prompt is
    /// up or not when this returns. The loop begins at 1 because the first start is day one. Both
    /// preferences are stored before that start.
    /// </summary>
    private static BonusFixture OnDay(int day, int leftRating = 0, int amazon = 0)
    {
        var f = new BonusFixture(BonusFixture.Utc(2026, 3, 10, 9));
        f.Prefs.SetInt("LeftRating", leftRating);
        f.Prefs.SetInt("Amazon", amazon);
        f.Start().Collect();
        for (var i = 1; i < day; i++) f.StartAfter(TimeSpan.FromDays(1)).Collect();
        return f;
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(6, true)]
    public void Closing_the_bonus_offers_a_rating_on_every_third_day(int day, bool offered)
    {
        var f = OnDay(day);
        Assert.Equal(offered, f.RatingUp);
        // When the prompt is offered, the blocking image lies directly beneath it as the second
        // last child; otherwise it must not be there.
        Assert.Equal(offered, f["BlockBackground"].Parent!.Children[^2] == f["BlockBackground"]);
    }

    [Fact]
    public void Not_now_asks_again_on_the_next_third_day_and_never_again_does_not()
    {
        var f = OnDay(3);
        f["RatingPanel"].Require<Ratings>().closeRating();
        Assert.False(f.RatingUp);
        Assert.Equal(0, f.Prefs.GetInt("LeftRating", 0));
        // Three more days lead from day three to day six, the next multiple of three.
        for (var i = 0; i < 3; i++) f.StartAfter(TimeSpan.FromDays(1)).Collect();
        Assert.True(f.RatingUp);

        f["RatingPanel"].Require<Ratings>().dontAskAgain();
        Assert.Equal(1, f.Prefs.GetInt("LeftRating", 0));
        // Day nine would be due again, so the absence of the panel comes from the stored refusal.
        for (var i = 0; i < 3; i++) f.StartAfter(TimeSpan.FromDays(1)).Collect();
        Assert.False(f.RatingUp);
        Assert.Empty(f.Links.Opened);
    }

    [Theory]
    [InlineData(0, "https://play.google.com/store/apps/details?id=com.turnabout.patience")]
    [InlineData(1, "https://www.amazon.com/gp/mas/dl/android?p=com.turnabout.patienceAmazon")]
    public void The_store_choice_ends_the_asking_and_opens_the_builds_store_page(int amazon, string link)
    {
        var f = OnDay(3, amazon: amazon);
        f["RatingPanel"].Require<Ratings>().gotoAppStore();
        // Going to the store sets the same flag as refusing for good, so either choice ends the
        // prompts.
        Assert.Equal(1, f.Prefs.GetInt("LeftRating", 0));
        Assert.Equal(new[] { link }, f.Links.Opened);
        Assert.False(f.RatingUp);
    }

    [Theory]
    [InlineData("com.example.game", true)]
    [InlineData("com.example.game; rm -rf ~", false)]
    [InlineData("https://elsewhere.test/?x=", false)]
    [InlineData("", false)]
    [InlineData("nodots", false)]
    public void Only_a_package_name_makes_a_store_link(string id, bool made)
    {
        // Null stands for a refused id. A valid package name followed by other text is refused as
        // a whole, not cut down to its valid part.
        Assert.Equal(made, StoreIdentity.Link(id, amazon: false) != null);
    }
}
