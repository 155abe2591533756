using System.Collections;
using System.Numerics;
using Turnabout.Engine;
using Turnabout.Engine.Nodes;
using Turnabout.Engine.Routines;
using Turnabout.Engine.Scenes;

namespace Turnabout.Game;

/// <summary>The per-scene object other classes start their animations on: card effects, panel slides, scene loads, coin counts.</summary>
public sealed class GameMovements : Behaviour, ICardEffects
{
    public static GameMovements GM { get => (GameMovements)GameContext.Current.Effects!; set => GameContext.Current.Effects = value; }

    public Vector3 panelposition;
    public float timeChange;

    /// <summary>False while a grow runs; true once the latest grow reached full size. True at scene start so the deal's shrinks never wait.</summary>
    public bool cardGrowDone = true;

    // Only the latest grow may report done: an earlier one finishing must not let shrinks
    // start while a later card is still growing.
    private int latestGrow;

    // One slide per panel: a close that follows an open at once must not fight it.
    private readonly Dictionary<Node, Routine> slides = new();

    protected override void Start() => GM = this;

    protected override void Update() => timeChange = FrameTime.Delta;

    // ---- card effects -----------------------------------------------------------

    // One grow and one shrink per card at a time: a card tapped again while it still changes
    // size would otherwise have two routines stepping its scale against each other, which
    // never ends or leaves the card enlarged.
    private readonly Dictionary<Node, Routine> grows = new(), shrinks = new();

    public void cardGrowCall(Node card)
    {
        stopEffect(grows, card);
        stopEffect(shrinks, card);
        grows[card] = StartRoutine(cardGrow(card));
    }

    public void cardShrinkCall(Node card)
    {
        stopEffect(shrinks, card);
        shrinks[card] = StartRoutine(cardShrink(card));
    }

    public void cardShakeCall(Node card)
    {
        shakes.RemoveAll(r => !r.IsRunning);
        shakes.Add(StartRoutine(cardShake(card)));
    }

    private readonly List<Routine> shakes = new();

    /// <summary>Stops every grow, shrink and shake: a table dealt again starts with still cards.</summary>
    public void stopCardEffects()
    {
        foreach (var r in grows.Values) StopRoutine(r);
        foreach (var r in shrinks.Values) StopRoutine(r);
        foreach (var r in shakes) StopRoutine(r);
        grows.Clear();
        shrinks.Clear();
        shakes.Clear();
        // a grow cut short never reports done; shrinks waiting on it would wait for ever
        cardGrowDone = true;
    }

    private void stopEffect(Dictionary<Node, Routine> running, Node card)
    {
        if (running.Remove(card, out var r)) StopRoutine(r);
    }

    private bool isGrowing(Node card) => grows.TryGetValue(card, out var r) && r.IsRunning;

    public IEnumerator cardGrow(Node card)
    {
        if (Keys.Animation.Get() != 1) yield break;
        const int scale = 5;
        cardGrowDone = false;
        var mine = ++latestGrow;
        // against the real 1.2: two steps of 0.1 land on 1.2f, a hair above it, and must stop there
        while (card.LocalScale.X <= 1.2 && card.LocalScale.Y <= 1.2 && card.LocalScale.Z <= 1.2)
        {
            yield return Wait.Seconds(0.02f);
            card.LocalScale += new Vector3(scale * 0.02f);
        }
        card.LocalScale = new Vector3(1.2f);
        if (mine == latestGrow) cardGrowDone = true;
    }

    public IEnumerator cardShrink(Node card)
    {
        if (Keys.Animation.Get() != 1) yield break;
        const int scale = 5;
        while (!cardGrowDone || isGrowing(card)) yield return Wait.Seconds(0.01f);
        while (card.LocalScale.X >= 1.1f && card.LocalScale.Y >= 1.1f && card.LocalScale.Z >= 1.1f)
        {
            yield return Wait.Seconds(0.02f);
            card.LocalScale -= new Vector3(scale * 0.02f);
        }
        card.LocalScale = Vector3.One;
    }

    private static readonly Quaternion Plus20 = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 20 * MathF.PI / 180);
    private static readonly Quaternion Minus20 = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -20 * MathF.PI / 180);
    // Turning by ±20° in single precision lands a hair off the exact angle; without a tolerance
    // a comparison with the target angle can ask for one turn too many.
    private const float AngleSlack = 1e-4f;

    public IEnumerator cardShake(Node card)
    {
        if (Keys.Vibrate.Get() == 1) Platform.Vibration.Vibrate();
        if (Keys.Animation.Get() != 1) yield break;
        while (card.LocalRotation.Z < Plus20.Z - AngleSlack)
        {
            yield return Wait.Seconds(0.04f);
            card.LocalRotation = Quaternion.Normalize(card.LocalRotation * Plus20);
        }
        while (card.LocalRotation.Z > Minus20.Z + AngleSlack)
        {
            yield return Wait.Seconds(0.04f);
            card.LocalRotation = Quaternion.Normalize(card.LocalRotation * Minus20);
        }
        while (card.LocalRotation.Z < Plus20.Z - AngleSlack)
        {
            yield return Wait.Seconds(0.04f);
            card.LocalRotation = Quaternion.Normalize(card.LocalRotation * Plus20);
        }
        while (card.LocalRotation.Z > AngleSlack)
        {
            yield return Wait.Seconds(0.04f);
            card.LocalRotation = Quaternion.Normalize(card.LocalRotation * Minus20);
        }
        card.LocalRotation = Quaternion.Identity;
    }

    // ---- coins ------------------------------------------------------------------------

    /// <summary>The wallet's count up, to start on this object; the wallet itself is <see cref="Wallet"/>.</summary>
    public IEnumerator addCoins(int coinsToAdd) => Wallet.addCoins(coinsToAdd);

    public void addCoinsCall(int coinsToAdd) => StartRoutine(addCoins(coinsToAdd));

    /// <summary>The wallet's count down, to start on this object.</summary>
    public IEnumerator removeCoins(int coinsToRemove) => Wallet.removeCoins(coinsToRemove);

    /// <summary>The endless spawner of falling coins: one copy of "DropCoin" every 0.25 s.</summary>
    public IEnumerator storeCoinDropCreate()
    {
        var template = Tree.Get("DropCoin");
        var panel = Tree.Get("BackgroundPanel");
        while (true)
        {
            var area = template.Parent?.Parent ?? panel;
            var w = area.Width;
            var h = area.Height;
            var x = Platform.Random.Range(-w / 2, w);
            var copy = template.Instantiate(panel);
            copy.WorldPosition = new Vector3(x, h, template.LocalPosition.Z);
            copy.LocalRotation = Quaternion.Identity;
            copy.SetAsFirstSibling();
            StartRoutine(storeCoinDrop(copy));
            yield return Wait.Seconds(0.25f);
        }
    }

    public void storeCoinDropCreateCall() => StartRoutine(storeCoinDropCreate());

    /// <summary>One coin's fall: about 1000 units and 400 degrees of spin a second, destroyed below the bottom edge.</summary>
    public IEnumerator storeCoinDrop(Node coin)
    {
        while (true)
        {
            var H = coin.Parent?.Height ?? 0;
            var c = coin.Height;
            if (coin.LocalPosition.Y < -(H * 0.5f + c))
            {
                coin.Destroy();
                yield break;
            }
            yield return Wait.Seconds(timeChange);
            if (coin.IsDestroyed) yield break;
            var p = coin.LocalPosition;
            coin.LocalPosition = GameplayFunctions.MoveTowards(p, new Vector3(p.X, -H, p.Z), 1000 * timeChange);
            coin.LocalRotation = Quaternion.Normalize(coin.LocalRotation *
                Quaternion.CreateFromAxisAngle(Vector3.UnitY, 400 * timeChange * MathF.PI / 180));
        }
    }

    // ---- panels and scenes --------------------------------------------------------

    /// <summary>True while some panel is still sliding in or out.</summary>
    public bool slidesRunning => slides.Values.Any(r => r.IsRunning);

    public void movePanelUpCall(Node panel)
    {
        // a panel opened again while it still slides would take the place it has reached for its
        // rest, and its next close would leave it there, part way up over the screen
        if (!(slides.TryGetValue(panel, out var running) && running.IsRunning && rests.ContainsKey(panel)))
            rests[panel] = panel.LocalPosition;
        startSlide(panel, movePanelUp(panel));
    }

    // where each panel goes back to: the place it slid up from
    private readonly Dictionary<Node, Vector3> rests = new();
    public void movePanelDownCall(Node panel) => startSlide(panel, movePanelDown(panel));

    private void startSlide(Node panel, IEnumerator slide)
    {
        if (slides.TryGetValue(panel, out var running)) StopRoutine(running);
        var r = StartRoutine(slide);
        if (r.IsRunning) slides[panel] = r;
        else slides.Remove(panel);
    }

    public IEnumerator movePanelUp(Node panel)
    {
        panelposition = rests.TryGetValue(panel, out var rest) ? rest : panel.LocalPosition;
        panel.SetAsLastSibling();
        while (panel.LocalPosition != Vector3.Zero)
        {
            yield return Wait.Seconds(0.04f);
            panel.LocalPosition = GameplayFunctions.MoveTowards(panel.LocalPosition, Vector3.Zero, 200f);
        }
    }

    public IEnumerator movePanelDown(Node panel)
    {
        // its own rest: another panel slid up meanwhile has put its own in panelposition
        var rest = rests.TryGetValue(panel, out var r) ? r : panelposition;
        while (panel.LocalPosition != rest)
        {
            yield return Wait.Seconds(0.04f);
            panel.LocalPosition = GameplayFunctions.MoveTowards(panel.LocalPosition, rest, 200f);
        }
        panel.SetAsFirstSibling();
    }

    /// <summary>The scene load behind the loading screen; the caller starts it on its own object.</summary>
    public IEnumerator loadSceneAsync(string sceneName)
    {
        AsyncLoad load = SceneLoader.LoadAsync(sceneName);
        Tree.Get("LoadingScreen").SetAsLastSibling();
        var card = Tree.Get("RotateCard");
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 20 * MathF.PI / 180);
        while (!load.IsDone)
        {
            yield return Wait.Seconds(0.04f);
            // a routine on a surviving node outlives the card of the scene it left
            if (card.IsDestroyed) yield break;
            card.LocalRotation = Quaternion.Normalize(card.LocalRotation * turn);
        }
    }

    // ---- the store's carousels ------------------------------------------------------

    // One slide per page: a second page turn, or a reset, stops the slide still running for a
    // page, so pages never fight each other or carry a reset carousel on to another page.
    private readonly Dictionary<Node, Routine> carouselSlides = new();

    /// <summary>Puts the carousel of the type at once so that the page is in view.</summary>
    public void resetCarousel(string pageType, int pageNum)
    {
        foreach (var (page, target) in carouselTargets(pageType, pageNum))
        {
            if (carouselSlides.Remove(page, out var running)) StopRoutine(running);
            page.LocalPosition = target;
        }
    }

    /// <summary>Slides the carousel of the type so that the page comes into view, one slide per page.</summary>
    public void carouselSwipeCall(string pageType, int pageNum)
    {
        foreach (var (page, target) in carouselTargets(pageType, pageNum))
        {
            if (carouselSlides.Remove(page, out var running)) StopRoutine(running);
            var r = StartRoutine(carouselSwipe(page, target));
            if (r.IsRunning) carouselSlides[page] = r;
        }
    }

    /// <summary>Every page of the carousel with the place that puts the chosen page at 0 and keeps the spacing.</summary>
    private static List<(Node page, Vector3 target)> carouselTargets(string pageType, int pageNum)
    {
        var carousel = Tree.Get(pageType + "CustomCarousel");
        var x = Tree.Get(pageType + pageNum).LocalPosition.X;
        var list = new List<(Node, Vector3)>();
        foreach (var page in carousel.Children)
        {
            var p = page.LocalPosition;
            list.Add((page, new Vector3(p.X - x, p.Y, p.Z)));
        }
        return list;
    }

    /// <summary>One page's slide: 200 units every 0.04 s until it rests on its target.</summary>
    public IEnumerator carouselSwipe(Node currentpanel, Vector3 finalposition)
    {
        while (currentpanel.LocalPosition != finalposition)
        {
            yield return Wait.Seconds(0.04f);
            currentpanel.LocalPosition = GameplayFunctions.MoveTowards(currentpanel.LocalPosition, finalposition, 200f);
        }
    }
}
