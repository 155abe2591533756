/*
 * Checks how FilePreferences loads, repairs and rewrites its JSON file, which keeps numbers under
 * "ints" and text under "strings". A typical test puts raw content at PrefsPath, calls Open, then
 * looks at the values read, the names in the temp folder and the lines in the log. Opening can
 * itself change the disk: a file that is not fully readable is kept under a ".corrupt-" name, and
 * what could be read is written back. A second Open on the same path shows what was really saved.
 * Stores opened in one test share its log, so a repair that did not last would show up as an extra
 * line.
 */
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
    /// <summary>
    /// The frozen time makes the aside name predictable, 20:15:00 on 22 December 2026 giving
    /// "corrupt-20261222-201500", and puts files set aside in one test within the same second.
    /// </summary>
    private readonly FixedClock clock = new(new DateTime(2026, 12, 22, 20, 15, 0, DateTimeKind.Local));

    public void Dispose() => folder.Dispose();

    private string PrefsPath => folder.File(FileName);

    /// <summary>
    /// The constructor does the loading, setting aside and repairing, so a test may call this for
    /// its effect on the folder and drop the result.
    /// </summary>
    private FilePreferences Open(string? path = null) => new(path ?? PrefsPath, log, clock);

    /// <summary>
    /// The bad files that mention Coins give it 12, so reading 7 proves that the caller's default
    /// was used and nothing was salvaged. Draw is asked without a default and must give 0.
    /// </summary>
    private static void AssertDefaults(FilePreferences prefs)
    {
        Assert.Equal(7, prefs.GetInt("Coins", 7));
        Assert.Equal(0, prefs.GetInt("Draw"));
        Assert.Equal("fallback", prefs.GetString("GameType", "fallback"));
    }

    /// <summary>
    /// The flag is false just for the zero-length file, which counts as a fresh store; a file of
    /// blanks has content and is kept aside. In the last row Coins stands in both sections, and
    /// since the test expects the default 7, neither entry wins.
    /// </summary>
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
            // The empty file stays where it is, under its own name and without a warning.
            Assert.Equal([FileName], folder.Names());
            Assert.Empty(log.Lines);
        }

        // The next write makes a good file again.
        prefs.SetInt("Coins", 30);
        // Read through a new store, so the value must have come from disk and the bad content must
        // be gone.
        Assert.Equal(30, Open().GetInt("Coins"));
    }

    [Fact]
    public void A_missing_folder_and_file_read_as_defaults_and_the_first_write_creates_both()
    {
        // Two missing levels, so creating just the last folder would not be enough.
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
        // One good and one bad entry in each section: Draw is a quoted number and View a bare one,
        // while Coins and GameType are of the right kind.
        const string content = "{\"ints\":{\"Coins\":40,\"Draw\":\"3\"},\"strings\":{\"GameType\":\"ColorReverse\",\"View\":1}}";
        File.WriteAllText(PrefsPath, content);

        var prefs = Open();

        Assert.Equal(40, prefs.GetInt("Coins"));
        Assert.Equal("ColorReverse", prefs.GetString("GameType"));
        // The default 1 comes back, not 3: a quoted number is not converted.
        Assert.Equal(1, prefs.GetInt("Draw", 1));
        Assert.Equal("Right", prefs.GetString("View", "Right"));
        Assert.Equal(content, File.ReadAllText(folder.File(FileName + ".corrupt-20261222-201500")));
        Assert.Single(log.Lines);

        // The readable part is on disk at once: the next start has it even if this run changed nothing.
        var next = Open();
        Assert.Equal((40, "ColorReverse"), (next.GetInt("Coins"), next.GetString("GameType")));
        // Still the one line from the first Open. Had the bad entries been written back, this
        // second load would have warned and set aside another file.
        Assert.Single(log.Lines);
        Assert.Equal([FileName, FileName + ".corrupt-20261222-201500"], folder.Names());
    }

    /// <summary>
    /// The first two rows are int.MaxValue + 1 and int.MinValue - 1, the nearest values that do not
    /// fit. The third column is the number as spelled in the file; 1e400 is too big even for a
    /// double, so the warning has to quote the text and not a converted value.
    /// </summary>
    public static TheoryData<string, string, string> OutOfRange => new()
    {
        // case, the "ints" map, the line names
        { "just above 32 bits", "\"Coins\":2147483648", "2147483648" },
        { "just below 32 bits", "\"Coins\":-2147483649", "-2147483649" },
        { "far out", "\"Coins\":1e400", "1e400" },
        { "a fraction", "\"Coins\":12.5", "12.5" },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_value_outside_32_bits_reads_as_its_default_alone(string @case, string coins, string named)
    {
        // The neighbours are valid, to show that one bad number costs no other entry.
        var content = "{\"ints\":{" + coins + ",\"Draw\":3,\"NumberReverseGamesDraw1\":2},\"strings\":{\"GameType\":\"ColorReverse\"}}";
        File.WriteAllText(PrefsPath, content);

        var prefs = Open();

        Assert.Equal(7, prefs.GetInt("Coins", 7));
        Assert.Equal((3, 2, "ColorReverse"), (prefs.GetInt("Draw"), prefs.GetInt("NumberReverseGamesDraw1"), prefs.GetString("GameType")));
        Assert.Equal(content, File.ReadAllText(folder.File(FileName + ".corrupt-20261222-201500")));
        Assert.Contains(named, Assert.Single(log.Lines));
        Assert.Equal(3, Open().GetInt("Draw"));
        // Reopening added no line, so the rewritten file is clean. Assert.True is used because it
        // can put the case name in the failure message.
        Assert.True(log.Lines.Count == 1, @case);
    }

    [Fact]
    public void Members_this_version_does_not_know_are_kept_through_every_rewrite()
    {
        // Chosen to show any re-encoding: a nested null, an escaped letter that must stay escaped,
        // and a number beyond 32 bits, which is no error here because it lies outside "ints".
        const string later = "{\"deep\":[1,{\"x\":null,\"y\":\"\\u00e9\"}],\"n\":2147483648}";
        File.WriteAllText(PrefsPath,
            "{\"hello\":1,\"ints\":{\"Coins\":150,\"NumberReverseGamesDraw1\":2},\"strings\":{\"GameType\":\"ColorReverse\"},\"later\":" + later + "}");

        var prefs = Open();
        Assert.Equal((150, 2, "ColorReverse"), (prefs.GetInt("Coins"), prefs.GetInt("NumberReverseGamesDraw1"), prefs.GetString("GameType")));
        Assert.Empty(log.Lines);
        prefs.SetInt("Coins", 300);
        // A second store does the second rewrite, so the unknown members must also survive being
        // loaded from a file the first store wrote.
        Open().SetString("GameType", "DoubleReverse");

        using var doc = JsonDocument.Parse(File.ReadAllBytes(PrefsPath));
        var root = doc.RootElement;
        Assert.Equal("1", root.GetProperty("hello").GetRawText());
        // GetRawText gives the characters as they stand in the file, so this compares spelling and
        // not just meaning.
        Assert.Equal(later, root.GetProperty("later").GetRawText());
        Assert.Equal(300, root.GetProperty("ints").GetProperty("Coins").GetInt32());
        Assert.Equal("DoubleReverse", root.GetProperty("strings").GetProperty("GameType").GetString());
        Assert.Equal([FileName], folder.Names());
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Unknown_members_survive_beside_an_entry_that_cannot_be_read()
    {
        File.WriteAllText(PrefsPath, "{\"ints\":{\"Coins\":\"lots\",\"Draw\":3},\"meta\":{\"version\":9}}");

        // Nothing is set afterwards; the repaired file read below was written by opening alone.
        Open();
        using var doc = JsonDocument.Parse(File.ReadAllBytes(PrefsPath));

        Assert.Equal(9, doc.RootElement.GetProperty("meta").GetProperty("version").GetInt32());
        Assert.Equal(3, doc.RootElement.GetProperty("ints").GetProperty("Draw").GetInt32());
        // The unreadable entry is left out of the rewritten file, unlike the unknown "meta"
        // member, which is carried over.
        Assert.False(doc.RootElement.GetProperty("ints").TryGetProperty("Coins", out _));
        Assert.Single(log.Lines);
    }

    [Fact]
    public void A_warning_quotes_only_a_short_printable_excerpt_of_the_file()
    {
        // Escape sequences that a terminal would act on if the warning copied them raw, followed
        // by 5000 letters to test the length limit.
        var hostile = "{\"ints\":{\"Coins\":1},\"strings\":{\"View\":[\"\u001b]0;pwned\u0007" + new string('A', 5000) + "\"]}}";
        var garbage = new byte[] { 0, 0x1b, (byte)'[', (byte)'2', (byte)'J', 0x07, 0xff, 0xfe, 0 };
        // Three shapes of trouble: control characters inside a string value, bytes that are not
        // JSON at all, and a key name padded with 3000 zero bytes.
        foreach (var content in new[] { Encoding.UTF8.GetBytes(hostile), garbage, [.. "{\"ints\":{\"\u0000\u001b[31m"u8, .. new byte[3000], .. "\":1}}"u8] })
        {
            // The log is shared by the rounds, so it is emptied for Assert.Single to count this
            // content's warning alone.
            log.Lines.Clear();
            File.WriteAllBytes(PrefsPath, content);
            Open();
            var line = Assert.Single(log.Lines);
            // Line breaks are control characters too, so this also keeps the warning to one line.
            Assert.DoesNotContain(line, char.IsControl);
            Assert.True(line.Length < 400, line);
            // Removes the aside copy, so that the next round starts with no ".corrupt-" name
            // taken.
            foreach (var leftover in folder.Names().Where(n => n != FileName)) File.Delete(folder.File(leftover));
        }
    }

    public static TheoryData<string> NotFiles => new() { "link to /dev/zero", "named pipe", "link loop", "link to a pipe" };

    [Theory]
    [MemberData(nameof(NotFiles))]
    public async Task Something_that_is_not_a_regular_file_is_set_aside_and_never_read(string @case)
    {
        switch (@case)
        {
            case "link to /dev/zero":
                File.CreateSymbolicLink(PrefsPath, "/dev/zero");
                break;
            case "named pipe":
                MakeFifo(PrefsPath);
                break;
            case "link loop":
                File.CreateSymbolicLink(PrefsPath, PrefsPath + ".other");
                File.CreateSymbolicLink(PrefsPath + ".other", PrefsPath);
                break;
            case "link to a pipe":
                // The path is a link and the pipe lies behind it, so recognising a pipe by looking
                // at the path's own entry would miss this case.
                MakeFifo(folder.File("pipe"));
                File.CreateSymbolicLink(PrefsPath, folder.File("pipe"));
                break;
        }

        // A pipe would block the read for good and /dev/zero never ends: the guard only keeps a fault from hanging the run.
        var prefs = await Task.Run(() => Open()).WaitAsync(TimeSpan.FromMinutes(1));

        AssertDefaults(prefs);
        var line = Assert.Single(log.Lines);
        Assert.Contains("not a regular file", line);
        var aside = folder.File(FileName + ".corrupt-20261222-201500");
        Assert.Contains("kept it as " + Path.GetFileName(aside), line);
        // A named pipe is no link and has no target, hence the exception; in the other three cases
        // a missing target would mean that something other than the link was moved.
        Assert.True(new FileInfo(aside).LinkTarget != null || @case == "named pipe", "the link itself is moved aside");
        prefs.SetInt("Coins", 9);
        // The save made a new entry at the path. Writing through a link would have left LinkTarget
        // set and sent the data to the target.
        Assert.Null(new FileInfo(PrefsPath).LinkTarget);
        Assert.Equal(9, Open().GetInt("Coins"));
        if (@case == "link to /dev/zero") Assert.Equal("/dev/zero", new FileInfo(aside).LinkTarget);
    }

    /// <summary>
    /// Runs the mkfifo command and checks its exit code, so a failed setup shows up here and not as
    /// a puzzling result in the test that called it.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    [Fact]
    public void A_file_past_the_size_cap_is_set_aside_unread_and_a_large_real_file_still_loads()
    {
        // One byte over the cap is the smallest size to be refused. The block closes the stream
        // before the store opens the file.
        using (var huge = new FileStream(PrefsPath, FileMode.CreateNew))
            huge.SetLength(FilePreferences.MaxFileBytes + 1); // sparse: costs no disk

        var prefs = Open();
        AssertDefaults(prefs);
        Assert.Contains("too large", Assert.Single(log.Lines));
        Assert.Equal(FilePreferences.MaxFileBytes + 1, new FileInfo(folder.File(FileName + ".corrupt-20261222-201500")).Length);

        File.Delete(folder.File(FileName + ".corrupt-20261222-201500"));
        // 50 << 20 is 52,428,800 characters, one byte apiece in UTF-8, so this file is a little
        // over 50 MiB and must still be under the cap.
        var padding = new string('p', 50 << 20);
        File.WriteAllText(PrefsPath, "{\"ints\":{\"Coins\":450},\"strings\":{\"Padding\":\"" + padding + "\"}}");
        var large = Open();
        Assert.Equal(450, large.GetInt("Coins"));
        Assert.Equal(padding.Length, large.GetString("Padding").Length);
        // The line is the one about the oversized file; loading the large one added none.
        Assert.Single(log.Lines);
    }

    [Fact]
    public void A_byte_order_mark_is_not_corruption()
    {
        // These three bytes are the UTF-8 byte order mark. They are not part of the JSON text, so
        // the loader has to pass over them before parsing.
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
        // The first file takes the plain stamp and later ones add -2 and -3. The preferences file
        // itself is absent: with nothing readable to keep, opening writes nothing back.
        Assert.Equal([stem, stem + "-2", stem + "-3"], folder.Names());
        Assert.Equal(contents, folder.Names().Select(n => File.ReadAllText(folder.File(n))));
        Assert.Equal(3, log.Lines.Count);
    }

    [Fact]
    public void A_folder_where_the_file_should_be_is_moved_aside_whole_and_the_game_saves_again()
    {
        // The folder is not empty, so it has to be renamed with its content; removing it would
        // lose the file inside.
        Directory.CreateDirectory(PrefsPath);
        File.WriteAllText(Path.Combine(PrefsPath, "inside"), "untouched");

        var prefs = Open();
        AssertDefaults(prefs);
        prefs.SetInt("Coins", 5);

        var aside = FileName + ".corrupt-20261222-201500";
        Assert.Equal([FileName, aside], folder.Names());
        Assert.Equal("untouched", File.ReadAllText(folder.File(aside, "inside")));
        Assert.Contains("it is a folder, not a regular file", Assert.Single(log.Lines));
        Assert.Equal(5, Open().GetInt("Coins"));
    }

    [Fact]
    public void When_writing_fails_one_line_is_logged_and_values_are_kept_in_memory()
    {
        // A plain file where the folder should be: nothing can be created under it.
        File.WriteAllText(folder.File("blocked"), "");
        var prefs = Open(folder.File("blocked", FileName));

        // Ten failing writes here and one more below make eleven, yet a single warning is
        // expected, so repeated failures must not fill the log.
        for (var coins = 1; coins <= 10; coins++) prefs.SetInt("Coins", coins);
        prefs.SetString("Background", "background-wood");

        Assert.Equal(10, prefs.GetInt("Coins"));
        Assert.Equal("background-wood", prefs.GetString("Background"));
        Assert.Contains("could not write", Assert.Single(log.Lines));
    }

    [Fact]
    public void Values_round_trip_through_a_new_store_on_the_same_path()
    {
        // The extremes of the range and a stored zero. The reads below pass -1 as the default, so
        // a lost "Zero" would not look like a kept one.
        var ints = new Dictionary<string, int>
        {
            ["Coins"] = 1250, ["Max"] = int.MaxValue, ["Min"] = int.MinValue, ["Zero"] = 0, ["NumberReverseTimeDraw3"] = 95,
        };
        // Quotes, a line break, a backslash and letters beyond ASCII test the escaping, in a key
        // as well as in values. The empty string is read back with the default "absent", so it can
        // be told from a missing key.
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
        // Setting the string must remove the integer of the same name. If both stayed, the file
        // would hold the key in two sections, which counts as corrupt and would lose both on the
        // next load.
        prefs.SetInt("Flip", 1);
        prefs.SetString("Flip", "now a string");

        // The same checks run on the store that made the changes and on one loaded from its file,
        // so memory and disk must agree.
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
        // Text that looks like a number must stay a JSON string in its own section.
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
        // Fifty writes in all, with a note growing from 0 to 2400 characters, so that content of
        // differing lengths replaces the file.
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
        // The number after ".tmp-" is the writer's process id. The first belongs to a process that
        // has ended; the second is this process, which has no write in hand when it opens the
        // store; process 1 runs as long as the system does.
        var dead = folder.File(FileName + ".tmp-" + DeadProcessId());
        var mine = folder.File(FileName + ".tmp-" + Environment.ProcessId);
        var live = folder.File(FileName + ".tmp-1");
        foreach (var path in new[] { dead, mine, live }) File.WriteAllText(path, "{");

        // Opening alone does the clearing, and it does so although no preferences file exists yet.
        Open();

        Assert.False(File.Exists(dead));
        Assert.False(File.Exists(mine));
        Assert.True(File.Exists(live));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Starts a command that ends at once and returns its id after the exit, which gives a number
    /// that belonged to a real process and not an invented one that might be in use.
    /// </summary>
    private static int DeadProcessId()
    {
        using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("true") { UseShellExecute = false })!;
        p.WaitForExit();
        return p.Id;
    }

    /// <summary>
    /// The first two sources are used as given, while "turnabout" is added below the config
    /// folders. An empty value counts as unset, and so does a relative XDG_CONFIG_HOME, which falls
    /// through to .config under HOME.
    /// </summary>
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
        // The lookup is passed in as a function over this dictionary, so the test neither reads
        // nor changes the real environment of the process.
        var environment = new Dictionary<string, string?>
        {
            [DataFolder.EnvironmentVariable] = dataDir, ["XDG_CONFIG_HOME"] = xdg, ["HOME"] = home,
        };

        Assert.Equal(expected, DataFolder.Resolve(commandLine, name => environment.GetValueOrDefault(name)));
    }
}
