using System.Diagnostics;
using System.Runtime.ExceptionServices;
using Turnabout.EndToEnd.Driver;
using Xunit.Abstractions;

namespace Turnabout.EndToEnd;

/// <summary>
/// One player's data folder and running game, shared by the legs of <see cref="TourTests"/>.
/// Each leg starts where the one before it left off, so a leg asked for alone runs those before
/// it first; an earlier leg that failed fails the later ones with its name.
/// </summary>
public sealed class Tour : IDisposable
{
    private readonly Dictionary<int, ExceptionDispatchInfo?> outcomes = new();

    public LegOutput Output { get; } = new();

    /// <summary>The first start's session: it made the data folder and removes it at the end.</summary>
    public GameSession? First { get; set; }

    /// <summary>The game running now.</summary>
    public GameSession? Game { get; set; }

    public GameSession Running => Game ?? throw new InvalidOperationException("no game is running");

    // what a leg leaves for the ones after it

    /// <summary>The home page's statistics before any game was played.</summary>
    public Picture? EmptyStatistics { get; set; }

    /// <summary>The first deal, as it was dealt on the fresh folder.</summary>
    public Table? FirstDeal { get; set; }

    /// <summary>The deal on the table as it was dealt.</summary>
    public Table? Deal { get; set; }

    /// <summary>Deals left for a new one, nothing earned, while a coin was sought; each counts as played.</summary>
    public int DealsGivenUp { get; set; }

    public void Run(int leg, ITestOutputHelper output, Action<int> body)
    {
        Output.Current = output;
        try
        {
            for (var i = 1; i <= leg; i++)
            {
                if (!outcomes.ContainsKey(i))
                {
                    if (i < leg) output.WriteLine($"leg {i} first: this leg starts where it ends");
                    outcomes[i] = Attempt(i, output, body);
                }
                if (outcomes[i] is not { } failed) continue;
                // a missing tool skips every leg alike
                if (i == leg || failed.SourceException is SkipException) failed.Throw();
                throw new InvalidOperationException($"leg {i}, which this leg starts from, failed: {failed.SourceException.Message}");
            }
        }
        finally
        {
            Output.Current = null;
        }
    }

    private ExceptionDispatchInfo? Attempt(int leg, ITestOutputHelper output, Action<int> body)
    {
        var clock = Stopwatch.StartNew();
        try
        {
            body(leg);
            output.WriteLine($"leg {leg} done in {clock.Elapsed.TotalSeconds:0.0} s");
            return null;
        }
        catch (Exception e)
        {
            output.WriteLine($"leg {leg} failed after {clock.Elapsed.TotalSeconds:0.0} s");
            if (Game != null && e is not SkipException) Describe(leg, output);
            return ExceptionDispatchInfo.Capture(e);
        }
    }

    /// <summary>What the game said, and the window as the failure left it, kept beside the temporary files.</summary>
    private void Describe(int leg, ITestOutputHelper output)
    {
        output.WriteLine("game output so far:\n" + Game!.GameOutput.Trim());
        try
        {
            var path = Path.Combine(Path.GetTempPath(), $"turnabout-tour-leg-{leg}-{Environment.ProcessId}.png");
            Png.Write(Game.Capture(), path);
            output.WriteLine($"the window at the failure: {path}");
        }
        catch (Exception e) when (e is InvalidOperationException or TimeoutException or IOException)
        {
            output.WriteLine($"the window could not be kept: {e.Message}");
        }
    }

    public void Dispose()
    {
        if (Game != First) Game?.Dispose();
        First?.Dispose();
    }
}
