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
/// second. A hint moves nothing, counts nothing and stores nothing.
/// </summary>
public sealed class Hint : Behaviour
{
    public static Hint? H { get => GameContext.Current.Hint; set => GameContext.Current.Hint = value; }

    /// <summary>How long a pulse lasts, and how many times it swells within it.</summary>
    public const float PulseSeconds = 1f;
    private const int Beats = 2;
    private static readonly Vector4 Glow = new(1f, 0.84f, 0.35f, 1f);

    private Task<Step?>? pending;
    private CancellationTokenSource? cancel;
    private Table? askedFor;
    private Routine? pulse;
    private readonly List<(Image Image, Vector4 Tint)> lit = new();

    /// <summary>The search under way, for tests that wait on it; null when none runs.</summary>
    public Task? searching => pending;

    /// <summary>The step the last hint showed; null before the first.</summary>
    public Step? shown { get; private set; }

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
        pending = Task.Run(() => Hints.Next(solver, table, token), token);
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
        if (done.IsCanceled || done.Result is not { } step) return;
        // the table moved on while the hint was being found: it would point at the wrong cards
        if (!TableReader.read().Equals(askedFor)) return;
        shown = step;
        Platform.Log.Info("Hint: " + step);
        show(step);
    }

    private void show(Step step)
    {
        endPulse();
        pulsedNodes.Clear();
        if (step.IsStockTap)
        {
            pulsedNodes.Add(topOrPile(PileRole.Stock));
            if (Piles.node(PileRole.WasteFront).LastChild is { } front) pulsedNodes.Add(front);
        }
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
