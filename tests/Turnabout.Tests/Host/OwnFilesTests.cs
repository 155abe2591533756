/*
 * Tests what the game remembers between runs: the saved game kept by ResumeStore and the window
 * position handled by WindowPlace. The store is given a series of writes and clears, then Flush,
 * and only then is the folder inspected. A window place passes through Format and Parse as text,
 * and OnScreen separately decides whether the screens present can still show it.
 */
using Turnabout.Desktop.Host;
using Turnabout.Engine.Services;
using Turnabout.Tests.Storage;
using Place = Turnabout.Desktop.Host.WindowPlace.Place;
using Screen = Turnabout.Desktop.Host.WindowPlace.Screen;

namespace Turnabout.Tests.Host;

public class OwnFilesTests
{
    [Fact]
    public void The_saved_game_file_ends_as_the_last_thing_asked_and_a_clear_in_between_is_not_undone()
    {
        using var dir = new TempFolder();
        var store = new ResumeStore(dir.Path, new MemoryLog());
        // Many writes in a row give an older one the chance to land late; neither they nor the
        // clear may win over "after".
        for (var i = 0; i < 50; i++) store.Write("move " + i);
        store.Clear();
        store.Write("after");
        // Flush has to come before the disk is looked at, since the test relies on requests being
        // finished only then.
        store.Flush();
        Assert.Equal("after", File.ReadAllText(dir.File(ResumeStore.FileName)));
        store.Write("again");
        store.Clear();
        store.Flush();
        Assert.False(File.Exists(dir.File(ResumeStore.FileName)));
        // A missing file reads as null, not as an error.
        Assert.Null(store.Read());
        // no temporary file is left behind
        Assert.Empty(dir.Names());
    }

    [Fact]
    public void A_file_set_aside_keeps_its_bytes_under_another_name_and_says_why()
    {
        using var dir = new TempFolder();
        var log = new MemoryLog();
        var store = new ResumeStore(dir.Path, log);
        File.WriteAllBytes(dir.File(ResumeStore.FileName), new byte[] { 0xff, 0xfe, 0x00 });
        Assert.Null(store.Read());
        // A single name in the folder means the file was moved, not copied.
        var aside = Assert.Single(dir.Names());
        Assert.StartsWith(ResumeStore.FileName + ".corrupt-", aside);
        Assert.Equal(new byte[] { 0xff, 0xfe, 0x00 }, File.ReadAllBytes(dir.File(aside)));
        Assert.Contains(log.Lines, l => l.Contains("not valid JSON", StringComparison.Ordinal));

        // This content is valid JSON, so here the caller rejects it and supplies the reason.
        File.WriteAllText(dir.File(ResumeStore.FileName), "{}");
        store.SetAside("it was saved by another version (9)");
        store.Flush();
        // The second file set aside needs a name of its own, or it would replace the first and the
        // count would be 1.
        Assert.Equal(2, dir.Names().Count(n => n.StartsWith(ResumeStore.FileName + ".corrupt-", StringComparison.Ordinal)));
    }

    private static readonly Screen[] OneScreen = [new(0, 0, 1920, 1080)];
    private static readonly Screen[] TwoScreens = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];

    /// <summary>
    /// Being partly visible is not enough: at x = -50 most of the window still shows, and at y =
    /// 1050 its corner is above the bottom edge at 1080, yet both are refused.
    /// </summary>
    public static TheoryData<string, Place, bool> Places => new()
    {
        { "on the screen", new(100, 80, 1280, 720, false), true },
        { "fullscreen", new(0, 0, 1280, 720, true), true },
        { "its top left off the screen", new(-50, 80, 1280, 720, false), false },
        { "above the screen", new(100, -30, 1280, 720, false), false },
        { "on a screen no longer there", new(2100, 100, 1024, 700, false), false },
        { "larger than the screen", new(0, 0, 2560, 1440, false), false },
        { "its title bar below the bottom", new(100, 1050, 800, 600, false), false },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void A_remembered_place_is_used_only_where_a_screen_shows_it(string kind, Place place, bool kept)
    {
        // The label only describes the case in the test's name; the discard counts as a use of the
        // parameter.
        _ = kind;
        Assert.Equal(kept ? place : null, WindowPlace.OnScreen(place, OneScreen));
    }

    [Fact]
    public void A_place_on_a_second_screen_is_kept_while_that_screen_is_there()
    {
        // The second screen covers x from 1920 to 3200, and this window spans 2100 to 3124, so it
        // fits there entirely.
        var p = new Place(2100, 100, 1024, 700, false);
        Assert.Equal(p, WindowPlace.OnScreen(p, TwoScreens));
        Assert.Null(WindowPlace.OnScreen(p, []));
    }

    /// <summary>
    /// Refusal means null, not an exception. The fourth text is complete and well typed, so only
    /// its size of 100 by 100 can rule it out.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("{\"x\": 1}")]
    [InlineData("{\"x\": 0, \"y\": 0, \"width\": 100, \"height\": 100, \"fullscreen\": false}")]
    [InlineData("{\"x\": 0, \"y\": 0, \"width\": \"wide\", \"height\": 700, \"fullscreen\": false}")]
    public void A_window_file_that_is_no_place_is_refused(string text) => Assert.Null(WindowPlace.Parse(text));

    [Fact]
    public void A_place_written_is_read_back_the_same()
    {
        // A negative x must survive, because Parse does not judge a place against the screens.
        var p = new Place(-1920, 40, 1600, 900, true);
        Assert.Equal(p, WindowPlace.Parse(WindowPlace.Format(p)));
    }
}
