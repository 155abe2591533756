/*
 * Checks which scene the program starts on for a given set of options, and what the window title
 * says in each scene. The start cases go through Options.Parse and read StartsOnTable, where an
 * explicit --start wins over what the other options imply: "--state-log s.log" alone means a
 * table, but with "--start home" it does not.
 */
using Turnabout.Desktop.Host;

namespace Turnabout.Tests.Host;

public class StartSceneTests
{
    public static TheoryData<string, bool> Starts => new()
    {
        { "", false },
        { "--seed 3 --draw 3 --data-dir d", false },
        { "--deal finish", true },
        { "--state-log s.log", true },
        { "--screenshot s.png", true },
        { "--screenshot s.png --script tap_DrawPile", true },
        { "--play-games 2", true },
        { "--finish-after 1", true },
        { "--frame-times f.txt", true },
        { "--report-first-frame", true },
        { "--start home --state-log s.log", false },
        { "--start home --screenshot s.png", false },
        { "--start table", true },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void A_player_starts_on_the_home_page_and_the_test_options_on_a_table(string args, bool onTable)
    {
        // Underscores become spaces only after the split, so "tap_DrawPile" arrives as the single
        // argument "tap DrawPile".
        var o = Options.Parse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(a => a.Replace('_', ' ')).ToArray());
        Assert.Equal(onTable, o.StartsOnTable);
    }

    [Fact]
    public void An_unknown_start_is_refused()
    {
        var e = Assert.Throws<OptionsError>(() => Options.Parse(["--start", "store"]));
        Assert.Equal("--start takes home or table, not 'store'", e.Message);
    }

    [Theory]
    [InlineData("Gameplay", "ColorReverse", 3, "Turnabout — ColorReverse, draw 3")]
    [InlineData("Gameplay", "NumberReverse", 1, "Turnabout — NumberReverse, draw 1")]
    [InlineData("Home", "DoubleReverse", 3, "Turnabout")]
    public void The_window_title_names_the_game_while_one_is_on(string scene, string type, int draw, string title) =>
        Assert.Equal(title, WindowTitle.For(scene, type, draw));
}
