using System.Numerics;
using Turnabout.Engine;
using Turnabout.Engine.Nodes;

namespace Turnabout.Game;

/// <summary>Builds the coin store: falling coins behind the extra-coins offer, and a way back.</summary>
public static class StoreScene
{
    public const string Name = SceneNames.Store;

    private static readonly Vector4 Gold = new(1f, 0.84f, 0.4f, 1);

    /// <summary>Coins start this high, and across half this width to the left and all of it to the right.</summary>
    public static readonly Vector2 DropArea = new(1280, 620);

    public static void Build(Node root)
    {
        var full = new Vector2(Layout.CanvasWidth, Layout.CanvasHeight);
        var canvas = new Node("Canvas", root) { Size = full };
        canvas.Add(new AudioSource());
        var movements = canvas.Add(new GameMovements());
        var page = canvas.Add(new StorePage { movements = movements });

        var block = Make.Image(canvas, "BlockBackground", "white", full, Vector2.Zero);
        block.Require<Image>().Tint = Make.Dim;
        GameplayScene.BuildLoadingScreen(canvas);

        // Copies of the coin start at the drop area's height, just above the top edge, across a
        // span its width sets, and fall behind everything else on the background. The template
        // rests out of sight.
        var backgroundPanel = Make.Image(canvas, "BackgroundPanel", "store-background", full, Vector2.Zero);
        var area = new Node("DropArea", backgroundPanel) { Size = DropArea };
        var holder = new Node("DropCoinHolder", area) { Size = new(80, 80) };
        Make.Image(holder, "DropCoin", "coin", new(72, 72), new(0, Layout.CanvasHeight * 2), raycast: false);
        Make.Image(canvas, "TopBarStrip", "top-bar", new(Layout.CanvasWidth, 90), new(0, Layout.TopBarY), raycast: false);

        var title = Make.Label(canvas, "StoreTitle", "Coin Store", new(800, 80), new(0, 360), 64);
        title.Require<Label>().Bold = true;
        Make.Label(canvas, "StoreSubtitle", "Spend coins on card backs and table backgrounds.", new(1200, 44), new(0, 292), 32, color: Make.Quiet);
        Make.TextButton(canvas, "StoreBackButton", "custom-back-button", "Back", new(200, 72), new(-830, 392), page.goBack, 32)
            .FindChild("StoreBackButtonText")!.LocalPosition = new Vector3(14, 0, 0);

        var offer = Make.Image(canvas, "StoreOffer", "store-offer", new(760, 440), new(0, -40));
        Make.Label(offer, "StoreOfferTitle", "Watch a short video", new(700, 56), new(0, 150), 42).Require<Label>().Bold = true;
        Make.Label(offer, "StoreOfferAmount", "+50 coins", new(700, 80), new(0, 72), 66, color: Gold).Require<Label>().Bold = true;

        // the countdown label is the button's first child; the caption shows while it is off
        var button = Make.Button(offer, "ExtraCoinsButton", "extra-coin-button", new(260, 96), new(0, -50));
        var time = Make.Label(button, "ExtraCoinsTime", "", new(150, 60), new(34, 0), 36);
        time.Require<Label>().Bold = true;
        time.Require<Label>().Enabled = false;
        var caption = Make.Label(button, "ExtraCoinsCaption", "Watch", new(150, 60), new(34, 0), 36);
        caption.Require<Label>().Bold = true;
        caption.Add(new HiddenWhileShown(time.Require<Label>()));
        var extraCoins = button.Add(new ExtraCoinsAd());
        button.Require<Button>().SetOnTap(extraCoins.ShowRewardedVideo);
        Make.Label(offer, "ExtraCoinsNote", "One video every hour.", new(700, 40), new(0, -150), 28, color: Make.Quiet);

        TopBarBuilder.Build(canvas);
    }
}
