/*
 * Pins the names, defaults and stored text of the keys the game keeps its settings and statistics
 * under. The constructor builds a Runtime over an in-memory store and a fixed clock; the static
 * Keys members then work through it, so a test calls a key and looks in the store for what landed.
 * Tables cover the fixed keys, and further tests cover the names composed from a game type, stem,
 * draw or item. Dates are checked both through their keys and as the bare text DateForm makes.
 */
using System.Globalization;
using System.Reflection;
using Turnabout.Engine;
using Turnabout.Engine.Services;
using Turnabout.Engine.Storage;
using Turnabout.Game;

namespace Turnabout.Tests.Storage;

public sealed class KeysTests
{
    /// <summary>
    /// Static, so the expected dates in FixedKeys and the clock each test reads share one moment.
    /// </summary>
    private static readonly DateTime Now = new(2026, 12, 22, 20, 15, 30, DateTimeKind.Local);
    private readonly MemoryPreferences store = new();
    private readonly FixedClock clock = new(Now);

    public KeysTests()
    {
        // The object is dropped, but building it is what connects Keys to this store and clock, so
        // it must come before any key is read.
        _ = new Runtime(new RuntimeServices { Preferences = store, Clock = clock });
    }

    // The key table as the game's other parts and earlier installations know it.
    public static TheoryData<string, object> FixedKeys => new()
    {
        { "GameType", "NumberReverse" },
        { "Draw", 1 },
        { "View", "Right" },
        { "FullReverse", 0 },
        { "Animation", 1 },
        { "Vibrate", 1 },
        { "MuteSounds", 0 },
        { "Mute", 0 },
        { "CardType", "card-back" },
        { "Background", "background" },
        { "Coins", 0 },
        { "ConsecutiveDays", 0 },
        { "LastTimePlayed", Now.AddDays(-2) },
        { "LastAdClick", Now.AddDays(-2) },
        { "LeftRating", 0 },
        { "Amazon", 0 },
        { "PlayerGetsAds", 0 },
        { "ShowAd", 0 },
        { "RestartType", "Replay" },
        { "WatchedReplayAd", 0 },
        { "OpeningGame", 1 },
        // the game's own: the saved game already counted and paid
        { "PaidGame", "" },
        // the game's own: the notice when no win is left, off unless asked for
        { "WinLeftNotice", 0 },
    };

    /// <summary>
    /// Looks the key up by name at run time, so a missing one fails its own case with a clear
    /// message. A field that holds null is reported as missing too.
    /// </summary>
    private static object Field(string name) =>
        typeof(Keys).GetField(name, BindingFlags.Public | BindingFlags.Static)?.GetValue(null)
        ?? throw new Xunit.Sdk.XunitException($"Keys.{name} is missing");

    [Theory]
    [MemberData(nameof(FixedKeys))]
    public void A_fresh_store_reads_every_key_as_its_default_and_a_write_lands_under_its_name(string name, object expected)
    {
        switch (Field(name))
        {
            case IntKey key:
                Assert.Equal(name, key.Name);
                Assert.Equal(expected, key.Get());
                key.Set(12345);
                Assert.Equal(12345, store.Values[name]);
                break;
            case StringKey key:
                Assert.Equal(name, key.Name);
                Assert.Equal(expected, key.Get());
                key.Set("changed");
                Assert.Equal("changed", store.Values[name]);
                break;
            case DateKey key:
                Assert.Equal(name, key.Name);
                Assert.Equal(expected, key.Get());
                key.Set(Now);
                // The store holds a date as text, unlike the number and the string above, which
                // land as they are.
                Assert.Equal(DateForm.Encode(Now), store.Values[name]);
                break;
            default:
                // Reached when the name belongs to a public static field of another type, such as
                // the constant NumberReverse.
                Assert.Fail($"Keys.{name} is not a key");
                break;
        }
    }

    [Fact]
    public void The_table_has_no_fixed_key_beyond_the_known_ones()
    {
        // Both lists are sorted the same way, so declaration order does not matter, and a name
        // missing on either side fails.
        var known = FixedKeys.Select(row => (string)row[0]).Order(StringComparer.Ordinal);
        // Filtering by field type leaves out the string constants and the lists. A new fixed key
        // must therefore be added to FixedKeys with its default.
        var declared = typeof(Keys).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.FieldType == typeof(IntKey) || f.FieldType == typeof(StringKey) || f.FieldType == typeof(DateKey))
            .Select(f => f.Name).Order(StringComparer.Ordinal);

        Assert.Equal(known, declared);
    }

    public static TheoryData<string, string, int, string> StatKeys => new()
    {
        { Keys.NumberReverse, Keys.TimeDraw, 1, "NumberReverseTimeDraw1" },
        { Keys.ColorReverse, Keys.MovesDraw, 3, "ColorReverseMovesDraw3" },
        { Keys.DoubleReverse, Keys.ScoreDraw, 1, "DoubleReverseScoreDraw1" },
        { Keys.NumberReverse, Keys.GamesDraw, 3, "NumberReverseGamesDraw3" },
        { Keys.DoubleReverse, Keys.PlayedDraw, 3, "DoubleReversePlayedDraw3" },
    };

    [Theory]
    [MemberData(nameof(StatKeys))]
    public void A_statistics_key_is_game_type_then_stem_then_draw_digit(string gameType, string stem, int draw, string expected)
    {
        var key = Keys.Stat(gameType, stem, draw);

        Assert.Equal(expected, key.Name);
        Assert.Equal(0, key.Get());
    }

    [Fact]
    public void There_are_thirty_distinct_statistics_keys()
    {
        // Three game types by five stems by two draws make 30. The set drops duplicates, so two
        // combinations sharing a name would give fewer.
        var names = Keys.GameTypes
            .SelectMany(t => Keys.StatStems.SelectMany(s => new[] { 1, 3 }.Select(d => Keys.Stat(t, s, d).Name)))
            .ToHashSet(StringComparer.Ordinal);

        Assert.Equal(30, names.Count);
        Assert.Equal(["NumberReverse", "ColorReverse", "DoubleReverse"], Keys.GameTypes);
        Assert.Equal(["TimeDraw", "MovesDraw", "ScoreDraw", "GamesDraw", "PlayedDraw"], Keys.StatStems);
    }

    [Fact]
    public void The_statistics_key_follows_game_type_and_draw_as_they_stand_and_leaves_the_other_digit_alone()
    {
        // Nothing is stored yet, so the name is built from the defaults, "NumberReverse" and 1.
        Assert.Equal("NumberReverseGamesDraw1", Keys.Stat(Keys.GamesDraw).Name);

        Keys.GameType.Set(Keys.ColorReverse);
        Keys.Draw.Set(3);
        // With only a stem given, the game type and draw are read from their own keys at the call,
        // so both must be set first.
        Keys.Stat(Keys.GamesDraw).Set(4);
        Assert.Equal(4, store.Values["ColorReverseGamesDraw3"]);

        Keys.Draw.Set(1);
        var drawOne = Keys.Stat(Keys.GamesDraw);
        Assert.Equal("ColorReverseGamesDraw1", drawOne.Name);
        Assert.Equal(0, drawOne.Get());
        drawOne.Set(9);

        Keys.Draw.Set(3);
        // Back on draw 3 the value is still 4, so the 9 stored for draw 1 went under a separate
        // name.
        Assert.Equal(4, Keys.Stat(Keys.GamesDraw).Get());
        Assert.Equal(9, Keys.Stat(Keys.ColorReverse, Keys.GamesDraw, 1).Get());
    }

    [Theory]
    [InlineData("card-back", "card-back-unlocked")]
    [InlineData("card-back-blue", "card-back-blue-unlocked")]
    [InlineData("background", "background-unlocked")]
    public void Ownership_keys_are_the_item_then_unlocked_and_start_unowned(string item, string expected)
    {
        Assert.Equal(expected, Keys.Unlocked(item).Name);
        Assert.Equal(0, Keys.Unlocked(item).Get());
    }

    [Theory]
    [InlineData(Keys.NumberReverse, "NumberReverseDirections")]
    [InlineData(Keys.ColorReverse, "ColorReverseDirections")]
    [InlineData(Keys.DoubleReverse, "DoubleReverseDirections")]
    public void Directions_keys_are_the_game_type_then_directions_and_start_shown(string gameType, string expected)
    {
        Assert.Equal(expected, Keys.Directions(gameType).Name);
        // The default here is 1, not the 0 of the ownership keys, so a game type with nothing
        // stored has its directions shown.
        Assert.Equal(1, Keys.Directions(gameType).Get());
    }

    [Fact]
    public void An_absent_date_reads_as_two_days_before_the_clock_at_that_read()
    {
        Assert.Equal(new DateTime(2026, 12, 20, 20, 15, 30), Keys.LastTimePlayed.Get());

        // Five hours on, the clock says 01:15:30 on 23 December, and two days before that is the
        // 21st. A default worked out once and kept would still give the 20th.
        clock.Advance(TimeSpan.FromHours(5));
        Assert.Equal(new DateTime(2026, 12, 21, 1, 15, 30), Keys.LastTimePlayed.Get());
        // Checked separately because DateTime equality compares ticks and ignores the kind.
        Assert.Equal(DateTimeKind.Local, Keys.LastTimePlayed.Get().Kind);
        Assert.False(store.Values.ContainsKey("LastTimePlayed")); // reading writes nothing
    }

    [Theory]
    [InlineData("")]
    [InlineData("yesterday")]
    [InlineData("12.5")]
    [InlineData("99999999999999999999")]
    [InlineData("9223372036854775807")] // a whole number, but past the last representable date
    public void A_stored_date_that_cannot_be_read_reads_as_the_default(string stored)
    {
        // Put into the store directly, since the key's own Set would write well-formed text. The
        // twenty-digit number is beyond a long, which ends at nineteen digits.
        store.SetString("LastAdClick", stored);

        Assert.Equal(Now.AddDays(-2), Keys.LastAdClick.Get());
    }

    [Fact]
    public void A_date_written_through_its_key_reads_back_to_the_tick()
    {
        // The extra ticks are 0.1234567 of a second, which a form keeping only seconds or
        // milliseconds would lose.
        var when = new DateTime(2027, 3, 1, 0, 0, 0, DateTimeKind.Local).AddTicks(1234567);

        Keys.LastAdClick.Set(when);

        Assert.Equal(when, Keys.LastAdClick.Get());
        Assert.Equal(Now.AddDays(-2), Keys.LastTimePlayed.Get());
    }

    /// <summary>
    /// December and July fall on either side of a clock change in zones that have one, and
    /// 9,999,999 ticks is one short of a full second.
    /// </summary>
    public static TheoryData<DateTime> LocalTimes => new()
    {
        new DateTime(2026, 12, 22, 20, 15, 30, DateTimeKind.Local),
        new DateTime(2026, 7, 1, 0, 0, 0, DateTimeKind.Local).AddTicks(9_999_999),
        new DateTime(1999, 12, 31, 23, 59, 59, DateTimeKind.Local),
        new DateTime(2100, 2, 28, 12, 0, 0, DateTimeKind.Local),
    };

    [Theory]
    [MemberData(nameof(LocalTimes))]
    public void The_date_form_is_the_utc_ticks_marked_local_in_signed_decimal(DateTime local)
    {
        var text = DateForm.Encode(local);
        var binary = long.Parse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

        Assert.StartsWith("-", text);
        // Printing the parsed number again must give the same text, which rules out leading zeros,
        // spaces and digit grouping.
        Assert.Equal(binary.ToString(CultureInfo.InvariantCulture), text);
        Assert.True(binary < 0, "bit 63 marks a local time");
        Assert.Equal(0L, binary & (1L << 62));
        // The mask keeps bits 0 to 61. The largest DateTime has about 3.16e18 ticks and 2^62 is
        // about 4.61e18, so the ticks never reach the two marking bits.
        Assert.Equal(local.ToUniversalTime().Ticks, binary & ((1L << 62) - 1));
        Assert.Equal(local, DateForm.Decode(text));
        Assert.Equal(DateTimeKind.Local, DateForm.Decode(text).Kind);
    }

    [Fact]
    public void A_date_written_under_another_offset_reads_as_the_same_instant()
    {
        // A device nine hours ahead of UTC wrote its local 09:30 on 22 December:
        // the stored ticks are that moment in UTC, 00:30.
        var offset = TimeSpan.FromHours(9);
        // Unspecified, because this wall clock belongs to neither UTC nor the machine running the
        // test; the offset is taken off by hand.
        var shownThere = new DateTime(2026, 12, 22, 9, 30, 0, DateTimeKind.Unspecified);
        var utcTicks = (shownThere - offset).Ticks;
        // Sets bit 63 beside the ticks. The result is above the largest long, so unchecked lets
        // the cast wrap to a negative number even in a build that checks overflow.
        var written = unchecked((long)(0x8000_0000_0000_0000UL | (ulong)utcTicks)).ToString(CultureInfo.InvariantCulture);
        store.SetString("LastTimePlayed", written);

        var read = Keys.LastTimePlayed.Get();

        var instant = new DateTime(2026, 12, 22, 0, 30, 0, DateTimeKind.Utc);
        Assert.Equal(DateTimeKind.Local, read.Kind);
        // Compared in UTC, so the test holds in whatever time zone it runs.
        Assert.Equal(instant, read.ToUniversalTime());
        Assert.Equal(TimeZoneInfo.ConvertTimeFromUtc(instant, TimeZoneInfo.Local), read);
        // Written back from here, it is the same text the other device wrote.
        Assert.Equal(written, DateForm.Encode(read));
    }

    [Fact]
    public void A_utc_time_is_stored_in_the_local_form_of_the_same_instant()
    {
        var utc = new DateTime(2026, 12, 22, 19, 0, 0, DateTimeKind.Utc);

        var binary = long.Parse(DateForm.Encode(utc), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

        Assert.True(binary < 0, "bit 63 marks a local time");
        Assert.Equal(0L, binary & (1L << 62));
        // The ticks go in unshifted, as they are UTC already. Only the kind is lost: the text is
        // marked local although the input was not.
        Assert.Equal(utc.Ticks, binary & ((1L << 62) - 1));
    }
}
