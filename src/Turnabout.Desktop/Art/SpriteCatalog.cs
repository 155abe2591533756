/*
 * Lists the sprites the program can draw, each with a name, a size in canvas units, a resolution,
 * a mipmap flag and the delegate that paints it. Building the list paints nothing: the delegates
 * are stored for a caller to run on a canvas later. The list is built once by the static
 * initialisers and then indexed by name. Build adds its own entries and lends its local Add to
 * AddStore, so both sets pass through the same resolution caps. SpriteCache.Fingerprint hashes
 * name, size, resolution and mipmap flag in list order, so changing any of these, order included,
 * makes an existing cache file stale.
 */
using System.Numerics;

namespace Turnabout.Desktop.Art;

/// <summary>Every sprite the scenes ask for, by name.</summary>
internal static class SpriteCatalog
{
    /// <summary>
    /// Indexed by rank less one: "ace" at 0 is rank 1, "king" at 12 is rank 13. Static initialisers
    /// run in textual order and Build reads this array, so it has to stay above All; below it,
    /// Build would meet a null.
    /// </summary>
    public static readonly string[] RankWords =
        { "ace", "two", "three", "four", "five", "six", "seven", "eight", "nine", "ten", "jack", "queen", "king" };

    /// <summary>
    /// Pairs the word used in a sprite's name with the suit handed to the drawing code, so the
    /// names do not hang on how the enum is spelled. Like RankWords, it must be declared before
    /// All.
    /// </summary>
    public static readonly (string word, Suit suit)[] SuitWords =
        { ("spades", Suit.Spades), ("clubs", Suit.Clubs), ("hearts", Suit.Hearts), ("diamonds", Suit.Diamonds) };

    /// <summary>The finest a sprite is drawn, in texels per canvas unit.</summary>
    public const float MaxPixelsPerUnit = 1f;

    /// <summary>
    /// Cards (and what lies where a card lies) are finer: the table grows them to fill the window,
    /// to about 1.4 times their layout size on a 1080-high canvas, and a card drawn coarser would be
    /// shown stretched and soft.
    /// </summary>
    public const float CardPixelsPerUnit = 1.5f;

    /// <summary>
    /// Build runs once, while the type is being initialised, and the same list is returned on later
    /// reads. An exception thrown in there would surface as a TypeInitializationException at the
    /// first use of the class.
    /// </summary>
    public static IReadOnlyList<SpriteEntry> All { get; } = Build();

    /// <summary>
    /// Must stay below All, which it reads while initialising. Names are compared ordinally, so
    /// case counts, and two entries of one name make ToDictionary throw, which leaves the whole
    /// class unusable rather than letting one sprite hide the other.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, SpriteEntry> ByName =
        All.ToDictionary(s => s.Name, StringComparer.Ordinal);

    /// <summary>
    /// Returns the entries in the order of the Add calls. Names are not checked for duplicates
    /// here; that comes out when ByName is built.
    /// </summary>
    private static List<SpriteEntry> Build()
    {
        var list = new List<SpriteEntry>();
        var card = new Vector2(CardArt.W, CardArt.H);
        // Cards and small icons are mipmapped: the default window shows them at two thirds of
        // their canvas size, and a small one at far less.
        // Nothing is drawn finer than the canvas: a window the canvas's size shows it texel for
        // texel, and the default window shows two thirds of it.
        void Add(string name, float w, float h, float scale, Action<Canvas> draw, bool mips = true) =>
            list.Add(new SpriteEntry(name, new Vector2(w, h),
                new Vector2(w, h) == card ? Math.Min(scale, CardPixelsPerUnit) : Math.Min(scale, MaxPixelsPerUnit), mips, draw));

        foreach (var (word, suit) in SuitWords)
            for (int r = 0; r < 13; r++)
            {
                // A copy made inside the loop body, because the lambda runs long after the loop
                // ends: capturing r itself would share one variable, and every face would see 13.
                // The name on the next line can use r, since it is formatted at once.
                int rank = r + 1;
                Add($"{RankWords[r]}-of-{word}", card.X, card.Y, 2f, c => CardArt.Face(c, rank, suit));
            }

        // The colour is worked out inside the lambda, so it costs nothing until the back is drawn.
        Add("card-back", card.X, card.Y, 2f, c => CardArt.Back(c, Palette.Hex(0x9E1B2C)));
        Add("card-back-blue", card.X, card.Y, 2f, c => CardArt.Back(c, Palette.Hex(0x1F4E9A)));
        Add("card-back-green", card.X, card.Y, 2f, c => CardArt.Back(c, Palette.Hex(0x1C6B3C)));
        Add("card-back-purple", card.X, card.Y, 2f, c => CardArt.Back(c, Palette.Hex(0x5A2C86)));

        // Backgrounds are smooth: half resolution, stretched, loses nothing. Large flat shapes
        // are never shown much below their canvas size, so they need no mipmaps.
        Add("background", TableArt.W, TableArt.H, 0.5f,
            c => TableArt.Cloth(c, Palette.Hex(0x2C7A47), Palette.Hex(0x0E3A20), 1), mips: false);
        Add("background-navy", TableArt.W, TableArt.H, 0.5f,
            c => TableArt.Cloth(c, Palette.Hex(0x23416E), Palette.Hex(0x0A1630), 2), mips: false);
        Add("background-burgundy", TableArt.W, TableArt.H, 0.5f,
            c => TableArt.Cloth(c, Palette.Hex(0x7A2436), Palette.Hex(0x300E18), 3), mips: false);
        Add("background-wood", TableArt.W, TableArt.H, 0.5f, TableArt.Wood, mips: false);

        // These have exactly the card's size, which is what Add compares to choose the cap: 2
        // becomes 1.5 here, so an empty place is as sharp as the card that covers it. Changing the
        // size even slightly would drop it to 1.
        Add("pile-empty", card.X, card.Y, 2f, CardArt.Outline);
        Add("final-pile", card.X, card.Y, 2f, c => CardArt.Marked(c, "K"));
        Add("ace-final-pile", card.X, card.Y, 2f, c => CardArt.Marked(c, "A"));
        Add("stock-empty", card.X, card.Y, 2f, CardArt.StockEmpty);

        // Scales below the cap pass through unchanged: 1920 by 90 units at 0.5 come to 960 by 45
        // texels.
        Add("top-bar", 1920f, 90f, 0.5f, UiArt.TopBar, mips: false);
        // The 2 asked for here is cut to 1 by Add, so a 72-unit button is 72 texels wide. Raising
        // the number has no effect unless MaxPixelsPerUnit is raised too.
        Add("menu-button", 72f, 72f, 2f, UiArt.Menu);
        Add("settings-button", 72f, 72f, 2f, UiArt.Settings);
        Add("store-button", 72f, 72f, 2f, UiArt.Store);
        Add("home-button", 72f, 72f, 2f, UiArt.Home);
        Add("stats-button", 72f, 72f, 2f, UiArt.Stats);
        Add("music-on", 72f, 72f, 2f, UiArt.MusicOn);
        Add("music-off", 72f, 72f, 2f, UiArt.MusicOff);
        Add("coin", 48f, 48f, 2f, UiArt.Coin);

        Add("undo-button", 120f, 120f, 2f, UiArt.Undo);
        Add("redo-button", 120f, 120f, 2f, UiArt.Redo);
        Add("autocomplete-button", 120f, 120f, 2f, UiArt.Autocomplete);
        Add("hint-button", 120f, 120f, 2f, UiArt.Hint);
        Add("settings-on", 120f, 64f, 2f, c => UiArt.Toggle(c, on: true));
        Add("settings-off", 120f, 64f, 2f, c => UiArt.Toggle(c, on: false));

        // MenuArt.Panel takes its measures from the canvas, so one method serves panels of several
        // sizes without stretching their corners. At 960 by 680 the card body is 932 by 650, the
        // rest being room for the shadow.
        Add("panel", 960f, 680f, 1f, MenuArt.Panel, mips: false);
        Add("button-green", 320f, 96f, 1f, c => UiArt.FlatButton(c, Palette.Hex(0x2F9E55)), mips: false);
        Add("button-blue", 320f, 96f, 1f, c => UiArt.FlatButton(c, Palette.Hex(0x2F6FD0)), mips: false);
        Add("button-gold", 320f, 96f, 1f, c => UiArt.FlatButton(c, Palette.Hex(0xE2A528)), mips: false);
        Add("button-grey", 320f, 96f, 1f, c => UiArt.FlatButton(c, Palette.Hex(0x8C939C)), mips: false);
        Add("hud-strip", 760f, 56f, 1f, UiArt.HudStrip, mips: false);
        Add("white", 16f, 16f, 1f, UiArt.White, mips: false);
        Add("extra-coin-button", 260f, 96f, 1f, c => UiArt.ExtraCoin(c, enabled: true), mips: false);
        Add("extra-coin-button-disabled", 260f, 96f, 1f, c => UiArt.ExtraCoin(c, enabled: false), mips: false);

        Add("home-background", TableArt.W, TableArt.H, 0.5f, HomeArt.Background, mips: false);
        Add("title-first", 820f, 210f, 1f, HomeArt.TitleFirst);
        Add("title-second", 600f, 150f, 1f, HomeArt.TitleSecond);
        Add("type-button-number", 440f, 210f, 1f, c => HomeArt.TypeButton(c, Palette.Hex(0x2F9E55)), mips: false);
        Add("type-button-color", 440f, 210f, 1f, c => HomeArt.TypeButton(c, Palette.Hex(0x2F6FD0)), mips: false);
        Add("type-button-double", 440f, 210f, 1f, c => HomeArt.TypeButton(c, Palette.Hex(0xB03A50)), mips: false);
        Add("stats-previous", 72f, 72f, 2f, c => HomeArt.Arrow(c, left: true));
        Add("stats-next", 72f, 72f, 2f, c => HomeArt.Arrow(c, left: false));
        Add("bonus-day", BonusArt.W, BonusArt.H, 2f, BonusArt.Day, mips: false);
        Add("bonus-pill", BonusArt.PillW, BonusArt.PillH, 2f, BonusArt.Pill, mips: false);

        // the game menu, the settings panel and the confirmations
        Add("menu-panel", 1160f, 820f, 0.75f, MenuArt.Panel, mips: false);
        // At 0.75 this comes to 615 by 645 texels for 820 by 860 units, a little over half the
        // texels of full resolution.
        Add("settings-panel", 820f, 860f, 0.75f, MenuArt.Panel, mips: false);
        Add("dialog-panel", 900f, 500f, 0.75f, MenuArt.Panel, mips: false);
        Add("settings-row", 700f, 80f, 1f, MenuArt.Row, mips: false);
        // The disc's radius is half the smaller side less 2, so 30 of the 64 units here.
        Add("close-button", 64f, 64f, 2f, MenuArt.Close);
        Add("wide-button-green", 480f, 88f, 1f, c => MenuArt.WideButton(c, Palette.Hex(0x2F9E55)), mips: false);
        Add("wide-button-blue", 480f, 88f, 1f, c => MenuArt.WideButton(c, Palette.Hex(0x2F6FD0)), mips: false);
        Add("wide-button-grey", 480f, 88f, 1f, c => MenuArt.WideButton(c, Palette.Hex(0x8C939C)), mips: false);
        // Uses the same drawing as the wide buttons at another size, as the body is fitted to the
        // canvas.
        Add("draw-switch", 190f, 64f, 1f, c => MenuArt.WideButton(c, Palette.Hex(0x2F6FD0)), mips: false);
        Add("wide-button-gold", 480f, 88f, 1f, c => MenuArt.WideButton(c, Palette.Hex(0xE2A528)), mips: false);
        // Passed as a delegate, the local function still appends to this list and applies the
        // caps, so the store's entries land between the ones before and after this call.
        AddStore(Add);
        Add("directions-panel", DirectionsArt.PanelW, DirectionsArt.PanelH, 1f, MenuArt.Panel, mips: false);
        Add("directions-table", DirectionsArt.TableW, DirectionsArt.TableH, 0.5f, DirectionsArt.Table, mips: false);
        return list;
    }

    /// <summary>The store's card backs and backgrounds beyond the first few, and the pieces of its two scenes.</summary>
    private static void AddStore(Action<string, float, float, float, Action<Canvas>, bool> add)
    {
        // A delegate type carries no default arguments, so the lent Add would need the mipmap flag
        // spelled out in each call. This wrapper restores the default of true and forwards the
        // rest untouched.
        void Add(string name, float w, float h, float scale, Action<Canvas> draw, bool mips = true) => add(name, w, h, scale, draw, mips);
        float cw = CardArt.W, ch = CardArt.H;
        Add("card-back-checks", cw, ch, 2f, BackArt.Checks);
        Add("card-back-stripes", cw, ch, 2f, BackArt.Stripes);
        Add("card-back-dots", cw, ch, 2f, BackArt.Dots);
        Add("card-back-waves", cw, ch, 2f, BackArt.Waves);
        Add("card-back-argyle", cw, ch, 2f, BackArt.Argyle);
        Add("card-back-rosette", cw, ch, 2f, BackArt.Rosette);
        Add("card-back-chevron", cw, ch, 2f, BackArt.Chevron);
        Add("card-back-stars", cw, ch, 2f, BackArt.Stars);

        Add("background-teal", TableArt.W, TableArt.H, 0.5f,
            c => TableArt.Cloth(c, Palette.Hex(0x1F7A78), Palette.Hex(0x08302F), 4), mips: false);
        Add("background-slate", TableArt.W, TableArt.H, 0.5f,
            c => TableArt.Cloth(c, Palette.Hex(0x4A525C), Palette.Hex(0x16191D), 5), mips: false);
        Add("background-plum", TableArt.W, TableArt.H, 0.5f,
            c => TableArt.Cloth(c, Palette.Hex(0x5E3472), Palette.Hex(0x1F0E29), 6), mips: false);
        Add("background-walnut", TableArt.W, TableArt.H, 0.5f,
            c => TableArt.Wood(c, Palette.Hex(0x5A3A24), Palette.Hex(0x3B2416), Palette.Hex(0x140A05), 150f, 7), mips: false);
        Add("background-maple", TableArt.W, TableArt.H, 0.5f,
            c => TableArt.Wood(c, Palette.Hex(0xC89B63), Palette.Hex(0xA97C48), Palette.Hex(0x4A3118), 210f, 8), mips: false);

        // The loop variables are fresh on each pass, so each stored lambda keeps its own state.
        // Three states, each with a card frame and a background frame, give six sprites.
        foreach (var (state, word) in new[] { (StoreArt.State.Selected, "selected"), (StoreArt.State.Unlocked, "unlocked"), (StoreArt.State.Locked, "locked") })
        {
            Add("custom-card-" + word, StoreArt.CardFrame.X, StoreArt.CardFrame.Y, 1f, c => StoreArt.Frame(c, StoreArt.CardFrame, StoreArt.CardHole, state), mips: false);
            Add("custom-background-" + word, StoreArt.BackgroundFrame.X, StoreArt.BackgroundFrame.Y, 1f,
                c => StoreArt.Frame(c, StoreArt.BackgroundFrame, StoreArt.BackgroundHole, state), mips: false);
        }
        Add("custom-lock-card", 189f, 264f, 1f, c => StoreArt.Lock(c, 12f), mips: false);
        Add("custom-lock-background", 448f, 252f, 1f, c => StoreArt.Lock(c, 6f), mips: false);
        Add("custom-price", 170f, 52f, 1f, StoreArt.Price, mips: false);
        // The capital letters are part of the names: lookup is ordinal, so
        // "card-custom-button-pressed" would not be found.
        foreach (var type in new[] { "Card", "Background" })
        {
            Add(type + "-custom-button-pressed", 340f, 84f, 1f, c => StoreArt.Tab(c, pressed: true), mips: false);
            Add(type + "-custom-button-notpressed", 340f, 84f, 1f, c => StoreArt.Tab(c, pressed: false), mips: false);
        }
        Add("page-custom-button-pressed", 64f, 64f, 2f, c => StoreArt.PageDot(c, pressed: true));
        Add("page-custom-button-notpressed", 64f, 64f, 2f, c => StoreArt.PageDot(c, pressed: false));
        Add("arrow-previous", 96f, 96f, 2f, c => StoreArt.Arrow(c, next: false));
        Add("arrow-next", 96f, 96f, 2f, c => StoreArt.Arrow(c, next: true));
        Add("custom-tray", 1640f, 520f, 0.5f, StoreArt.Tray, mips: false);
        Add("custom-back-button", 200f, 72f, 1f, StoreArt.BackButton, mips: false);
        Add("custom-coins-button", 240f, 72f, 1f, StoreArt.CoinsButton, mips: false);
        Add("coin-empty", 150f, 150f, 1f, StoreArt.EmptyCoin, mips: false);
        // A quarter of full resolution each way, so a sixteenth of the texels.
        Add("store-background", TableArt.W, TableArt.H, 0.25f, StoreArt.StoreBackground, mips: false);
        Add("store-offer", 760f, 440f, 1f, StoreArt.Offer, mips: false);
    }
}
