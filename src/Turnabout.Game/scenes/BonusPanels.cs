using System.Numerics;
using Turnabout.Engine;
using Turnabout.Engine.Nodes;

namespace Turnabout.Game;

/// <summary>The daily bonus panel and the rating prompt, for the scene that pays the bonus.</summary>
public static class BonusPanels
{
    public const string DaySprite = "bonus-day";

    private static readonly Vector4 Dark = new(0.16f, 0.2f, 0.24f, 1);
    private static readonly Vector4 Soft = new(0.35f, 0.4f, 0.45f, 1);

    /// <summary>
    /// Adds both panels as the canvas's first children, so they rest behind everything the scene
    /// draws after them; the scene must give a "BlockBackground" for the prompt.
    /// </summary>
    public static void Build(Node canvas)
    {
        BuildRatingPanel(canvas).SetAsFirstSibling();
        BuildDailyBonus(canvas).SetAsFirstSibling();
    }

    private static Node BuildDailyBonus(Node canvas)
    {
        // the panel node dims the whole page and swallows its taps; its card is drawn first
        var panel = Make.Image(canvas, "DailyBonus", "white", new(Layout.CanvasWidth, Layout.CanvasHeight), Vector2.Zero);
        panel.Require<Image>().Tint = Make.Dim;
        var bonus = panel.Add(new DailyBonus());
        Make.Image(panel, "DailyBonusCard", "panel", new(960, 680), Vector2.Zero);
        Title(panel, "DailyBonusTitle", "Daily bonus");
        Make.Label(panel, "DailyBonusText", "Each day in a row pays 5 coins more.", new(820, 44), new(0, 185), 30, color: Soft);

        // each marker has the shape of the store's item frames, whose chosen look marks a reached day;
        // the reward's pill lies over that frame's band
        for (var i = 1; i <= 5; i++)
        {
            var marker = Make.Image(panel, "DailyBonus" + i, DaySprite, new(120, 188), new(-300 + 150 * (i - 1), 30), raycast: false);
            // the last marker stands for every day from the fifth on, which all pay its coins
            Make.Label(marker, "DailyBonusDay" + i, i < 5 ? "Day " + i : "Day 5+", new(110, 36), new(0, 52), 26, color: Dark).Require<Label>().Bold = true;
            Make.Image(marker, "DailyBonusCoin" + i, "coin", new(40, 40), new(0, 6), raycast: false);
            var pill = Make.Image(marker, "DailyBonusPill" + i, "bonus-pill", new(92, 30), new(0, -71), raycast: false);
            // from the fifth day on, each day pays five more than the last
            var reward = i < 5 ? "+" + DayRule.Coins(i) : "+" + DayRule.Coins(i) + " up";
            var coins = Make.Label(pill, "DailyBonusCoins" + i, reward, new(88, 28), Vector2.Zero, 21, color: Dark).Require<Label>();
            coins.Bold = true;
            coins.FitWidth = true;
        }

        Make.Label(panel, "ConsecutiveDaysCaption", "Days in a row:", new(320, 50), new(-150, -115), 32, TextAlign.Right, Soft);
        var days = Make.Label(panel, "ConsecutiveDays", "0", new(200, 56), new(115, -115), 44, TextAlign.Left, Dark);
        days.Require<Label>().Bold = true;

        // the doubling button sits two levels below the panel, which is how its grant finds the panel
        var buttons = new Node("DailyBonusButtons", panel) { Size = new(900, 120), LocalPosition = new(0, -220, 0) };
        Make.TextButton(buttons, "DailyBonusClose", "button-green", "Collect", new(320, 96), new(-180, 0), bonus.closeDailyBonus);
        var doubling = Make.TextButton(buttons, "DoubleDailyBonusButton", "button-gold", "Double it", new(320, 96), new(180, 0));
        var doubleBonus = doubling.Add(new DoubleDailyBonus());
        doubling.Require<Button>().SetOnTap(doubleBonus.ShowRewardedVideo);
        return panel;
    }

    private static Node BuildRatingPanel(Node canvas)
    {
        var panel = Make.Image(canvas, "RatingPanel", "panel", new(960, 680), Vector2.Zero);
        var ratings = panel.Add(new Ratings());
        Title(panel, "RatingTitle", "Enjoying Turnabout?");
        Make.Label(panel, "RatingText", "A rating in the store helps other players find the game.", new(860, 44), new(0, 160), 30, color: Soft);
        Make.TextButton(panel, "RateButton", "button-green", "Rate the game", new(420, 96), new(0, 30), ratings.gotoAppStore);
        Make.TextButton(panel, "RatingLater", "button-blue", "Not now", new(300, 96), new(-170, -110), ratings.closeRating);
        Make.TextButton(panel, "RatingNever", "button-grey", "Don't ask again", new(300, 96), new(170, -110), ratings.dontAskAgain, fontSize: 32);
        return panel;
    }

    private static void Title(Node panel, string name, string text) =>
        Make.Label(panel, name, text, new(860, 90), new(0, 250), 60, color: Dark).Require<Label>().Bold = true;
}
