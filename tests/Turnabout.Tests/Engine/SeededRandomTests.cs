/*
 * Checks that SeededRandom gives distinct, repeatable sequences for edge-case seeds and that a
 * seed still fixes a whole deal. Draws turns a seed into an array of integers, forty by default,
 * with a new generator per call, so two calls with one seed must agree without sharing state. The
 * tests compare these arrays with each other, with System.Random and with pinned numbers. The last
 * test goes a level up and compares the text of tables dealt through TableFixture.
 */
using Turnabout.Engine.Services;
using Turnabout.Tests.Game;

namespace Turnabout.Tests.Engine;

public class SeededRandomTests
{
    private static int[] Draws(int seed, int count = 40)
    {
        var random = new SeededRandom(seed);
        // The upper bound is exclusive and drops by one per draw, from 52 at i = 0 to 13 at i =
        // 39; the modulo keeps it above 0 for counts over 52.
        return Enumerable.Range(0, count).Select(i => random.Range(0, 52 - i % 52)).ToArray();
    }

    // The old generator folded these onto each other: a seed onto its absolute value, and the ends of the range onto 0.
    public static TheoryData<int> Seeds => new() { 0, 1, -1, 2, -2, 4, -4, 161803398, -161803398, int.MaxValue, int.MinValue, int.MaxValue - 1, int.MinValue + 1 };

    [Fact]
    public void Every_seed_draws_its_own_sequence_and_the_same_one_each_time()
    {
        var seen = new Dictionary<string, int>();
        foreach (var seed in Seeds)
        {
            var draws = string.Join(',', Draws(seed));
            Assert.Equal(draws, string.Join(',', Draws(seed)));
            // TryAdd fails when an earlier seed already gave the same text, and the message then
            // looks that seed up.
            Assert.True(seen.TryAdd(draws, seed), $"seed {seed} draws what seed {seen.GetValueOrDefault(draws)} draws");
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(11)]
    [InlineData(int.MaxValue - 1)]
    public void Seeds_from_0_up_keep_the_deals_they_always_gave(int seed)
    {
        var old = new Random(seed);
        Assert.Equal(Enumerable.Range(0, 40).Select(i => old.Next(0, 52 - i % 52)), Draws(seed));
    }

    [Fact]
    public void The_other_seeds_draw_from_a_fixed_algorithm()
    {
        // Pinned (worked out apart from this code) so a seed deals the same on every machine and runtime version.
        Assert.Equal(PinnedMinusOne, Draws(-1, 12));
        Assert.Equal(PinnedMinValue, Draws(int.MinValue, 12));
    }

    private static readonly int[] PinnedMinusOne = [4, 9, 1, 48, 30, 2, 1, 11, 28, 40, 25, 5];
    private static readonly int[] PinnedMinValue = [9, 44, 19, 6, 31, 12, 24, 27, 26, 11, 9, 6];

    [Fact]
    public void Ranges_are_kept_and_every_value_comes_up()
    {
        foreach (var seed in new[] { -1, int.MaxValue, 5 })
        {
            var random = new SeededRandom(seed);
            var counts = new int[7];
            for (var i = 0; i < 7000; i++) counts[random.Range(0, 7)]++;
            // 7000 draws over 7 values average 1000 each, so the band allows 200 either way.
            Assert.All(counts, c => Assert.InRange(c, 800, 1200));
            Assert.Equal(3, random.Range(3, 3));
            Assert.Equal(int.MinValue, new SeededRandom(seed).Range(int.MinValue, int.MinValue + 1));
            for (var i = 0; i < 1000; i++)
            {
                // The span of this range does not fit in an int, so a width worked out as max -
                // min in int would overflow.
                Assert.InRange(random.Range(int.MinValue, int.MaxValue), int.MinValue, int.MaxValue - 1);
                Assert.InRange(random.Range(-2.5f, 4f), -2.5f, 4f);
            }
        }
    }

    [Fact]
    public void Seeds_that_once_dealt_alike_deal_different_tables()
    {
        static string Deal(int seed) => new TableFixture(seed).Dealt().TableText();

        var tables = new[] { 1, -1, 0, int.MaxValue, int.MinValue }.Select(Deal).ToList();
        Assert.Equal(tables.Count, tables.Distinct().Count());
        Assert.Equal(tables[1], Deal(-1));
    }
}
