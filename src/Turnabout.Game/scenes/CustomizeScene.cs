/*
 * Builds the node tree of the customize scene, where the player picks or buys card backs and
 * backgrounds. Build makes the canvas and its CustomizationPage first, because the buttons made
 * afterwards are wired to that object's methods. Siblings are drawn in the order they are added,
 * so the order of calls decides what covers what: the panels go in before the backdrop, and the
 * carousel in view goes in last within its tray. CustomCatalog supplies the pages and items, and
 * the ItemLayout for each type supplies their positions. Nothing here reads what the player owns,
 * so every item is built in its locked look.
 */
using System.Numerics;
using Turnabout.Engine;
using Turnabout.Engine.Nodes;

namespace Turnabout.Game;

/// <summary>Builds the store of card backs and backgrounds: two carousels of pages over one tray, and the two panels.</summary>
public static class CustomizeScene
{
    public const string Name = SceneNames.Customize;

    /// <summary>Pages lie side by side a canvas width apart, so only the page in view is on screen.</summary>
    public const float PageSpacing = Layout.CanvasWidth;

    /// <summary>
    /// Shared by the swipe area and both arrows, so the arrows stay level with the middle of the
    /// tray when it moves.
    /// </summary>
    public const float TrayY = -30;
    public static readonly Vector2 TraySize = new(1640, 520);

    private static readonly Vector4 Dark = new(0.16f, 0.2f, 0.24f, 1);
    private static readonly Vector4 Soft = new(0.35f, 0.4f, 0.45f, 1);
    private static readonly Vector4 Gold = new(1f, 0.84f, 0.4f, 1);

    /// <summary>
    /// The order of statements is the drawing order, so moving a block changes what is hidden and
    /// what receives a tap. The movements component is made before the CustomizationPage, whose
    /// initializer needs it.
    /// </summary>
    public static void Build(Node root)
    {
        var full = new Vector2(Layout.CanvasWidth, Layout.CanvasHeight);
        var canvas = new Node("Canvas", root) { Size = full };
        canvas.Add(new AudioSource());
        var movements = canvas.Add(new GameMovements());
        var cp = canvas.Add(new CustomizationPage { movements = movements });

        // Lowered at rest, behind the opaque backdrop: hidden until raised.
        var block = Make.Image(canvas, "BlockBackground", "white", full, Vector2.Zero);
        block.Require<Image>().Tint = Make.Dim;
        // Both panels come after the dimming block, so they lie over it, and before the background
        // image, which covers them until they are raised.
        BuildAreYouSure(canvas, cp);
        BuildNotEnough(canvas, cp);
        GameplayScene.BuildLoadingScreen(canvas);

        // the store stands on the chosen table, darkened so the items stand out
        Make.Image(canvas, "BackgroundImage", Keys.Background.Get(), full, Vector2.Zero);
        // White tinted black at 0.38 alpha leaves about 62% of the background's brightness. With
        // raycast off, the veil takes no pointer events itself.
        Make.Image(canvas, "BackdropVeil", "white", full, Vector2.Zero, raycast: false).Require<Image>().Tint = new Vector4(0, 0, 0, 0.38f);
        Make.Image(canvas, "TopBarStrip", "top-bar", new(Layout.CanvasWidth, 90), new(0, Layout.TopBarY), raycast: false);

        var title = Make.Label(canvas, "CustomizeTitle", "Customize", new(700, 70), new(0, 392), 56);
        title.Require<Label>().Bold = true;
        Make.TextButton(canvas, "BackButton", "custom-back-button", "Back", new(200, 72), new(-830, 392), cp.goBack, 32)
            .FindChild("BackButtonText")!.LocalPosition = new Vector3(14, 0, 0);
        var coins = Make.TextButton(canvas, "StoreButton", "custom-coins-button", "Get coins", new(240, 72), new(820, 392), cp.openStore, 30);
        coins.FindChild("StoreButtonText")!.LocalPosition = new Vector3(22, 0, 0);

        // Card backs start pressed because their carousel is the one added last, above the cover.
        // The pressed flags here and the order of the two BuildCarousel calls must change
        // together.
        TypeButton(canvas, CustomItem.CardType, "Card backs", new(-185, 300), pressed: true, cp);
        TypeButton(canvas, CustomItem.BackgroundType, "Backgrounds", new(185, 300), pressed: false, cp);

        // The swipe node: an invisible hit area over the tray, the parent of both carousels so a
        // drag that starts on an item turns the page too. The carousel behind is hidden by the
        // tray cover between the two.
        var area = Make.Image(canvas, "CarouselArea", "white", TraySize, new(0, TrayY));
        // Alpha zero makes the area invisible while its image stays enabled, so it can still be
        // hit by the pointer.
        area.Require<Image>().Tint = new Vector4(1, 1, 1, 0);
        area.Add(new CustomizationPageSwipe());
        BuildCarousel(area, CustomItem.BackgroundType, cp);
        Make.Image(area, "CarouselCover", "custom-tray", TraySize, Vector2.Zero);
        BuildCarousel(area, CustomItem.CardType, cp);

        var previous = Make.Button(canvas, "PreviousButton", "arrow-previous", new(96, 96), new(-886, TrayY), cp.previousPage);
        // The scene opens on the first page, which has nothing before it, so this arrow starts
        // hidden and inactive.
        previous.Require<Image>().Enabled = false;
        previous.Require<Button>().Enabled = false;
        Make.Button(canvas, "NextButton", "arrow-next", new(96, 96), new(886, TrayY), cp.nextPage);

        var row = new Node("PageButtons", canvas) { Size = new(600, 70), LocalPosition = new(0, -340, 0) };
        for (var n = 1; n <= CustomCatalog.MostPages; n++)
        {
            // A for loop has one variable for all its rounds. Without this copy, every button's
            // handler would see its final value, MostPages + 1, instead of its own page.
            var page = n;
            var button = Make.Button(row, n + "Button", n == 1 ? "page-custom-button-pressed" : "page-custom-button-notpressed",
                new(64, 64), new((n - 1) * CustomizationPage.PageButtonSpacing, 0), () => CustomizationPage.CP.pageChange(page));
            // The button of the current page is switched off so it can't be tapped again. Its
            // pressed sprite already shows that state, so the usual dimming is turned off.
            button.Require<Button>().DimmedWhileOff = false;
            if (n == 1) button.Require<Button>().Enabled = false;
            var number = Make.Label(button, n + "ButtonText", n.ToString(), new(64, 64), Vector2.Zero, 30);
            number.Require<Label>().Bold = true;
        }
        Make.Label(canvas, "CustomizeHint", "Tap an item to use it or buy it. Swipe or use the arrows for more.",
            new(1400, 40), new(0, -420), 28, color: Make.Quiet);

        TopBarBuilder.Build(canvas);
    }

    /// <summary>
    /// The type string is the prefix of the sprite and node names and also the argument to
    /// typeChange, so the sprites must be named after the type. The pressed button starts disabled,
    /// as its type is already showing.
    /// </summary>
    private static void TypeButton(Node canvas, string type, string caption, Vector2 at, bool pressed, CustomizationPage cp)
    {
        var sprite = type + (pressed ? "-custom-button-pressed" : "-custom-button-notpressed");
        var button = Make.TextButton(canvas, type + "Button", sprite, caption, new(340, 84), at, () => cp.typeChange(type), 34);
        button.FindChild(type + "ButtonText")!.Require<Label>().Bold = true;
        button.Require<Button>().DimmedWhileOff = false;
        if (pressed) button.Require<Button>().Enabled = false;
    }

    // ---- carousels -------------------------------------------------------------

    /// <summary>Where an item's parts sit, for each type: thumbnail, frame, name and the bottom row.</summary>
    private sealed record ItemLayout(float[] Columns, float ThumbY, Vector2 Thumb, float FrameY, Vector2 Frame, float NameY, float RowY);

    public static readonly Vector2 CardThumb = new(189, 264);
    public static readonly Vector2 BackgroundThumb = new(448, 252);

    /// <summary>The bottom row (the price, or the frame's own "in use" band) sits this far above the frame's lower edge.</summary>
    public const float RowAboveFrameBottom = 56;

    /// <summary>
    /// Columns and ThumbY are relative to the page, the other positions to the thumbnail's centre.
    /// RowY is written out, so it must be kept in step with RowAboveFrameBottom: for cards the
    /// frame's lower edge is -55 - 470 / 2 = -290, and 56 above that is -234. Backgrounds give the
    /// same: -75 - 430 / 2 = -290.
    /// </summary>
    private static readonly ItemLayout CardItems = new([-555, -185, 185, 555], 55, CardThumb, -55, new(300, 470), -173, -234);
    private static readonly ItemLayout BackgroundItems = new([-520, 0, 520], 70, BackgroundThumb, -75, new(500, 430), -170, -234);

    private static void BuildCarousel(Node area, string type, CustomizationPage cp)
    {
        var carousel = new Node(type + "CustomCarousel", area) { Size = TraySize };
        var layout = type == CustomItem.CardType ? CardItems : BackgroundItems;
        // Items take their columns by index, so a catalogue page may hold at most four card backs
        // or three backgrounds; one more would run past the end of Columns and throw.
        var pages = CustomCatalog.Pages(type);
        for (var p = 0; p < pages.Count; p++)
        {
            // The first page sits at x = 0, in view, and the third at twice PageSpacing. Node
            // names count from 1, as the page buttons do.
            var page = new Node(type + (p + 1), carousel) { Size = TraySize, LocalPosition = new(p * PageSpacing, 0, 0) };
            for (var i = 0; i < pages[p].Count; i++)
                BuildItem(page, pages[p][i], layout, layout.Columns[i], cp);
        }
    }

    /// <summary>
    /// An item: its own image is the thumbnail (the item's sprite) and its button; first child the
    /// lock overlay with the price, then the name, last the state frame named by the item's key.
    /// </summary>
    private static void BuildItem(Node page, CustomItem item, ItemLayout l, float x, CustomizationPage cp)
    {
        // The tap first hands over type, key and price, then calls changeCustom, which takes no
        // arguments; it must stay last or it would run before this item's values are set.
        var node = Make.Button(page, item.Key + "-item", item.Key, l.Thumb, new(x, l.ThumbY), () =>
        {
            cp.changeCustomType(item.ButtonType);
            cp.changeCustomName(item.Key);
            cp.changeCustomCoins(item.Price);
            cp.changeCustom();
        });
        var card = item.Type == CustomItem.CardType;

        var lockNode = Make.Image(node, item.Key + "-lock", card ? "custom-lock-card" : "custom-lock-background", l.Thumb, Vector2.Zero, raycast: false);
        var price = Make.Image(lockNode, item.Key + "-price", "custom-price", new(170, 52), new(0, l.RowY), raycast: false);
        Make.Image(price, item.Key + "-price-coin", "coin", new(36, 36), new(-48, 0), raycast: false);
        var priceText = Make.Label(price, item.Key + "-price-text", item.Price.ToString(), new(110, 44), new(22, 0), 30, TextAlign.Center, Gold);
        priceText.Require<Label>().Bold = true;

        var name = Make.Label(node, item.Key + "-name", item.Name, new(l.Frame.X - 20, 44), new(0, l.NameY), 30);
        name.Require<Label>().Bold = true;

        // The frame's node is named by the bare key, while its siblings add a suffix. Being added
        // last, it is drawn over the lock and the name.
        Make.Image(node, item.Key, card ? "custom-card-locked" : "custom-background-locked", l.Frame, new(0, l.FrameY));
    }

    // ---- panels ----------------------------------------------------------------

    private static void BuildAreYouSure(Node canvas, CustomizationPage cp)
    {
        var panel = Make.Image(canvas, "AreYouSure", "panel", new(960, 680), Vector2.Zero);
        Make.Label(panel, "AreYouSureTitle", "Buy this card back?", new(860, 70), new(0, 262), 50, color: Dark).Require<Label>().Bold = true;
        Make.Image(panel, "AreYouSurePreview", "card-back", CustomizationPage.PreviewCardSize, new(0, 62), raycast: false);
        Make.Label(panel, "AreYouSurePreviewText", "", new(800, 50), new(0, -112), 38, color: Dark).Require<Label>().Bold = true;
        Make.Image(panel, "AreYouSureCoin", "coin", new(42, 42), new(-62, -166), raycast: false);
        var price = Make.Label(panel, "AreYouSurePrice", "0", new(260, 46), new(100, -166), 36, TextAlign.Left, Dark);
        price.Require<Label>().Bold = true;
        Make.TextButton(panel, "AreYouSureNo", "button-grey", "Cancel", new(320, 96), new(-180, -262), cp.doNotPurchase);
        Make.TextButton(panel, "AreYouSureYes", "button-green", "Buy", new(320, 96), new(180, -262), cp.purchaseCustom);
    }

    /// <summary>
    /// OK calls the same doNotPurchase as Cancel on the purchase panel, so that handler has to suit
    /// both panels. Get coins likewise shares openStore with the button at the top of the page.
    /// </summary>
    private static void BuildNotEnough(Node canvas, CustomizationPage cp)
    {
        var panel = Make.Image(canvas, "NotEnough", "panel", new(960, 680), Vector2.Zero);
        Make.Label(panel, "NotEnoughTitle", "Not enough coins", new(860, 70), new(0, 250), 54, color: Dark).Require<Label>().Bold = true;
        Make.Image(panel, "NotEnoughCoin", "coin-empty", new(150, 150), new(0, 95), raycast: false);
        Make.Label(panel, "NotEnoughText", "", new(860, 50), new(0, -35), 36, color: Dark);
        Make.Label(panel, "NotEnoughHint", "Win games or watch a video in the store to earn more.", new(860, 44), new(0, -92), 30, color: Soft);
        Make.TextButton(panel, "NotEnoughClose", "button-grey", "OK", new(320, 96), new(-180, -230), cp.doNotPurchase);
        Make.TextButton(panel, "NotEnoughStore", "button-gold", "Get coins", new(320, 96), new(180, -230), cp.openStore);
    }
}
