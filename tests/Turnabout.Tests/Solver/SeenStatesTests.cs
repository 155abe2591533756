using Turnabout.Solver;

namespace Turnabout.Tests.Solver;

public class SeenStatesTests
{
    // keys whose home slot is the same (bits 20 and up) or next to it, so they share one probe run
    private static ulong At(uint slot, uint n) => (ulong)slot << 20 | n;

    public static TheoryData<int[]> Removals() => new()
    {
        // the first, a middle and the last key of one run
        new[] { 0 }, new[] { 2 }, new[] { 4 },
        // all but one, and every one
        new[] { 0, 1, 2, 3 }, new[] { 0, 1, 2, 3, 4, 5, 6 },
    };

    [Theory]
    [MemberData(nameof(Removals))]
    public void A_removed_key_is_new_again_and_the_keys_after_it_in_its_run_are_still_found(int[] removed)
    {
        // a run that wraps past the table's end: slots 65534, 65535, 0, 1 …
        ulong[] keys = [At(65534, 1), At(65534, 2), At(65535, 3), At(65534, 4), At(0, 5), At(1, 6), At(65535, 7)];
        var seen = new SeenStates(1 << 20);
        foreach (var k in keys) Assert.True(seen.Add(k));

        foreach (var i in removed) seen.Remove(keys[i]);

        for (var i = 0; i < keys.Length; i++)
            if (!removed.Contains(i)) Assert.False(seen.Add(keys[i]), $"key {i} lost");
        foreach (var i in removed) Assert.True(seen.Add(keys[i]), $"key {i} still there");
    }

    [Fact]
    public void A_seen_key_says_what_is_known_of_it_and_keeps_that_when_the_table_grows()
    {
        var seen = new SeenStates(64L << 20);
        // enough keys to grow the table past its first size several times
        const int n = 200_000;
        static ulong Key(int i) => (ulong)i * 0x9e3779b97f4a7c15UL;
        static int MarkOf(int i) => i % 3 == 0 ? SeenStates.Dead : i % 3 == 1 ? SeenStates.Pending : SeenStates.Open;
        for (var i = 0; i < n; i++)
        {
            Assert.True(seen.Add(Key(i), out var was));
            Assert.Equal(SeenStates.Absent, was);
            if (MarkOf(i) != SeenStates.Open) seen.Mark(Key(i), MarkOf(i));
        }

        for (var i = 0; i < n; i += 997)
        {
            Assert.False(seen.Add(Key(i), out var was));
            Assert.Equal(MarkOf(i), was);
            Assert.Equal(MarkOf(i), seen.Find(Key(i)));
        }
        // a key told apart from a kept one only by its top two bits is the same state
        Assert.Equal(MarkOf(3), seen.Find(Key(3) ^ 3UL << 62));
        Assert.Equal(SeenStates.Absent, seen.Find(Key(n)));
        Assert.Equal(n, seen.Count);
    }
}
