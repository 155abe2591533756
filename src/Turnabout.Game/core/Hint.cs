using System.Collections;
using System.Numerics;
using Turnabout.Engine;
using Turnabout.Engine.Nodes;
using Turnabout.Engine.Routines;
using Turnabout.Model;
using Turnabout.Solver;

namespace Turnabout.Game;

/// <summary>
/// "Hint" (the H key and the button on the table): the next step of a winning line from the
/// table as it lies, found off the main thread, shown by pulsing the card and its target for a
/// second and said in words under the head-up display for a little longer. Where no winning line
/// is known, the best move in sight is shown, and the words say so. A hint moves nothing, counts
/// nothing and stores nothing.
/// </summary>
public sealed class Hint : Behaviour
{
    public static Hint? H { get => GameContext.Current.Hint; set => GameContext.Current.Hint = value; }

    /// <summary>How long a pulse lasts, and how many times it swells within it.</summary>
    public const float PulseSeconds = 1f;
    private const int Beats = 2;
    private static readonly Vector4 Glow = new(1f, 0.84f, 0.35f, 1f);

    /// <summary>How long the words stay.</summary>
    public const float WordsSeconds = 2.5f;
    public const string WordsName = "HintWords";

    private Task<HintAnswer>? pending;
    private CancellationTokenSource? cancel;
    private Table? askedFor;
    private Routine? pulse;
    private readonly List<(Image Image, Vector4 Tint)> lit = new();

    /// <summary>The search under way, for tests that wait on it; null when none runs.</summary>
    public Task? searching => pending;

    /// <summary>The step the last hint showed; null before the first.</summary>
    public Step? shown { get; private set; }

    /// <summary>What the last hint said.</summary>
    public string said { get; private set; } = "";

    private Routine? wordsShown;

    /// <summary>The nodes the last hint pulsed: the card (or the stock) and its target.</summary>
    public IReadOnlyList<Node> pulsed => pulsedNodes;
    private readonly List<Node> pulsedNodes = new();

    protected override void Start() => H = this;

    protected override void OnDestroy()
    {
        cancel?.Cancel();
        if (H == this) H = null;
    }

    /// <summary>Asks for a hint; a second ask while one is being found is ignored.</summary>
    public void showHintCall()
    {
        if (pending != null) return;
        if (PileCompare.PC.autocompleteRunning || resultsUp() || WinnableDeals.W?.holding == true) return;
        var table = TableReader.read();
        if (table.IsWon) return;
        askedFor = table;
        var solver = SolverTables.forStoredGame();
        cancel = new CancellationTokenSource();
        var token = cancel.Token;
        pending = Task.Run(() => Hints.Find(solver, table, token), token);
        Runtime.Current.WakeWhenDone(pending);
    }

    protected override void Update()
    {
        if (pending is not { IsCompleted: true } done) return;
        pending = null;
        if (done.IsFaulted)
        {
            Platform.Log.Info("Hint: " + done.Exception?.GetBaseException().Message);
            return;
        }
        if (done.IsCanceled) return;
        // the table moved on while the hint was being found: it would point at the wrong cards
        if (!TableReader.read().Equals(askedFor)) return;
        var answer = done.Result;
        say(words(answer));
        if (answer.Step is not { } step) return;
        shown = step;
        Platform.Log.Info("Hint: " + step);
        show(step);
    }

    /// <summary>The hint in words: the move, and where it comes from when it is not a winning line's.</summary>
    public static string words(HintAnswer answer)
    {
        if (answer.Step is not { } step) return "No move left to suggest";
        var move = step.IsStockTap
            ? Piles.stock.ChildCount > 0 ? "Draw from the stock" : "Turn the stock over"
            : $"Move the {name(step.Card)} {whereTo(step.To)}";
        return answer.Search switch
        {
            Outcome.Won => move,
            Outcome.Lost => $"No win is left. Best move in sight: {lower(move)}",
            _ => $"No winning line found. Best move in sight: {lower(move)}",
        };
    }

    private static string whereTo(PileRole to)
    {
        if (to.IsFoundation) return "home";
        return Piles.node(to).LastChild is { } top && Card.TryParse(top.Name, out var under)
            ? $"onto the {name(under)}"
            : "to the empty pile";
    }

    private static string name(Card card) => card.ToString().Replace('-', ' ');

    private static string lower(string text) => char.ToLowerInvariant(text[0]) + text[1..];

    private void say(string text)
    {
        said = text;
        if (Tree.Find(WordsName)?.Get<Label>() is not { } label) return;
        label.Text = text;
        if (wordsShown != null) StopRoutine(wordsShown);
        wordsShown = StartRoutine(clearWords(label));
    }

    private IEnumerator clearWords(Label label)
    {
        yield return Wait.Seconds(WordsSeconds);
        label.Text = "";
        wordsShown = null;
    }

    private void show(Step step)
    {
        endPulse();
        pulsedNodes.Clear();
        // a draw pulses the stock alone: the waste's front card has nowhere to go
        if (step.IsStockTap) pulsedNodes.Add(topOrPile(PileRole.Stock));
        else
        {
            pulsedNodes.Add(Tree.Get(step.Card.Name));
            pulsedNodes.Add(topOrPile(step.To));
        }
        foreach (var node in pulsedNodes)
            if (node.Get<Image>() is { } image) lit.Add((image, image.Tint));
        pulse = StartRoutine(pulseRoutine());
    }

    /// <summary>A won game's results cover the table; its cards lie gathered on the stock.</summary>
    private static bool resultsUp() => Tree.IsRaised("GameEndPanel");

    /// <summary>The pile's top card, or the pile itself when it is empty.</summary>
    private static Node topOrPile(PileRole role)
    {
        var pile = Piles.node(role);
        return pile.LastChild ?? pile;
    }

    private IEnumerator pulseRoutine()
    {
        var t = 0f;
        while (t < PulseSeconds)
        {
            var swell = 0.5f - 0.5f * MathF.Cos(2 * MathF.PI * Beats * t / PulseSeconds);
            foreach (var (image, tint) in lit) image.Tint = Vector4.Lerp(tint, Glow * tint, swell);
            yield return Wait.Frame;
            t += FrameTime.Delta;
        }
        endPulse();
    }

    private void endPulse()
    {
        foreach (var (image, tint) in lit) image.Tint = tint;
        lit.Clear();
        if (pulse != null) StopRoutine(pulse);
        pulse = null;
    }

    /// <summary>Whether a pulse is showing now.</summary>
    public bool pulsing => pulse is { IsRunning: true };
}
