using Turnabout.Engine;
using Turnabout.Engine.Services;

namespace Turnabout.Game;

/// <summary>
/// Every deal comes from a whole number, and a number gives the same shuffle on every machine:
/// the shuffle draws from a generator written out here, never from the runtime's library, whose
/// sequence may change between versions. With the game type and draw mode, the number is the game.
/// </summary>
public static class DealNumbers
{
    /// <summary>The largest number a player may type: nine digits.</summary>
    public const int Largest = 999_999_999;
    public const int MaxDigits = 9;

    /// <summary>A new game's number is drawn below this: short enough to read out and type.</summary>
    public const int DrawnBelow = 1_000_000;

    /// <summary>The index of each card drawn from the deck, 52 down to 1 cards left.</summary>
    public static int[] Draws(int number)
    {
        var g = new Subtractive(number);
        var draws = new int[Turnabout.Model.Card.Count];
        for (var k = 0; k < draws.Length; k++) draws[k] = g.Below(draws.Length - k);
        return draws;
    }

    /// <summary>The shuffle of a number, as the table's deal asks for it: one index per card drawn.</summary>
    public static Func<int, int> IndexBelow(int number)
    {
        var draws = Draws(number);
        var k = 0;
        return _ => draws[k++];
    }

    /// <summary>
    /// The number for the next new deal: one asked for (typed, the day's, a replay), else in a
    /// seeded run the seed itself for its first deal (so a seed names the deal it always gave),
    /// else one drawn from the runtime's random source.
    /// </summary>
    public static int next()
    {
        var c = GameContext.Current;
        if (c.NextDeal is int asked)
        {
            c.NextDeal = null;
            return asked;
        }
        if (!c.SeedDealt && Runtime.Current.Services.Random is SeededRandom { Seed: >= 0 and <= Largest } seeded)
        {
            c.SeedDealt = true;
            return seeded.Seed!.Value;
        }
        c.SeedDealt = true;
        return Platform.Random.Range(1, DrawnBelow);
    }

    /// <summary>What the player typed, read as a deal number; or why it is not one.</summary>
    public static bool TryRead(string text, out int number, out string refusal)
    {
        number = 0;
        refusal = "";
        if (text.Length == 0) { refusal = "Type the deal's number first."; return false; }
        foreach (var ch in text)
            if (ch is < '0' or > '9') { refusal = "Digits only: a deal's number is 0 to 9 and nothing else."; return false; }
        if (text.Length > MaxDigits) { refusal = $"At most {MaxDigits} digits."; return false; }
        number = int.Parse(text, System.Globalization.CultureInfo.InvariantCulture);
        return true;
    }

    /// <summary>
    /// Knuth's subtractive generator, written out so that its sequence is ours: a number always
    /// shuffles the same. Numbers that were seeds before keep the deals those seeds gave.
    /// </summary>
    private sealed class Subtractive
    {
        private const int Big = int.MaxValue;
        private const int Start = 161803398;
        private readonly int[] state = new int[56];
        private int next, nextP = 21;

        public Subtractive(int seed)
        {
            var subtraction = seed == int.MinValue ? int.MaxValue : Math.Abs(seed);
            var mj = Start - subtraction;
            state[55] = mj;
            var mk = 1;
            var ii = 0;
            for (var i = 1; i < 55; i++)
            {
                if ((ii += 21) >= 55) ii -= 55;
                state[ii] = mk;
                mk = mj - mk;
                if (mk < 0) mk += Big;
                mj = state[ii];
            }
            for (var k = 1; k < 5; k++)
                for (var i = 1; i < 56; i++)
                {
                    var n = i + 30;
                    if (n >= 55) n -= 55;
                    state[i] -= state[1 + n];
                    if (state[i] < 0) state[i] += Big;
                }
        }

        private int Sample()
        {
            if (++next >= 56) next = 1;
            if (++nextP >= 56) nextP = 1;
            var v = state[next] - state[nextP];
            if (v == Big) v--;
            if (v < 0) v += Big;
            state[next] = v;
            return v;
        }

        /// <summary>A whole number in [0, n).</summary>
        public int Below(int n) => n <= 1 ? 0 : (int)(Sample() * (1.0 / Big) * n);
    }
}
