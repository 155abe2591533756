using System.Numerics;
using Turnabout.Engine;
using Turnabout.Engine.Nodes;

namespace Turnabout.Game;

/// <summary>The store of card backs and backgrounds: two carousels of pages, buying and choosing.</summary>
public sealed class CustomizationPage : Behaviour
{
    /// <summary>The scene's movements object, which slides the carousels; the scene hands it over.</summary>
    public GameMovements movements = null!;

    public static CustomizationPage CP { get => GameContext.Current.Get<CustomizationPage>()!; set => GameContext.Current.Set(value); }

    public string pageType = CustomItem.CardType;
    public int pageNum = 1;
    public int coinTemp;
    public string customTemp = CustomCatalog.DefaultCardBack;
    public string customTypeTemp = "Cards";

    private const string Pressed = "page-custom-button-pressed";
    private const string NotPressed = "page-custom-button-notpressed";

    protected override void Start()
    {
        CP = this;
        Tree.Get("CardCustomCarousel").SetAsLastSibling();
        pageType = CustomItem.CardType;
        pageNum = 1;
        coinTemp = 0;
        customTemp = CustomCatalog.DefaultCardBack;
        customTypeTemp = "Cards";
        foreach (var item in CustomCatalog.FreeItems) Keys.Unlocked(item).Set(1);
        showPageButtons();
        changeButtonBackgrounds();
    }

    public void changeCustomType(string type) => customTypeTemp = type;
    public void changeCustomName(string name) => customTemp = name;
    public void changeCustomCoins(int coins) => coinTemp = coins;

    /// <summary>A tap on an item: choose it when owned, else offer it or say coins are short.</summary>
    public void changeCustom()
    {
        if (Keys.Unlocked(customTemp).Get() == 1)
        {
            choose();
        }
        else if (Keys.Coins.Get() < coinTemp)
        {
            showNotEnough();
        }
        else
        {
            var preview = Tree.Get("AreYouSurePreview");
            preview.Require<Image>().Sprite = Sprites.Get(customTemp);
            // a card back is shown upright, a background as the table it covers
            preview.Size = isCard ? PreviewCardSize : PreviewBackgroundSize;
            Tree.Get("AreYouSurePreviewText").Require<Label>().Text = Tree.Get(customTemp + "-name").Require<Label>().Text;
            Tree.Get("AreYouSureTitle").Require<Label>().Text = isCard ? "Buy this card back?" : "Buy this background?";
            Tree.Get("AreYouSurePrice").Require<Label>().Text = coinTemp + " coins";
            PanelStack.open("AreYouSure");
        }
        changeButtonBackgrounds();
    }

    public static readonly Vector2 PreviewCardSize = new(189, 264);
    public static readonly Vector2 PreviewBackgroundSize = new(448, 252);

    private bool isCard => customTypeTemp == "Cards";

    private void choose()
    {
        if (isCard) Keys.CardType.Set(customTemp);
        else
        {
            Keys.Background.Set(customTemp);
            // the store stands on the chosen table, so a new background shows at once
            if (Tree.Find("BackgroundImage") is { } backdrop) backdrop.Require<Image>().Sprite = Sprites.Get(customTemp);
        }
    }

    private void showNotEnough()
    {
        var wallet = Math.Max(Keys.Coins.Get(), 0);
        Tree.Get("NotEnoughText").Require<Label>().Text =
            $"This costs {coinTemp} coins and you have {wallet}.";
        PanelStack.open("NotEnough");
    }

    /// <summary>The confirmation's yes: pay, own and choose the item.</summary>
    public void purchaseCustom()
    {
        PanelStack.close("AreYouSure");
        var owned = Keys.Unlocked(customTemp).Get() == 1;
        if (!owned && Keys.Coins.Get() < coinTemp)
        {
            // the wallet changed since the offer: take nothing, say so
            showNotEnough();
            changeButtonBackgrounds();
            return;
        }
        Keys.Unlocked(customTemp).Set(1);
        // already owned (a second tap): choose it, charge nothing
        if (!owned) StartRoutine(movements.removeCoins(coinTemp));
        choose();
        changeButtonBackgrounds();
    }

    /// <summary>The no or close button of both panels.</summary>
    public void doNotPurchase()
    {
        PanelStack.close("AreYouSure");
        PanelStack.lower("NotEnough");
    }

    /// <summary>The type buttons: switch carousels, the one left behind back on page 1.</summary>
    public void typeChange(string nextType)
    {
        if (nextType == pageType) return;
        Tree.Get(nextType + "Button").Require<Button>().Enabled = false;
        Tree.Get(pageType + "Button").Require<Button>().Enabled = true;
        Tree.Get(nextType + "Button").Require<Image>().Sprite = Sprites.Get(nextType + "-custom-button-pressed");
        Tree.Get(pageType + "Button").Require<Image>().Sprite = Sprites.Get(pageType + "-custom-button-notpressed");
        setPageButton(pageNum, pressed: false);
        Tree.Get(pageType + "CustomCarousel").SetAsFirstSibling();
        Tree.Get(nextType + "CustomCarousel").SetAsLastSibling();
        movements.resetCarousel(pageType, 1);
        pageType = nextType;
        pageNum = 1;
        // the new carousel rests on page 1 too: it was left there, and no slide of it may still run
        movements.resetCarousel(pageType, 1);
        showPageButtons();
        setPageButton(pageNum, pressed: true);
        hideButtonCheck();
    }

    /// <summary>A page button: slide to its page.</summary>
    public void pageChange(int nextNum)
    {
        if (nextNum == pageNum || !pageExists(nextNum)) return;
        setPageButton(nextNum, pressed: true);
        setPageButton(pageNum, pressed: false);
        movements.carouselSwipeCall(pageType, nextNum);
        pageNum = nextNum;
        hideButtonCheck();
    }

    public void nextPage() => turnTo(pageNum + 1);

    public void previousPage() => turnTo(pageNum - 1);

    private void turnTo(int page)
    {
        if (!pageExists(page)) return;
        setPageButton(pageNum, pressed: false);
        pageNum = page;
        setPageButton(pageNum, pressed: true);
        movements.carouselSwipeCall(pageType, pageNum);
        hideButtonCheck();
    }

    private bool pageExists(int page) => page >= 1 && Tree.Find(pageType + page) != null;

    /// <summary>The page in view's button is switched off and shown pressed; the others answer taps.</summary>
    private static void setPageButton(int page, bool pressed)
    {
        var node = Tree.Get(page + "Button");
        node.Require<Button>().Enabled = !pressed;
        node.Require<Image>().Sprite = Sprites.Get(pressed ? Pressed : NotPressed);
    }

    /// <summary>The shared row shows a button only for the pages the carousel in front has.</summary>
    private void showPageButtons()
    {
        var row = Tree.Get("PageButtons");
        var shown = new List<Node>();
        foreach (var button in row.Children)
        {
            var page = int.Parse(button.Name[..^"Button".Length]);
            var exists = pageExists(page);
            button.SetActive(exists);
            if (exists) shown.Add(button);
        }
        // the row stays centred however many pages it shows
        for (var i = 0; i < shown.Count; i++)
        {
            var p = shown[i].LocalPosition;
            shown[i].LocalPosition = new Vector3((i - (shown.Count - 1) / 2f) * PageButtonSpacing, p.Y, p.Z);
        }
    }

    public const float PageButtonSpacing = 84;

    /// <summary>The previous arrow shows unless on page 1; the next one while a next page exists.</summary>
    public void hideButtonCheck()
    {
        var previous = Tree.Get("PreviousButton");
        var on = pageNum != 1;
        previous.Require<Image>().Enabled = on;
        previous.Require<Button>().Enabled = on;
        var next = Tree.Get("NextButton");
        var more = Tree.Find(pageType + (pageNum + 1)) != null;
        next.Require<Image>().Enabled = more;
        next.Require<Button>().Enabled = more;
    }

    /// <summary>Shows every item of both carousels as chosen, owned or locked.</summary>
    public void changeButtonBackgrounds()
    {
        redraw("CardCustomCarousel", Keys.CardType.Get(), "custom-card");
        redraw("BackgroundCustomCarousel", Keys.Background.Get(), "custom-background");
    }

    private static void redraw(string carousel, string chosen, string stem)
    {
        foreach (var page in Tree.Get(carousel).Children)
            foreach (var item in page.Children)
            {
                var frame = item.LastChild!;
                var locked = item.GetChild(0);
                var image = frame.Require<Image>();
                if (chosen == frame.Name)
                {
                    image.Sprite = Sprites.Get(stem + "-selected");
                    locked.SetActive(false);
                }
                else if (Keys.Unlocked(frame.Name).Get() == 1)
                {
                    image.Sprite = Sprites.Get(stem + "-unlocked");
                    locked.SetActive(false);
                }
                else
                {
                    image.Sprite = Sprites.Get(stem + "-locked");
                }
            }
    }

    /// <summary>To the coin store, behind the loading screen.</summary>
    public void openStore() => SceneChange.Start(this, SceneNames.Store);

    /// <summary>Back to where the player came from (the table or the home page), behind the loading screen.</summary>
    public void goBack() => SceneChange.Start(this, SceneTrail.BackFrom(SceneNames.Customize));
}
