using System.Globalization;
using System.Numerics;
using Turnabout.Engine;
using Turnabout.Engine.Nodes;

namespace Turnabout.Game;

/// <summary>
/// The records shown beside the statistics: the win rate (of the statistics' own games played
/// and won), the current and longest winning streak; and Reset's question, which says what goes.
/// </summary>
public static class RecordsView
{
    public const string WinRate = "StatsWinRate";
    public const string Streak = "StatsStreak";
    public const string Longest = "StatsLongest";
    public const string ResetQuestion = "StatsResetQuestion";

    public static void fill(string type, Func<int, string> suffix) => fill(type, [1, 3], suffix);

    /// <summary>The three figures of each draw mode given, into labels named by the row and <paramref name="suffix"/>.</summary>
    public static void fill(string type, int[] draws, Func<int, string> suffix)
    {
        foreach (var draw in draws)
        {
            var m = Records.Current.of(type, draw);
            set(WinRate + suffix(draw), rate(Keys.Stat(type, Keys.GamesDraw, draw).Get(), Keys.Stat(type, Keys.PlayedDraw, draw).Get()));
            set(Streak + suffix(draw), m.Streak.ToString(CultureInfo.InvariantCulture));
            set(Longest + suffix(draw), m.Longest.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Won of played as a whole percentage; a dash before any game.</summary>
    public static string rate(int won, int played) =>
        played <= 0 ? "–" : ((int)Math.Round(100.0 * Math.Min(won, played) / played, MidpointRounding.AwayFromZero)).ToString(CultureInfo.InvariantCulture) + "%";

    private static void set(string name, string text)
    {
        if (Tree.Find(name)?.Get<Label>() is { } label) label.Text = text;
    }

    // ---- Reset's question ----

    public static void BuildResetQuestion(Node panel)
    {
        var root = Make.Image(panel, ResetQuestion, "white", new(960, 680), Vector2.Zero);
        root.Require<Image>().Tint = new Vector4(0.96f, 0.96f, 0.95f, 0.97f);
        Make.Label(root, ResetQuestion + "Title", "Reset these records?", new(800, 70), new(0, 170), 46, color: Make.Ink)
            .Require<Label>().Bold = true;
        Make.Label(root, ResetQuestion + "Body", "", new(820, 200), new(0, 30), 28, color: Make.SoftInk);
        Make.TextButton(root, ResetQuestion + "Yes", "button-grey", "Reset", new(300, 90), new(170, -200), () =>
        {
            closeReset();
            TopBar.Live?.resetStats();
        }, 36);
        Make.TextButton(root, ResetQuestion + "No", "button-green", "Keep them", new(300, 90), new(-170, -200), closeReset, 36);
        // a child of the statistics panel, so it goes where the panel goes; inactive until asked
        root.SetActive(false);
    }

    public static bool resetAsked() => Tree.Find(ResetQuestion) != null;

    public static void closeReset() => Tree.Find(ResetQuestion)?.SetActive(false);

    public static void askReset(string type)
    {
        if (Tree.Find("StatsBackgroundPanel")?.FindChild(ResetQuestion) is not { } q) return;
        q.SetActive(true);
        q.SetAsLastSibling();
        set(ResetQuestion + "Body",
            $"Everything kept for {TopBar.titleOf(type)}, draw 1 and draw 3, goes:\n" +
            "games played and won, best score, fastest win, fewest moves,\n" +
            "the win rate, both streaks, the last games and the day's best.\nThe other game types keep theirs.");

    }
}
