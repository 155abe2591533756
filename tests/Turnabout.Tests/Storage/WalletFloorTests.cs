/*
 * Checks that the coin balance stays between 0 and int.MaxValue, whatever is stored, added or
 * taken. The first tests run on a dealt table: a GameMovements routine changes the stored balance,
 * and ticks then move the TotalCoins label towards it. The last one calls Keys.Coins directly over
 * its own store.
 */
using Turnabout.Engine;
using Turnabout.Engine.Services;
using Turnabout.Engine.Storage;
using Turnabout.Game;
using Turnabout.Tests.Game;
using static Turnabout.Game.GameMovements;

namespace Turnabout.Tests.Storage;

public class WalletFloorTests
{
    /// <summary>
    /// SetInt writes past the Coins key and its floor, which is how a negative balance gets into
    /// the store.
    /// </summary>
    private static TableFixture Wallet(int coins) => new TableFixture(setup: p => p.SetInt("Coins", coins)).Dealt();

    private static List<int> Shown(TableFixture t, int frames)
    {
        var list = new List<int>();
        for (var i = 0; i < frames; i++)
        {
            // Ticks before reading, so the first entry is the label after one frame.
            t.Tick();
            list.Add(int.Parse(t.Text("TotalCoins")));
        }
        return list;
    }

    [Fact]
    public void A_stored_negative_balance_reads_and_shows_as_0_and_is_noted_once()
    {
        var t = Wallet(-100);

        Assert.Equal("0", t.Text("TotalCoins"));
        Assert.Equal(0, t.Prefs.GetInt("Coins"));
        Assert.Equal(0, Keys.Coins.Get());
        var note = Assert.Single(t.Log.Lines, l => l.Contains("Coins"));
        Assert.Contains("-100", note);

        // a payment starts from 0, not from the old debt
        GM.StartRoutine(GM.addCoins(20));
        Assert.Equal(20, t.Prefs.GetInt("Coins"));
        Assert.Single(t.Log.Lines, l => l.Contains("Coins"));
    }

    [Fact]
    public void Taking_more_than_the_wallet_holds_leaves_0_and_the_label_stops_there()
    {
        var t = Wallet(30);

        GM.StartRoutine(GM.removeCoins(100));

        Assert.Equal(0, t.Prefs.GetInt("Coins"));
        // The store is at 0 before any tick, while the label drops one coin a frame: 29 down to 0
        // takes 30 frames, and three more show it resting there.
        Assert.Equal(Enumerable.Range(0, 30).Reverse().Concat([0, 0, 0]), Shown(t, 33));
    }

    [Fact]
    public void A_payment_into_a_full_wallet_stops_at_the_largest_balance_instead_of_wrapping_round()
    {
        // Leaves room for only 5 of the 100 coins; plain int addition would wrap to a negative
        // balance.
        var t = Wallet(int.MaxValue - 5);

        GM.StartRoutine(GM.addCoins(100));

        Assert.Equal(int.MaxValue, t.Prefs.GetInt("Coins"));
        var shown = Shown(t, 10);
        Assert.Equal(int.MaxValue, shown[^1]);
        Assert.All(shown, c => Assert.True(c > 0));
    }

    /// <summary>
    /// Negating int.MinValue as a long gives 2147483648, one more than an int can hold, so it is
    /// cut to int.MaxValue. The stored -50 counts as 0 before 20 is added, giving 20 and not 0.
    /// </summary>
    public static TheoryData<int, long, int> Sums => new()
    {
        // stored, added => stored after
        { 10, 5, 15 },
        { 10, -10, 0 },
        { 10, -11, 0 },
        { 0, long.MinValue, 0 },
        { 0, -(long)int.MinValue, int.MaxValue },
        { int.MaxValue, 1, int.MaxValue },
        { -50, 20, 20 },
    };

    [Theory]
    [MemberData(nameof(Sums))]
    public void The_wallet_key_adds_without_wrapping_and_never_holds_less_than_0(int stored, long added, int expected)
    {
        var store = new MemoryPreferences();
        _ = new Runtime(new RuntimeServices { Preferences = store, Log = new MemoryLog() });
        store.SetInt("Coins", stored);

        Assert.Equal(expected, Keys.Coins.Add(added));
        Assert.Equal(expected, store.Values["Coins"]);

        // Set has the same floor as Add.
        Keys.Coins.Set(-1);
        Assert.Equal(0, store.Values["Coins"]);
        // other keys keep any value
        Keys.Draw.Set(-1);
        Assert.Equal(-1, Keys.Draw.Get());
    }
}
