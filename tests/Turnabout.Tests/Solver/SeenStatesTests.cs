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
}
