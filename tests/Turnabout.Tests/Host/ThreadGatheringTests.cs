using Turnabout.Desktop.Host;

namespace Turnabout.Tests.Host;

public class ThreadGatheringTests
{
    private const long Small = 24_000;
    private const long Big = ThreadGathering.BigPixels + 1;

    private static long[] Run(long pixels, int frames) => Enumerable.Repeat(pixels, frames).ToArray();

    public static TheoryData<string, long[], bool[]> Cases => new()
    {
        // the turning title: gathered once the small frames have lasted
        { "a run of small frames", Run(Small, ThreadGathering.GatherAfter + 1),
            [.. Enumerable.Repeat(false, ThreadGathering.GatherAfter - 1), true, true] },
        // nothing changed at all is small too
        { "idle frames", Run(0, ThreadGathering.GatherAfter), [.. Enumerable.Repeat(false, ThreadGathering.GatherAfter - 1), true] },
        // the deal's first frame after the title: spread before it is drawn
        { "a big frame while gathered", [.. Run(Small, ThreadGathering.GatherAfter), Big], [.. Enumerable.Repeat(false, ThreadGathering.GatherAfter - 1), true, false] },
        // a lull in a burst of big frames does not gather them
        { "small frames between big ones", [Big, Small, Small, Big, Small], [false, false, false, false, false] },
        { "exactly the limit is small", Run(ThreadGathering.BigPixels, ThreadGathering.GatherAfter), [.. Enumerable.Repeat(false, ThreadGathering.GatherAfter - 1), true] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Threads_gather_only_after_a_run_of_small_frames(string name, long[] frames, bool[] expected)
    {
        var policy = new ThreadGathering();
        var got = frames.Select(policy.Gather).ToArray();
        Assert.True(expected.SequenceEqual(got), $"{name}: {string.Join(' ', got)}");
    }

    [Fact]
    public void A_big_frame_starts_the_count_again()
    {
        var policy = new ThreadGathering();
        for (var i = 0; i < ThreadGathering.GatherAfter; i++) policy.Gather(Small);
        Assert.False(policy.Gather(Big));
        for (var i = 0; i < ThreadGathering.GatherAfter - 1; i++) Assert.False(policy.Gather(Small));
        Assert.True(policy.Gather(Small));
    }
}
