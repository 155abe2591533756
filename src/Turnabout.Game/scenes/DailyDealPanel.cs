/*
 * Builds a dialog with one row for each entry of Keys.GameTypes and refills its text whenever it
 * is opened. Build makes the date, deal and best-result labels empty; open finds the panel, lets
 * DailyDealView write them, and then shows it. The two classes meet only through node names made
 * of Name, a suffix and the game type, so a suffix changed in Build has to change in fill as well.
 */
using System.Globalization;
using System.Numerics;
using Turnabout.Engine;
using Turnabout.Engine.Nodes;

namespace Turnabout.Game;

/// <summary>
/// The home page's deal of the day: today's deal of each game type, the same for every player
/// on this date, with the best win of it kept, and the way to play it.
/// </summary>
public static class DailyDealPanel
{
    public const string Name = "DailyDealPanel";

    public static void Build(Node canvas, HomePage home)
    {
        var root = Make.Image(canvas, Name, "dialog-panel", new(1240, 640), Vector2.Zero);
        root.Add(new DailyDealView());
        Make.Label(root, Name + "Title", "Deal of the day", new(800, 70), new(0, 250), 50, color: MenuPanels.Dark).Require<Label>().Bold = true;
        Make.Label(root, Name + "Date", "", new(800, 40), new(0, 195), 28, color: MenuPanels.Soft);
        Make.Button(root, Name + "Close", "close-button", new(64, 64), new(570, 270), close);
        for (var i = 0; i < Keys.GameTypes.Count; i++)
        {
            // Declared inside the loop, so each Play button's handler keeps its own type.
            var type = Keys.GameTypes[i];
            // Rows step down by 130 from 90: 90, -40, -170. A fourth, at -300, would push its
            // 80-high button past the panel's lower edge at -320.
            var y = 90 - 130 * i;
            Make.Label(root, Name + "Type" + type, TopBar.titleOf(type), new(360, 50), new(-390, y + 18), 34, TextAlign.Left, MenuPanels.Dark)
                .Require<Label>().Bold = true;
            Make.Label(root, Name + "Deal" + type, "", new(360, 40), new(-390, y - 26), 28, TextAlign.Left, MenuPanels.Soft);
            Make.Label(root, Name + "Best" + type, "", new(420, 80), new(60, y), 26, TextAlign.Left, MenuPanels.Soft);
            var play = Make.TextButton(root, Name + "Play" + type, "button-green", "Play", new(200, 80), new(470, y), () =>
            {
                close();
                // Worked out at the tap, and set before loadGame so the chosen deal is in place
                // when loading starts.
                GameContext.Current.NextDeal = DealOfTheDay.today(type);
                home.loadGame(type);
            }, 32);
            play.FindChild(play.Name + "Text")!.Require<Label>().Bold = true;
        }
        // First among its siblings, the panel is drawn behind the background and so stays hidden
        // until opened.
        root.SetAsFirstSibling();
    }

    public static void open()
    {
        // Does nothing in a scene that has no such panel.
        if (Tree.Find(Name) is not { } panel) return;
        panel.Require<DailyDealView>().fill();
        PanelStack.open(panel);
    }

    public static void close() => PanelStack.close(Name);
}

/// <summary>Fills the deal-of-the-day panel for today.</summary>
public sealed class DailyDealView : Behaviour
{
    public void fill()
    {
        // The date is read once, so the heading, deal numbers and best results all speak of the
        // same day.
        var today = DateOnly.FromDateTime(Platform.Clock.Now);
        set(DailyDealPanel.Name + "Date", today.ToString("dddd d MMMM yyyy", CultureInfo.InvariantCulture));
        foreach (var type in Keys.GameTypes)
        {
            var number = DealOfTheDay.number(type, today);
            // Any stored value other than 3 counts as draw one.
            var draw = Keys.Draw.Get() == 3 ? 3 : 1;
            set(DailyDealPanel.Name + "Deal" + type, $"Deal {number}, draw {draw}");
            var best = Records.Current.dailyBest(type, today);
            set(DailyDealPanel.Name + "Best" + type, best == null ? "Not won yet today."
                : $"Best today: {best.Score} points,\n{best.Moves} moves in {TopBar.timeText(best.Seconds)}");
        }
    }

    private static void set(string name, string text)
    {
        // A missing node or label is skipped silently.
        if (Tree.Find(name)?.Get<Label>() is { } label) label.Text = text;
    }
}
