using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Turnabout.Engine.Services;
using Turnabout.Engine.Storage;
using Turnabout.CrashWriter;
using Writer = Turnabout.CrashWriter.Program;

namespace Turnabout.Tests.Storage;

/// <summary>
/// Each file the game writes, burst after burst through its own write path in a process of its
/// own, killed (SIGKILL) at an arbitrary moment: the file left holds the old content or the new.
/// </summary>
public sealed class CrashSafetyTests : IDisposable
{
    // A write that is not atomic shows up in most runs of 20 rounds and nearly every run of 40.
    private static int Rounds => Long ? 400 : 40;

    // The other files are smaller and each has fewer ways to go wrong; 200 kills apiece in the long soak.
    private static int OtherRounds => Long ? 200 : 16;

    // The long soak also starts a rival writer on the same folder in every round.
    private static bool Long => Environment.GetEnvironmentVariable("TURNABOUT_SOAK") == "long";

    // Only a guard against a hung writer; the test never waits on the clock otherwise.
    private static readonly TimeSpan Hang = TimeSpan.FromMinutes(2);

    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public async Task A_writer_killed_at_any_moment_leaves_the_old_or_the_new_file_and_never_loses_coins()
    {
        var path = folder.File(DataFolder.PreferencesFileName);
        var prefs = WriteMode.Named("prefs")!;
        var coins = 0;

        for (var round = 1; round <= Rounds; round++)
        {
            // Let a different number of bursts go by each round so the kill lands at varied points.
            var (reported, errors) = await RunAndKill(prefs, burstsToSee: 1 + round % 4, rivalFirst: Long);

            var state = ReadFile(path);
            Assert.True(state.Coins >= reported, $"round {round}: {state.Coins} coins on file, writer had finished burst {reported}");
            Assert.True(state.Coins >= coins, $"round {round}: coins went back from {coins} to {state.Coins}");
            Assert.Contains(state, StatesDuring(state.Coins));
            Assert.Equal("", errors);
            coins = state.Coins;
        }

        var log = new MemoryLog();
        var reopened = new FilePreferences(path, log);
        Assert.Equal(coins, reopened.GetInt("Coins"));
        Assert.Empty(log.Lines);
        // nothing set aside, killed writers' temporaries cleared
        Assert.Equal([DataFolder.PreferencesFileName, DataFolderLock.FileName], folder.Names());
    }

    [Fact]
    public async Task A_second_writer_on_the_same_folder_is_refused_and_a_killed_one_never_blocks_the_next()
    {
        var path = folder.File(DataFolder.PreferencesFileName);
        var prefs = WriteMode.Named("prefs")!;

        // The rival is refused while the first writes on; then the first is killed, its lock left as it was.
        var (first, errors) = await RunAndKill(prefs, burstsToSee: 2, rivalFirst: true);
        Assert.Equal("", errors);

        // Nothing of the dead writer stands in the way of the next.
        var (second, _) = await RunAndKill(prefs, burstsToSee: 2, rivalFirst: false);
        Assert.True(second > first + 1, $"the next writer went on from {first} to {second}");
        Assert.True(ReadFile(path).Coins >= second);
    }

    public static TheoryData<string> OtherFiles() => new(WriteMode.All.Where(m => m.Name != "prefs").Select(m => m.Name));

    [Theory]
    [MemberData(nameof(OtherFiles))]
    public async Task Every_other_file_the_game_writes_is_left_whole_by_a_kill_in_a_burst_of_writes(string name)
    {
        var mode = WriteMode.Named(name)!;
        var path = folder.File(mode.FileName);
        var last = 0;

        for (var round = 1; round <= OtherRounds; round++)
        {
            var (reported, errors) = await RunAndKill(mode, burstsToSee: 1 + round % 4, rivalFirst: false);
            Assert.Equal("", errors);

            // The writer had finished a burst, so the file is there; whatever it holds is one burst's whole write.
            Assert.True(File.Exists(path), $"round {round}: {mode.FileName} is missing");
            var bytes = File.ReadAllBytes(path);
            var burst = mode.BurstIn(bytes);
            Assert.True(burst != null, $"round {round}: {mode.FileName} is torn ({bytes.Length} bytes: {Excerpt(bytes)})");
            if (!mode.Counts) continue;
            Assert.True(burst >= reported, $"round {round}: the file holds burst {burst}, the writer had finished {reported}");
            Assert.True(burst >= last, $"round {round}: the file went back from burst {last} to {burst}");
            last = burst.Value;
        }

        // The game opening and writing the file again clears what killed writers left behind.
        var log = new MemoryLog();
        var next = WriteMode.Named(name)!;
        next.Write(next.Start(folder.Path, log) + 1);
        Assert.Empty(log.Lines);
        Assert.Equal(new[] { mode.FileName, DataFolderLock.FileName }.Order(StringComparer.Ordinal), folder.Names());
    }

    private static string Excerpt(byte[] bytes) => Encoding.UTF8.GetString(bytes, 0, Math.Min(bytes.Length, 60));

    private sealed record FileState(int Coins, int? Moves, string? Note, string? Padding);

    /// <summary>The file after each write of the burst that set these coins: each burst writes Coins, Moves, Note, Padding.</summary>
    private static IEnumerable<FileState> StatesDuring(int burst)
    {
        FileState After(int b) => b == 0 ? new(0, null, null, null) : new(b, 2 * b, WriteMode.Note(b), WriteMode.Padding(b));
        var before = After(burst - 1);
        yield return before with { Coins = burst };
        yield return before with { Coins = burst, Moves = 2 * burst };
        yield return before with { Coins = burst, Moves = 2 * burst, Note = WriteMode.Note(burst) };
        yield return After(burst);
    }

    /// <summary>Reads the file on its own terms, without the store's forgiving loader.</summary>
    private static FileState ReadFile(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        var ints = doc.RootElement.GetProperty("ints");
        var strings = doc.RootElement.GetProperty("strings");
        int? Int(string key) => ints.TryGetProperty(key, out var v) ? v.GetInt32() : null;
        string? Str(string key) => strings.TryGetProperty(key, out var v) ? v.GetString() : null;
        return new FileState(Int("Coins") ?? 0, Int("Moves"), Str("Note"), Str("Padding"));
    }

    /// <summary>
    /// Starts a writer, waits for the given number of bursts and kills it. With a rival, a second
    /// writer is started on the same file after the first burst: it must be refused in one line while
    /// the first writes on.
    /// </summary>
    private async Task<(int Reported, string Errors)> RunAndKill(WriteMode mode, int burstsToSee, bool rivalFirst)
    {
        using var writer = StartWriter(mode);
        var errors = new StringBuilder();
        writer.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        writer.BeginErrorReadLine();

        var reported = 0;
        try
        {
            for (var seen = 0; seen < burstsToSee; seen++)
            {
                var line = await writer.StandardOutput.ReadLineAsync().WaitAsync(Hang);
                Assert.True(line != null, $"the writer stopped on its own: {errors}");
                reported = int.Parse(line, CultureInfo.InvariantCulture);
                if (seen == 0 && rivalFirst) await AssertRivalRefused(mode, writer.Id);
            }
        }
        finally
        {
            writer.Kill(); // SIGKILL: no chance to finish the write in hand
            await writer.WaitForExitAsync().WaitAsync(Hang);
        }
        lock (errors) return (reported, errors.ToString());
    }

    private async Task AssertRivalRefused(WriteMode mode, int holder)
    {
        using var rival = StartWriter(mode);
        var output = rival.StandardOutput.ReadToEndAsync();
        var errors = rival.StandardError.ReadToEndAsync();
        await rival.WaitForExitAsync().WaitAsync(Hang);
        Assert.Equal(Writer.Busy, rival.ExitCode);
        Assert.Equal("", await output); // not one burst written
        var line = Assert.Single((await errors).Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"is in use by another copy of the game (process {holder})", line);
    }

    private Process StartWriter(WriteMode mode)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(typeof(Writer).Assembly.Location);
        start.ArgumentList.Add(mode.Name);
        start.ArgumentList.Add(folder.Path);
        return Process.Start(start)!;
    }

    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
}
