using System.Numerics;
using Turnabout.Engine;
using Turnabout.Engine.Nodes;

namespace Turnabout.Game;

/// <summary>
/// "Play a deal by number", raised over the game menu: the digits typed so far, a line that says
/// what is wrong with anything else, and the buttons to play the deal or go back.
/// </summary>
public static class DealNumberPanel
{
    public const string Name = "DealNumberPanel";
    public const string Prompt = "Type the deal's number, then press Enter.";

    public static void Build(Node canvas)
    {
        // a dimmed screen that swallows taps, so the menu below waits for the choice
        var root = Make.Image(canvas, Name, "white", new(Layout.CanvasWidth, Layout.CanvasHeight), Vector2.Zero);
        root.Require<Image>().Tint = new Vector4(0, 0, 0, 0.45f);
        root.Add(new DealEntry());
        var dialog = Make.Image(root, Name + "Dialog", "dialog-panel", new(900, 500), new(0, 20));
        Make.Label(dialog, Name + "Title", "Play a deal by number", new(700, 70), new(0, 170), 52, color: MenuPanels.Dark)
            .Require<Label>().Bold = true;
        var field = Make.Image(dialog, Name + "Field", "white", new(420, 80), new(0, 70), raycast: false);
        field.Require<Image>().Tint = new Vector4(0.16f, 0.2f, 0.24f, 0.1f);
        Make.Label(field, Name + "Digits", "_", new(400, 70), Vector2.Zero, 46, color: MenuPanels.Dark).Require<Label>().Bold = true;
        Make.Label(dialog, Name + "Note", Prompt, new(820, 40), new(0, -15), 28, color: MenuPanels.Soft);
        var play = Make.TextButton(dialog, Name + "Play", "button-blue", "Play", new(320, 96), new(170, -150), () => entry()?.submit(), 32);
        play.FindChild(play.Name + "Text")!.Require<Label>().Bold = true;
        var back = Make.TextButton(dialog, Name + "Back", "button-grey", "Cancel", new(320, 96), new(-170, -150), close, 32);
        back.FindChild(back.Name + "Text")!.Require<Label>().Bold = true;
        root.SetAsFirstSibling();
    }

    public static bool isOpen() => Tree.IsRaised(Name);

    /// <summary>Raised over the game menu, empty.</summary>
    public static void open()
    {
        entry()?.clear();
        PanelStack.raise(Name);
    }

    public static void close() => PanelStack.lower(Name);

    // ---- the keys, while the panel is up ----

    /// <summary>A key pressed while the panel is up: a character typed (letters as well, to be refused).</summary>
    public static void type(char ch) => entry()?.type(ch);

    public static void backspace() => entry()?.backspace();

    public static void submit() => entry()?.submit();

    /// <summary>A key that types, "\b" taking one back and "\n" playing: true when the panel is up and took it.</summary>
    public static bool key(char ch)
    {
        var rt = Runtime.Current;
        if (rt.Scenes.ActiveName != GameplayScene.Name || rt.Scenes.IsLoading || !isOpen()) return false;
        if (ch == '\b') backspace();
        else if (ch == '\n') submit();
        else type(ch);
        return true;
    }

    private static DealEntry? entry() => Tree.Find(Name)?.Get<DealEntry>();
}

/// <summary>The digits typed into the deal-number panel, shown as they come.</summary>
public sealed class DealEntry : Behaviour
{
    public string typed { get; private set; } = "";
    public string note { get; private set; } = DealNumberPanel.Prompt;

    public void clear() => show("", DealNumberPanel.Prompt);

    public void type(char ch)
    {
        if (ch is < '0' or > '9') { show(typed, $"\"{ch}\" is not a digit: a deal's number is digits only."); return; }
        if (typed.Length >= DealNumbers.MaxDigits) { show(typed, $"At most {DealNumbers.MaxDigits} digits."); return; }
        show(typed + ch, DealNumberPanel.Prompt);
    }

    public void backspace() => show(typed.Length > 0 ? typed[..^1] : "", DealNumberPanel.Prompt);

    /// <summary>Deals the number typed, or says why it cannot.</summary>
    public void submit()
    {
        if (!DealNumbers.TryRead(typed, out var number, out var refusal)) { show(typed, refusal); return; }
        DealNumberPanel.close();
        GameMenu.M.newGameOf(number);
    }

    private void show(string digits, string line)
    {
        typed = digits;
        note = line;
        if (Tree.Find(DealNumberPanel.Name + "Digits")?.Get<Label>() is { } d) d.Text = digits + "_";
        if (Tree.Find(DealNumberPanel.Name + "Note")?.Get<Label>() is { } n) n.Text = line;
    }
}

/// <summary>The game menu's "Deal 48213": the number of the deal on the table.</summary>
public sealed class DealLabel : Behaviour
{
    private int? shown = -1;

    protected override void Update()
    {
        var number = GameplayFunctions.table.DealNumber;
        if (number == shown) return;
        shown = number;
        Node.Require<Label>().Text = text(number);
    }

    public static string text(int? number) => number is int n ? "Deal " + n : "";
}
