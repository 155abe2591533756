using System.Numerics;
using System.Text.Json;
using Turnabout.EndToEnd.Driver;
using Xunit.Abstractions;

namespace Turnabout.EndToEnd;

/// <summary>Coins won at the table buy a card back in the store, and the next deal is dealt in it.</summary>
public class StoreTests
{
    // the middle of a card, clear of its border and corner marks
    private static readonly Vector2 StockMiddle = new(80, 120);

    private readonly ITestOutputHelper output;
    public StoreTests(ITestOutputHelper output) { this.output = output; }

    private const string Back = "card-back-green";
    private const int Price = 100;

    private static readonly Vector2 MenuButton = new(-900, 495);
    private static readonly Vector2 MenuCustomize = new(-270, -315);
    private static readonly Vector2 MenuCorner = new(-500, 350);
    private static readonly Vector2 NewGame = new(-180, -140);
    // the green back's thumbnail on the first page, the confirmation's yes, the store's back button
    private static readonly Vector2 Item = new(185, 25);
    private static readonly Vector2 Buy = new(180, -262);
    private static readonly Vector2 BackButton = new(-830, 392);
    // the store's tray is dark where the table is felt; the confirmation's panel is light
    private static readonly Vector2 TrayEdge = new(0, -270);
    private static readonly Vector2 PanelCorner = new(-400, 250);

    [SkippableFact]
    public void Coins_won_buy_a_card_back_that_the_next_deal_shows()
    {
        // one coin short of the back: only the win pays for it
        using var s = GameSession.Start(output, seed: 2, ints: new Dictionary<string, int> { ["Coins"] = Price - 1 },
            extra: ["--deal", "finish"]);
        s.WaitForLine(0, "staged");
        s.WaitForRest();
        ClickUntil(s, GameSession.AutoCompleteButton, () => s.StoredInt("NumberReverseGamesDraw1") == 1, "the win recorded");
        s.WaitForRest();
        var wallet = s.StoredInt("Coins");
        Assert.True(wallet >= Price, $"the win left {wallet} coins");

        var log = new StateLogReader(Path.Combine(s.Folder, "state.log"));
        var lines = log.Read().Count;
        ClickUntil(s, NewGame, () => log.Read().Skip(lines).Any(l => l.Kind == "dealt"), "a new deal");
        s.WaitForRest();
        var before = s.MeanColour(GameSession.Stock, StockMiddle);
        Assert.True(before.X > before.Y + 40, $"the default back is red, not {before}");

        ClickUntil(s, MenuButton, () => s.BrightnessAt(MenuCorner) > 200, "the game menu open");
        s.WaitForRest();
        ClickUntil(s, MenuCustomize, () => s.BrightnessAt(TrayEdge) < 45, "the store of backs open");
        s.WaitForRest();

        ClickUntil(s, Item, () => s.BrightnessAt(PanelCorner) > 200, "the purchase offered");
        ClickUntil(s, Buy, () => StoredString(s, "CardType") == Back, "the back chosen");
        s.Eventually(wallet - Price, () => s.StoredInt("Coins"));
        s.Eventually(1, () => s.StoredInt(Back + "-unlocked"));
        s.WaitUntil(() => s.BrightnessAt(PanelCorner) < 120, "the offer closed");

        lines = log.Read().Count;
        ClickUntil(s, BackButton, () => log.Read().Skip(lines).Any(l => l.Kind == "dealt"), "the table dealt again");
        var dealt = log.Read().Skip(lines).First(l => l.Kind == "dealt");
        Assert.Equal(24, dealt["DrawPile"].Count);
        s.WaitForRest();
        var after = s.MeanColour(GameSession.Stock, StockMiddle);
        Assert.True(after.Y > after.X + 20, $"the stock shows the green back, not {after}");
        output.WriteLine($"won {wallet - Price + 1} coins; stock {before} before, {after} after");
    }

    /// <summary>
    /// Clicks and waits for what the click does; on a machine under heavy load a click can come
    /// to nothing, so one that shows no effect for a while is made again (each of these is safe
    /// to repeat: the panels it opens stay open, the scene change runs once).
    /// </summary>
    private static void ClickUntil(GameSession s, Vector2 at, Func<bool> done, string what)
    {
        for (var attempt = 1; attempt <= 3; attempt++)
        {
            s.ClickOnly(at);
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(20))
            {
                if (done()) return;
                Thread.Sleep(30);
            }
            s.Repeated($"{what}: no effect after click {attempt}");
        }
        s.WaitUntil(done, what);
    }

    private static string StoredString(GameSession s, string key)
    {
        var path = Path.Combine(s.DataDir, "preferences.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.TryGetProperty("strings", out var strings) && strings.TryGetProperty(key, out var v) ? v.GetString() ?? "" : "";
    }
}
