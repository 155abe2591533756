/*
 * Checks that the deal of the day depends on the date and game type, and that a win of it is kept
 * as that day's best. The second test follows the whole path: the home page opens the panel, the
 * panel starts the gameplay scene with the day's number, and a staged finish is won by
 * auto-complete. The records are then read for that type and date.
 */
using Turnabout.Game;
using static Turnabout.Game.GameplayFunctions;

namespace Turnabout.Tests.Game;

/// <summary>The deal of the day: a number from the date and the game type alone, offered on the home page, its best win kept.</summary>
public class DailyDealTests
{
    [Fact]
    public void The_days_number_is_fixed_by_the_date_and_type_and_changes_from_day_to_day()
    {
        var day = new DateOnly(2027, 1, 1);
        // pinned: every player's deal of that day
        Assert.Equal((431141, 861945, 163354), (DealOfTheDay.number(Keys.NumberReverse, day),
            DealOfTheDay.number(Keys.NumberReverse, day.AddDays(1)), DealOfTheDay.number(Keys.ColorReverse, day)));
        var year = Enumerable.Range(0, 366).Select(d => DealOfTheDay.number(Keys.NumberReverse, day.AddDays(d))).ToList();
        Assert.All(year, n => Assert.InRange(n, 1, DealNumbers.DrawnBelow - 1));
        // Chance repeats are tolerated: among 366 days at most five may repeat an earlier number.
        Assert.True(year.Distinct().Count() > 360, "days share their deals");
        Assert.All(Enumerable.Range(0, 30), d => Assert.Equal(3,
            Keys.GameTypes.Select(t => DealOfTheDay.number(t, day.AddDays(d))).Distinct().Count()));
    }

    [Fact]
    public void The_home_page_deals_the_days_deal_and_keeps_its_best_win()
    {
        var t = HomeTests.AtHome(p =>
        {
            p.SetInt("OpeningGame", 0);
            p.SetInt(Keys.ColorReverse + "Directions", 0);
            // today's bonus paid already: no bonus panel over the page
            p.SetString("LastTimePlayed", DateForm.Encode(new DateTime(2026, 12, 22, 19, 0, 0, DateTimeKind.Local)));
        });
        t.Run(4);
        // The date comes from the fixture's clock, so the expected number does not depend on the
        // day the test is run.
        var today = DateOnly.FromDateTime(t.Clock.Now);
        t.Tap(t["DailyDealButton"], settle: false);
        Assert.True(MenuRig.Raised(t, DailyDealPanel.Name));
        var number = DealOfTheDay.number(Keys.ColorReverse, today);
        Assert.Equal($"Deal {number}, draw 1", t.Text(DailyDealPanel.Name + "DealColorReverse"));
        Assert.Equal("Not won yet today.", t.Text(DailyDealPanel.Name + "BestColorReverse"));

        t.Tap(t[DailyDealPanel.Name + "PlayColorReverse"], settle: false);
        t.Run(1);
        t.Dealt();
        Assert.Equal(GameplayScene.Name, t.Runtime.Scenes.ActiveName);
        Assert.Equal(Keys.ColorReverse, Keys.GameType.Get());
        Assert.Equal(number, table.DealNumber);
        // The deck order is compared before the table is staged, because staging rearranges the
        // cards.
        Assert.Equal(DealNumberTests.DealOrder(number), GPF.RestartDeck);

        // won: the day's best, and a mark in the list
        StagedDeal.Arrange(StagedDeal.Finish);
        t.Tick();
        PileCompare.PC.autocompleteCall();
        // Ticks until the win is counted in the statistics, but at most 3600 times, so a stalled
        // routine ends in a failed check below.
        for (var i = 0; i < 3600 && Keys.Stat(Keys.GamesDraw).Get() == 0; i++) t.Tick();
        var best = Records.Current.dailyBest(Keys.ColorReverse, today);
        Assert.NotNull(best);
        Assert.Equal((number, score), (best.Deal, best.Score));
        Assert.True(Records.Current.of(Keys.ColorReverse, 1).Games[0].Daily);
        // The best is kept by date and by type: the next day and another type on the same day both
        // have none.
        Assert.Null(Records.Current.dailyBest(Keys.ColorReverse, today.AddDays(1)));
        Assert.Null(Records.Current.dailyBest(Keys.NumberReverse, today));
        Assert.Empty(t.Runtime.Faults);
    }
}
