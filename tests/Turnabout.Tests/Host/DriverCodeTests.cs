/*
 * Checks how DriverCode picks memory ranges of a library out of the text of Linux's smaps, and how
 * it confirms against a later maps listing that they are still there. CleanRanges turns the lines
 * into pairs of start and length, using a predicate on the path to choose the library. StillMapped
 * then takes such pairs and answers whether each is still mapped as before. Both work on plain
 * lines, so the tests need no real driver.
 */
using Turnabout.Desktop.Host;

namespace Turnabout.Tests.Host;

public class DriverCodeTests
{
    // a cut of /proc/self/smaps: the compiler's code, its read-only data, its relocated part, its data, and another library
    private const string Smaps =
        """
        7f0000000000-7f0000100000 r--p 00000000 08:01 77  /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1
        Rss:                1024 kB
        Shared_Dirty:          0 kB
        Private_Dirty:         0 kB
        Anonymous:             0 kB
        VmFlags: rd mr mw me
        7f0000100000-7f0003000000 r-xp 00100000 08:01 77  /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1
        Rss:               46000 kB
        Shared_Dirty:          0 kB
        Private_Dirty:         0 kB
        Anonymous:             0 kB
        VmFlags: rd ex mr mw me
        7f0003000000-7f0003200000 r--p 03000000 08:01 77  /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1
        Rss:                2048 kB
        Shared_Dirty:          0 kB
        Private_Dirty:      2000 kB
        Anonymous:          2000 kB
        VmFlags: rd mr mw me ac
        7f0003200000-7f0003300000 rw-p 03200000 08:01 77  /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1
        Rss:                 100 kB
        Private_Dirty:       100 kB
        Anonymous:           100 kB
        7f0004000000-7f0004100000 r-xp 00000000 08:01 90  /usr/lib/x86_64-linux-gnu/libc.so.6
        Rss:                1300 kB
        Shared_Dirty:          0 kB
        Private_Dirty:         0 kB
        Anonymous:             0 kB
        """;

    [Fact]
    public void Only_the_compilers_unwritten_read_only_pages_are_let_go()
    {
        // Only the first two mappings qualify. The third is read-only but has 2000 kB of private
        // dirty pages, the fourth is writable, and the last fails the path predicate.
        var ranges = DriverCode.CleanRanges(Smaps.Split('\n'), path => path.Contains("libLLVM"));
        // The second item is a length, not an end: 0x7f0003000000 - 0x7f0000100000 = 0x2f00000.
        // Adjoining ranges are expected apart, not merged. The casts need unchecked because a
        // constant this large might not fit a 32-bit nint.
        Assert.Equal(
            [(unchecked((nint)0x7f0000000000L), (nint)0x100000), (unchecked((nint)0x7f0000100000L), (nint)0x2f00000)],
            ranges);
    }

    [Fact]
    public void A_figure_that_cannot_be_read_counts_as_written()
    {
        // better kept than lost
        var smaps = "7f0000000000-7f0000100000 r-xp 00000000 08:01 77  /usr/lib/libLLVM-15.so.1\nPrivate_Dirty: ? kB\n";
        // The predicate accepts any path, so the unreadable figure is the only reason left for
        // refusing this range.
        Assert.Empty(DriverCode.CleanRanges(smaps.Split('\n'), _ => true));
    }
    public static TheoryData<string, string, bool> MapsCases => new()
    {
        { "as found", "7f0000100000-7f0003000000 r-xp 00100000 08:01 77  /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1", true },
        // unloaded, and the addresses taken by the heap: never to be let go
        { "other memory there now", "7f0000100000-7f0003000000 rw-p 00000000 00:00 0", false },
        { "mapped anew at other bounds", "7f0000100000-7f0002000000 r-xp 00100000 08:01 77  /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1", false },
        { "gone", "7f0004000000-7f0004100000 r-xp 00000000 08:01 90  /usr/lib/x86_64-linux-gnu/libc.so.6", false },
    };

    /// <summary>
    /// The range found earlier ends at 0x7f0003000000. The case with other bounds ends at
    /// 0x7f0002000000, so the same library at the same start is still not enough.
    /// </summary>
    [Theory]
    [MemberData(nameof(MapsCases))]
    public void The_pages_are_let_go_only_while_the_library_is_still_where_it_was(string name, string maps, bool expected)
    {
        (nint, nint)[] found = [(unchecked((nint)0x7f0000100000L), (nint)0x2f00000)];
        Assert.True(expected == DriverCode.StillMapped(found, maps.Split('\n'), path => path.Contains("libLLVM")), name);
    }
}
