using System.Numerics;
using Turnabout.Engine;
using Turnabout.Engine.Nodes;
using Turnabout.Model;

namespace Turnabout.Game;

/// <summary>Builds the card table: every node the table's classes find by name, at its rest place.</summary>
public static class GameplayScene
{
    public const string Name = SceneNames.Gameplay;

    public static void Build(Node root)
    {
        // the deal shows the chosen back and background; anything not owned falls back to the defaults
        CustomCatalog.settleChoices();
        var canvas = new Node("Canvas", root) { Size = new(Layout.CanvasWidth, Layout.CanvasHeight) };
        canvas.Add(new AudioSource());
        var full = new Vector2(Layout.CanvasWidth, Layout.CanvasHeight);

        // Lowered at rest: drawn behind the table and its background, so hidden.
        var block = Make.Image(canvas, "BlockBackground", "white", full, Vector2.Zero);
        block.Require<Image>().Tint = Make.Dim;
        BuildGameEndPanel(canvas);
        BuildLoadingScreen(canvas);

        // the table with its piles and cards: the full reverse turns it as one
        var backgroundPanel = new Node("BackgroundPanel", canvas) { Size = full };
        // the background answers hits so that taps on bare table never reach the lowered panels behind it
        Make.Image(backgroundPanel, "BackgroundImage", "background", full, Vector2.Zero);
        var table = new Node("Table", backgroundPanel) { Size = full };
        table.Add(new Anchor(Vector2.Zero));
        table.Add(new TableFit()).Fit();
        Make.Image(canvas, "TopBarStrip", "top-bar", new(Layout.CanvasWidth, Layout.TopBarHeight), new(0, Layout.TopBarY));

        // before the table's own start, which hands it the shuffle when winnable deals are on
        canvas.Add(new WinnableDeals());
        var session = canvas.Add(new TableSession());
        var gpf = canvas.Add(new GameplayFunctions { session = session });
        BuildHud(canvas, gpf);

        for (var i = 1; i <= 7; i++)
        {
            var pile = Make.Image(table, PileRole.Tableau(i).NodeName, "pile-empty", Layout.CardSize, new(Layout.Column(i - 1), Layout.TableauY));
            pile.Add(new PileDrop());
            pile.Add(new PileFan());
        }
        for (var i = 1; i <= 4; i++)
        {
            var pile = Make.Image(table, PileRole.Foundation(i).NodeName, "final-pile", Layout.CardSize, new(Layout.Column(i + 2), Layout.TopRowY));
            pile.Add(new PileDrop());
        }
        var stock = Make.Button(table, PileRole.Stock.NodeName, "stock-empty", Layout.CardSize, new(Layout.Column(0), Layout.TopRowY));
        var drawPile = stock.Add(new DrawPile());
        stock.Require<Button>().SetOnTap(drawPile.drawCard);

        // The waste: three places side by side, so up to three cards show.
        var pullPile = new Node(PileRole.WasteBack.NodeName, table) { Size = Layout.CardSize, LocalPosition = new(Layout.WasteX, Layout.TopRowY, 0) };
        var pullMid = new Node(PileRole.WasteMiddle.NodeName, table) { Size = Layout.CardSize, LocalPosition = new(Layout.WasteX + Layout.WasteFan, Layout.TopRowY, 0) };
        var pullTop = new Node(PileRole.WasteFront.NodeName, table) { Size = Layout.CardSize, LocalPosition = new(Layout.WasteX + 2 * Layout.WasteFan, Layout.TopRowY, 0) };
        drawPile.Pile = stock;
        drawPile.pulltop = pullTop;
        drawPile.pullmid = pullMid;
        drawPile.pullpile = pullPile;

        // The cards start stacked on the stock; the scene start shuffles them there.
        foreach (var name in CardNames.Deck)
        {
            var card = new Node(name, stock) { Size = Layout.CardSize };
            card.Add(new Image(Sprites.Get("card-back")) { RaycastTarget = false });
            // the pointer switch next to the image: whether a card is playable is read from it constantly
            card.Add(new PointerTarget { Enabled = false });
            card.Add(new PileDrag { Enabled = false });
            card.Add(new InputGroup());
        }

        canvas.Add(new PileCompare());
        canvas.Add(new GameMovements());
        canvas.Add(new GameEndAd());
        // the one node that lives on across scenes for the ad service; later copies remove themselves
        new Node("AdSkip", canvas).Add(new DontDestroyAdSkip());
        var settings = canvas.Add(new Settings());
        var menu = canvas.Add(new GameMenu());

        var undo = Make.Button(canvas, "UndoButton", "undo-button", new(120, 120), new(830, -420));
        var undoBehaviour = undo.Add(new Undo());
        undo.Require<Button>().SetOnTap(undoBehaviour.undoMove);
        Make.Label(undo, "UndoCaption", "Undo", new(140, 30), new(0, -84), 24, color: Make.Quiet).Add(new ShownWithParent());

        var redo = Make.Button(canvas, "RedoButton", "redo-button", new(120, 120), new(690, -420));
        var redoBehaviour = redo.Add(new Redo());
        redo.Require<Button>().SetOnTap(redoBehaviour.redoMove);
        Make.Label(redo, "RedoCaption", "Redo", new(140, 30), new(0, -84), 24, color: Make.Quiet).Add(new ShownWithParent());

        var auto = Make.Button(canvas, "AutoComplete", "autocomplete-button", new(120, 120), new(830, -250));
        auto.Require<Button>().SetOnTap(() => PileCompare.PC.autocompleteCall());
        auto.Require<Image>().Enabled = false;
        auto.Require<Button>().Enabled = false;
        Make.Label(auto, "AutoCompleteCaption", "Finish", new(140, 30), new(0, -84), 24, color: Make.Quiet).Add(new ShownWithParent());

        var noMoves = canvas.Add(new NoMoveNotice());
        canvas.Add(new WinLeftNotice { noMoves = noMoves });
        var hint = canvas.Add(new Hint());
        var hintButton = Make.Button(canvas, "HintButton", "hint-button", new(120, 120), new(830, -80), hint.showHintCall);
        Make.Label(hintButton, "HintCaption", "Hint", new(140, 30), new(0, -84), 24, color: Make.Quiet);
        // the hint in words, just under the head-up display; empty between hints
        var hintWords = Make.Label(canvas, Hint.WordsName, "", new(1100, 40), new(0, Layout.TopBarY - HudFit.WordsBelow), 26, color: Make.Quiet);
        hintWords.Require<Label>().FitWidth = true;

        TopBarBuilder.Build(canvas);
        MenuPanels.Build(canvas, settings, menu);
        KeysPanel.Build(canvas);
        DealNumberPanel.Build(canvas);
        FacesPanel.Build(canvas);
        DealsPanel.Build(canvas);
        TableDirections.Build(canvas);
        if (GameReplay.claim()) ReplayControls.Build(canvas);
        // last, so it starts after the history's own start has emptied it
        new Node("GameSaver", canvas).Add(new GameSaver());
    }

    private static void BuildHud(Node canvas, GameplayFunctions gpf)
    {
        var strip = Make.Image(canvas, "HudStrip", "hud-strip", new(HudFit.Width, HudFit.Height), new(0, Layout.TopBarY), raycast: false);
        strip.Add(new HudFit());
        string[] captions = { "TIME", "MOVES", "COINS", "SCORE" };
        // the score's label is not "Score": that name belongs to the menu's best-score record
        string[] names = { "Timer", "Moves", "CoinCount", "HudScore" };
        var values = new Node[4];
        for (var i = 0; i < 4; i++)
        {
            // each counter with its caption on a node of its own, which the full reverse turns in place
            var group = new Node(names[i] + "Group", strip) { Size = new(190, 56), LocalPosition = new(-285 + 190 * i, 0, 0) };
            Make.Label(group, names[i] + "Caption", captions[i], new(90, 40), new(-45, 0), 20, TextAlign.Right, Make.Quiet);
            values[i] = Make.Label(group, names[i], "0", new(90, 40), new(50, 0), 30, TextAlign.Left);
            // a long game's clock or a big score stays within its own place in the strip
            values[i].Require<Label>().FitWidth = true;
            values[i].Require<Label>().Bold = true;
        }
        gpf.timerobject = values[0];
        gpf.movesobject = values[1];
        gpf.coincountobject = values[2];
        gpf.scoreobject = values[3];
    }

    private static void BuildGameEndPanel(Node canvas)
    {
        var panel = Make.Image(canvas, "GameEndPanel", "panel", new(960, 680), Vector2.Zero);
        // shown first in the win's own frame, which already sets 52 cards flying: uploaded ahead
        Runtime.Current.Sprites.WantSoon(panel.Require<Image>().Sprite!);
        var dark = new Vector4(0.16f, 0.2f, 0.24f, 1);
        var soft = new Vector4(0.35f, 0.4f, 0.45f, 1);
        Make.Label(panel, "GameEndTitle", "You won!", new(800, 90), new(0, 250), 64, color: dark).Require<Label>().Bold = true;
        string[] captions = { "Moves", "Time", "Coins", "Score" };
        string[] names = { "FinalMoves", "FinalTime", "FinalCoins", "FinalScore" };
        for (var i = 0; i < 4; i++)
        {
            var y = 150 - 62 * i;
            Make.Label(panel, names[i] + "Caption", captions[i], new(300, 56), new(-170, y), 36, TextAlign.Left, soft);
            var value = Make.Label(panel, names[i], "0", new(300, 56), new(170, y), 40, TextAlign.Right, dark);
            value.Require<Label>().Bold = true;
        }
        Make.TextButton(panel, "GameEndNewGame", "button-green", "New game", new(320, 96), new(-180, -140),
            () => GameMenu.M.startNewGame());
        Make.TextButton(panel, "GameEndReplay", "button-blue", "Replay", new(320, 96), new(180, -140),
            () => GameMenu.M.replayGameMenuButton());
        Make.TextButton(panel, "GameEndHome", "button-grey", "Home", new(320, 96), new(-180, -255),
            () => GameMenu.M.goHomeEndGame());
        Make.TextButton(panel, "GameEndDoubleCoins", "button-gold", "Double coins", new(320, 96), new(180, -255),
            () => VideoOffer.watch(VideoOffer.GameEnd)).Add(new DoubleCoinsAd());
        var watch = Make.TextButton(panel, "GameEndWatch", "button-blue", "Watch the game", new(250, 64), new(330, 262),
            () => { if (Records.Current.of(Keys.GameType.Get(), Keys.Draw.Get()).Games is [{ } last, ..]) GameReplay.start(last); }, 24);
        watch.Add(new WatchOffer());
        watch.FindChild("GameEndWatchText")!.Add(new ShownWithParent());
    }

    /// <summary>The loading screen every scene that starts a scene change carries.</summary>
    public static void BuildLoadingScreen(Node canvas)
    {
        var screen = Make.Image(canvas, "LoadingScreen", "white", new(Layout.CanvasWidth, Layout.CanvasHeight), Vector2.Zero);
        screen.Require<Image>().Tint = new Vector4(0.03f, 0.09f, 0.06f, 1);
        Make.Image(screen, "RotateCard", "card-back", Layout.CardSize * 1.4f, new(0, 40), raycast: false);
        Make.Label(screen, "LoadingText", "Loading…", new(400, 60), new(0, -120), 36, color: Make.Quiet);
    }
}
