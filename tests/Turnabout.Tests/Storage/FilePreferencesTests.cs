using System.Text;
using System.Text.Json;
using Turnabout.Engine.Services;
using Turnabout.Engine.Storage;

namespace Turnabout.Tests.Storage;

public sealed class FilePreferencesTests : IDisposable
{
    private const string FileName = DataFolder.PreferencesFileName;
    private readonly TempFolder folder = new();
    private readonly MemoryLog log = new();
    private readonly FixedClock clock = new(new DateTime(2026, 12, 22, 20, 15, 0, DateTimeKind.Local));

    public void Dispose() => folder.Dispose();

    private string PrefsPath => folder.File(FileName);

    private FilePreferences Open(string? path = null) => new(path ?? PrefsPath, log, clock);

    private static void AssertDefaults(FilePreferences prefs)
    {
        Assert.Equal(7, prefs.GetInt("Coins", 7));
        Assert.Equal(0, prefs.GetInt("Draw"));
        Assert.Equal("fallback", prefs.GetString("GameType", "fallback"));
    }

    public static TheoryData<string, string, bool> BadFiles => new()
    {
        // case, content, kept aside as corrupt
        { "empty", "", false },
        { "truncated", "{\"ints\":{\"Coins\":12", true },
        { "garbage", "\u0001\u0002 not json at all \u00ff", true },
        { "whitespace only", "   \n", true },
        { "array at the top", "[1,2,3]", true },
        { "number at the top", "42", true },
        { "flat map without the two sections", "{\"Coins\":12,\"GameType\":\"x\"}", true },
        { "sections that are not objects", "{\"ints\":[12],\"strings\":\"GameType\"}", true },
        { "ints that are not 32-bit integers", "{\"ints\":{\"Coins\":\"12\",\"Draw\":1.5,\"Mute\":4294967296,\"Vibrate\":null}}", true },
        { "strings that are not strings", "{\"strings\":{\"GameType\":3,\"View\":[\"Left\"],\"CardType\":null}}", true },
        { "key in both sections", "{\"ints\":{\"Coins\":12},\"strings\":{\"Coins\":\"12\"}}", true },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_reads_as_the_defaults_and_the_game_goes_on(string @case, string content, bool keptAside)
    {
        var bytes = Encoding.UTF8.GetBytes(content);
        File.WriteAllBytes(PrefsPath, bytes);

        var prefs = Open();

        AssertDefaults(prefs);
        if (keptAside)
        {
            var aside = folder.File(FileName + ".corrupt-20261222-201500");
            Assert.True(File.Exists(aside), @case);
            Assert.Equal(bytes, File.ReadAllBytes(aside));
            Assert.Contains("corrupt-20261222-201500", Assert.Single(log.Lines));
        }
        else
        {
            Assert.Equal([FileName], folder.Names());
            Assert.Empty(log.Lines);
        }

        // The next write makes a good file again.
        prefs.SetInt("Coins", 30);
        Assert.Equal(30, Open().GetInt("Coins"));
    }

    [Fact]
    public void A_missing_folder_and_file_read_as_defaults_and_the_first_write_creates_both()
    {
        var path = folder.File("deep", "er", FileName);

        var prefs = Open(path);
        AssertDefaults(prefs);
        prefs.SetString("GameType", "ColorReverse");

        Assert.Equal("ColorReverse", Open(path).GetString("GameType"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Readable_entries_of_a_partly_wrong_file_are_kept_and_the_file_is_set_aside()
    {
        const string content = "{\"ints\":{\"Coins\":40,\"Draw\":\"3\"},\"strings\":{\"GameType\":\"ColorReverse\",\"View\":1}}";
        File.WriteAllText(PrefsPath, content);

        var prefs = Open();

        Assert.Equal(40, prefs.GetInt("Coins"));
        Assert.Equal("ColorReverse", prefs.GetString("GameType"));
        Assert.Equal(1, prefs.GetInt("Draw", 1));
        Assert.Equal("Right", prefs.GetString("View", "Right"));
        Assert.Equal(content, File.ReadAllText(folder.File(FileName + ".corrupt-20261222-201500")));
        Assert.Single(log.Lines);
    }

    [Fact]
    public void A_byte_order_mark_is_not_corruption()
    {
        File.WriteAllBytes(PrefsPath, [0xEF, 0xBB, 0xBF, .. "{\"ints\":{\"Coins\":5}}"u8]);

        Assert.Equal(5, Open().GetInt("Coins"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Corrupt_files_set_aside_at_the_same_second_never_overwrite_each_other()
    {
        var contents = new[] { "first {", "second [", "third \"" };
        foreach (var content in contents)
        {
            File.WriteAllText(PrefsPath, content);
            Open();
        }

        var stem = FileName + ".corrupt-20261222-201500";
        Assert.Equal([stem, stem + "-2", stem + "-3"], folder.Names());
        Assert.Equal(contents, folder.Names().Select(n => File.ReadAllText(folder.File(n))));
        Assert.Equal(3, log.Lines.Count);
    }

    [Fact]
    public void A_folder_where_the_file_should_be_reads_as_defaults_and_writes_stay_in_memory()
    {
        Directory.CreateDirectory(PrefsPath);
        File.WriteAllText(Path.Combine(PrefsPath, "inside"), "untouched");

        var prefs = Open();
        AssertDefaults(prefs);
        for (var coins = 1; coins <= 5; coins++) prefs.SetInt("Coins", coins);
        prefs.SetString("GameType", "DoubleReverse");

        Assert.Equal(5, prefs.GetInt("Coins"));
        Assert.Equal("DoubleReverse", prefs.GetString("GameType"));
        Assert.Equal(2, log.Lines.Count); // one for the read, one for all the failed writes
        Assert.Equal("untouched", File.ReadAllText(Path.Combine(PrefsPath, "inside")));
        Assert.Equal([FileName], folder.Names());
    }

    [Fact]
    public void When_writing_fails_one_line_is_logged_and_values_are_kept_in_memory()
    {
        // A plain file where the folder should be: nothing can be created under it.
        File.WriteAllText(folder.File("blocked"), "");
        var prefs = Open(folder.File("blocked", FileName));

        for (var coins = 1; coins <= 10; coins++) prefs.SetInt("Coins", coins);
        prefs.SetString("Background", "background-wood");

        Assert.Equal(10, prefs.GetInt("Coins"));
        Assert.Equal("background-wood", prefs.GetString("Background"));
        Assert.Contains("could not write", Assert.Single(log.Lines));
    }

    [Fact]
    public void Values_round_trip_through_a_new_store_on_the_same_path()
    {
        var ints = new Dictionary<string, int>
        {
            ["Coins"] = 1250, ["Max"] = int.MaxValue, ["Min"] = int.MinValue, ["Zero"] = 0, ["NumberReverseTimeDraw3"] = 95,
        };
        var strings = new Dictionary<string, string>
        {
            ["GameType"] = "DoubleReverse", ["Empty"] = "", ["Quoted \"key\" with spaces"] = "line\nbreak \"quotes\" \\ back",
            ["Unicode"] = "Kärtchen ♠♥ 日本", ["LastTimePlayed"] = "-8584392451854775808",
        };
        var prefs = Open();
        foreach (var (k, v) in ints) prefs.SetInt(k, v);
        foreach (var (k, v) in strings) prefs.SetString(k, v);

        var reopened = Open();

        foreach (var (k, v) in ints) Assert.Equal(v, reopened.GetInt(k, -1));
        foreach (var (k, v) in strings) Assert.Equal(v, reopened.GetString(k, "absent"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Keys_are_case_sensitive()
    {
        var prefs = Open();
        prefs.SetInt("Coins", 3);

        Assert.Equal(-1, Open().GetInt("coins", -1));
    }

    [Fact]
    public void A_key_holding_the_other_kind_reads_as_the_default_in_memory_and_after_reopening()
    {
        var prefs = Open();
        prefs.SetInt("Draw", 3);
        prefs.SetString("GameType", "ColorReverse");
        prefs.SetInt("Flip", 1);
        prefs.SetString("Flip", "now a string");

        foreach (var store in new[] { prefs, Open() })
        {
            Assert.Equal("none", store.GetString("Draw", "none"));
            Assert.Equal(-1, store.GetInt("GameType", -1));
            Assert.Equal(-1, store.GetInt("Flip", -1));
            Assert.Equal("now a string", store.GetString("Flip"));
        }
    }

    [Fact]
    public void The_file_keeps_integers_and_strings_apart()
    {
        var prefs = Open();
        prefs.SetInt("Coins", 12);
        prefs.SetString("Note", "12");

        using var doc = JsonDocument.Parse(File.ReadAllBytes(PrefsPath));
        Assert.Equal(JsonValueKind.Number, doc.RootElement.GetProperty("ints").GetProperty("Coins").ValueKind);
        Assert.Equal("12", doc.RootElement.GetProperty("strings").GetProperty("Note").GetString());
        Assert.False(doc.RootElement.GetProperty("ints").TryGetProperty("Note", out _));
    }

    [Fact]
    public void Writes_leave_no_temporary_files_behind()
    {
        var prefs = Open();
        for (var i = 0; i < 25; i++)
        {
            prefs.SetInt("Coins", i);
            prefs.SetString("Note", new string('x', i * 100));
        }

        Assert.Equal([FileName], folder.Names());
    }

    [Fact]
    public void Temporary_files_of_dead_writers_are_cleared_and_a_live_writers_file_is_kept()
    {
        var dead = folder.File(FileName + ".tmp-" + DeadProcessId());
        var mine = folder.File(FileName + ".tmp-" + Environment.ProcessId);
        var live = folder.File(FileName + ".tmp-1");
        foreach (var path in new[] { dead, mine, live }) File.WriteAllText(path, "{");

        Open();

        Assert.False(File.Exists(dead));
        Assert.False(File.Exists(mine));
        Assert.True(File.Exists(live));
        Assert.Empty(log.Lines);
    }

    private static int DeadProcessId()
    {
        using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("true") { UseShellExecute = false })!;
        p.WaitForExit();
        return p.Id;
    }

    public static TheoryData<string?, string?, string?, string?, string> Folders => new()
    {
        // command line, TURNABOUT_DATA_DIR, XDG_CONFIG_HOME, HOME => folder
        { "/games/data", "/env/data", "/xdg", "/home/p", "/games/data" },
        { null, "/env/data", "/xdg", "/home/p", "/env/data" },
        { "", "/env/data", "/xdg", "/home/p", "/env/data" },
        { null, null, "/xdg", "/home/p", "/xdg/turnabout" },
        { null, "", "/xdg", "/home/p", "/xdg/turnabout" },
        { null, null, null, "/home/p", "/home/p/.config/turnabout" },
        { null, null, "", "/home/p", "/home/p/.config/turnabout" },
        { null, null, "relative/xdg", "/home/p", "/home/p/.config/turnabout" },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void The_data_folder_is_the_command_line_then_the_environment_then_the_config_folder(
        string? commandLine, string? dataDir, string? xdg, string? home, string expected)
    {
        var environment = new Dictionary<string, string?>
        {
            [DataFolder.EnvironmentVariable] = dataDir, ["XDG_CONFIG_HOME"] = xdg, ["HOME"] = home,
        };

        Assert.Equal(expected, DataFolder.Resolve(commandLine, name => environment.GetValueOrDefault(name)));
    }
}
