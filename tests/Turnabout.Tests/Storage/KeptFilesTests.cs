/*
 * Runs the stores behind the game's kept files against real files, pipes and links in a temporary
 * folder. One theory crosses Files with Kinds: Make plants a bad thing at a file's path, the store
 * reads it, and the test checks the answer, the log and what the folder holds afterwards. Another
 * takes a Writer for a store and writes twice through a symbolic link, reading back after each
 * write. The last test alternates bad content and fresh writes for the winnable deals setting,
 * which is reached through static members and so needs its folder set first.
 */
using System.Text;
using Turnabout.Desktop.Host;
using Turnabout.Desktop.Services;
using Turnabout.Engine;
using Turnabout.Engine.Services;
using Turnabout.Engine.Storage;
using Turnabout.Game;

namespace Turnabout.Tests.Storage;

/// <summary>Every file the game keeps in its data folder, each read through its own store, against every bad thing found in its place.</summary>
public sealed class KeptFilesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so a planted file or a logged line cannot leak
    /// into the next one, and the log counts below start from zero.
    /// </summary>
    private readonly TempFolder folder = new();
    private readonly MemoryLog log = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Only a path: each test creates the directory before using it. Being a subfolder, it can be
    /// listed and counted without the link targets that sit beside it.
    /// </summary>
    private string Data => folder.File("data");

    // past every file's cap
    private const long HugeBytes = 256L << 20;

    /// <summary>A kept file: its name, and its store's read, true when the read found a value in the file.</summary>
    private sealed record Kept(string FileName, Func<string, ILog, bool> Reads, bool TakesAnyObject = false, bool KeepsOtherMembers = false);

    /// <summary>
    /// Keyed by the name a case carries. A reader turns its store's answer into found or not found;
    /// for preferences the fallback of -1 stands for nothing read, so a stored "Coins" of -1 would
    /// count as absent.
    /// </summary>
    private static readonly Dictionary<string, Kept> Files = new()
    {
        ["preferences"] = new(DataFolder.PreferencesFileName,
            (dir, log) => new FilePreferences(Path.Combine(dir, DataFolder.PreferencesFileName), log).GetInt("Coins", -1) != -1,
            KeepsOtherMembers: true),
        ["consent"] = new(LocalConsent.FileName, (dir, log) => new ConsentFile(Path.Combine(dir, LocalConsent.FileName), log).Read() != null),
        ["faces"] = new(FacesFile.FileName, (dir, log) => new FacesFile(dir, log).Read() != null),
        // the game checks the saved game's content itself; the store hands on any object
        ["saved game"] = new(ResumeStore.FileName, (dir, log) => new ResumeStore(dir, log).Read() != null, TakesAnyObject: true),
        ["window"] = new(WindowPlace.FileName, (dir, log) => new WindowPlace(dir, log).Saved() != null),
        ["winnable deals"] = new(WinnableDeals.FileName, (dir, log) =>
        {
            // the setting speaks through the running game's log, and a runtime is its thread's
            _ = new Runtime(new RuntimeServices { Log = log });
            // The folder is static, so it is set just before the read and cleared in the finally,
            // even when the read throws; otherwise the setting would go on pointing at this case's
            // folder.
            WinnableDeals.folder = dir;
            try { return WinnableDeals.on; }
            finally { WinnableDeals.folder = null; }
        }),
        ["records"] = new(Records.FileName, (dir, log) => Records.read(dir, log).found),
    };

    /// <summary>
    /// Each string needs its own case in Make, whose default throws. The kinds up to "another
    /// shape" are small files with known bytes; the rest are things Make returns null for.
    /// </summary>
    private static readonly string[] Kinds =
    [
        "garbage", "empty", "null", "a number", "a string", "an array", "true", "another shape",
        "named pipe", "link to /dev/zero", "folder", "dangling link", "link loop", "huge file",
    ];

    public static TheoryData<string, string> FileAndKind()
    {
        // Seven files by fourteen kinds give 98 cases, and a new entry in either table is crossed
        // with the whole of the other.
        var data = new TheoryData<string, string>();
        foreach (var file in Files.Keys)
        foreach (var kind in Kinds)
            data.Add(file, kind);
        return data;
    }

    /// <summary>Puts the bad kind at the path; the bytes written, for the kinds that are files.</summary>
    private byte[]? Make(string path, string kind)
    {
        // GetBytes adds no byte order mark, so the array returned is exactly what lies on disk and
        // can be compared with the file set aside.
        byte[]? Text(string s)
        {
            var bytes = Encoding.UTF8.GetBytes(s);
            File.WriteAllBytes(path, bytes);
            return bytes;
        }
        switch (kind)
        {
            case "garbage":
                var garbage = new byte[] { 1, 2, 0x20, 0x6e, 0x6f, 0xff, 0xfe, 0x7b };
                File.WriteAllBytes(path, garbage);
                return garbage;
            case "empty": return Text("");
            case "null": return Text("null");
            case "a number": return Text("1");
            case "a string": return Text("\"text\"");
            case "an array": return Text("[1,2,3]");
            case "true": return Text("true");
            // every known member of every file, of the wrong kind
            case "another shape":
                // This parses as a JSON object, so a store can refuse it only by looking at its
                // members. That is why it alone has exceptions in the test, through TakesAnyObject
                // and KeepsOtherMembers.
                return Text("""{"ints":[1],"strings":7,"status":true,"fourColour":3,"x":"left","winnableDealsOnly":"yes"}""");
            case "named pipe":
                MakeFifo(path);
                return null;
            case "link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                return null;
            case "folder":
                Directory.CreateDirectory(path);
                // The inner file lets the test show that the folder was moved with its contents,
                // not replaced by an empty one.
                File.WriteAllText(Path.Combine(path, "inside"), "the player's");
                return null;
            case "dangling link":
                File.CreateSymbolicLink(path, folder.File("gone", "nowhere.json"));
                return null;
            case "link loop":
                // The two links point at each other, so following either never arrives. This is
                // the one kind that puts two entries in the data folder.
                File.CreateSymbolicLink(path, path + ".other");
                File.CreateSymbolicLink(path + ".other", path);
                return null;
            case "huge file":
                // 256L << 20 is 268,435,456 bytes. No bytes are returned, since the test compares
                // only the length afterwards.
                using (var huge = new FileStream(path, FileMode.CreateNew))
                    huge.SetLength(HugeBytes); // sparse: costs no disk
                return null;
            // A kind without a case stops here; otherwise the test would go on with nothing
            // planted.
            default: throw new ArgumentException(kind);
        }
    }

    [Theory]
    [MemberData(nameof(FileAndKind))]
    public async Task A_bad_thing_in_a_kept_files_place_reads_as_nothing_and_is_set_aside_whole_with_one_line(string name, string kind)
    {
        var file = Files[name];
        Directory.CreateDirectory(Data);
        var path = Path.Combine(Data, file.FileName);
        var bytes = Make(path, kind);
        // Counted after Make, because a link loop leaves two entries where the other kinds leave
        // one.
        var before = Directory.GetFileSystemEntries(Data).Length;

        // a pipe would block for good and /dev/zero never ends: the guard only keeps a fault from hanging the run
        var found = await Task.Run(() => file.Reads(Data, log)).WaitAsync(TimeSpan.FromMinutes(1));

        // Only "saved game" with "another shape" ends here: the object is handed on, so nothing is
        // logged.
        if (kind == "another shape" && file.TakesAnyObject)
        {
            Assert.True(found);
            Assert.Empty(log.Lines);
            return;
        }
        Assert.False(found, $"{name} read something from {kind}");
        if (kind == "another shape" && file.KeepsOtherMembers)
        {
            // members it does not know are a later version's, kept for it; a copy of the file as it was stays beside
            Assert.Contains("kept a copy as", Assert.Single(log.Lines));
            // The two entries are the preferences file, still under its own name, and the copy.
            Assert.Equal(2, Directory.GetFileSystemEntries(Data).Length);
            return;
        }
        // Listed again after the read, so a rename by the store shows.
        var names = Directory.GetFileSystemEntries(Data).Select(Path.GetFileName).ToList();
        if (kind == "empty")
        {
            // nothing to lose: the first write replaces it
            Assert.Empty(log.Lines);
            Assert.Equal([file.FileName], names);
            return;
        }

        var line = Assert.Single(log.Lines);
        // Single fails on no match and on two, so a second copy is caught as well. What follows
        // ".corrupt-" is left open here, but the log line must give the very name found in the
        // folder.
        var aside = Assert.Single(names, n => n!.StartsWith(file.FileName + ".corrupt-", StringComparison.Ordinal))!;
        Assert.Contains($"kept it as {aside}", line);
        // .NET words a missing file this way, and opening a dangling link can fail like that
        // although something does stand at the path.
        Assert.DoesNotContain("Could not find", line);
        // nothing deleted, nothing added but the new name
        Assert.Equal(before, names.Count);
        // With the count unchanged and the old name gone, the thing was renamed, not copied. For
        // the link loop that means two entries before and two after, the ".other" link among them.
        Assert.DoesNotContain(file.FileName, names);
        var kept = Path.Combine(Data, aside);
        switch (kind)
        {
            case "folder":
                Assert.Contains("a folder", line);
                Assert.Equal("the player's", File.ReadAllText(Path.Combine(kept, "inside")));
                break;
            case "named pipe":
                Assert.Contains("a named pipe", line);
                // Asked by type, since opening a pipe that has no writer would block.
                Assert.True(IsFifo(kept));
                break;
            case "link to /dev/zero" or "dangling link" or "link loop":
                Assert.NotNull(new FileInfo(kept).LinkTarget); // the link itself, never what it points at
                break;
            case "huge file":
                Assert.Contains("too large", line);
                Assert.Equal(HugeBytes, new FileInfo(kept).Length);
                break;
            default:
                Assert.Equal(bytes, File.ReadAllBytes(kept));
                break;
        }
    }

    /// <summary>A kept file's store: its write, and whether its read finds that value again.</summary>
    private sealed record Writer(string FileName, Action<string, ILog> Write, Func<string, ILog, bool> ReadsIt);

    /// <summary>
    /// Six stores by two link forms give twelve cases; each name needs an arm in WriterOf.
    /// </summary>
    public static TheoryData<string, bool> WritableFiles()
    {
        var data = new TheoryData<string, bool>();
        foreach (var name in new[] { "preferences", "consent", "faces", "saved game", "winnable deals", "records" })
        foreach (var relative in new[] { false, true })
            data.Add(name, relative);
        return data;
    }

    /// <summary>
    /// Apart from winnable deals, whose setting is static, Write and ReadsIt each make their own
    /// store object, so the value read back cannot come from the object that wrote it.
    /// </summary>
    private static Writer WriterOf(string name) => name switch
    {
        "preferences" => new(DataFolder.PreferencesFileName,
            (dir, log) => new FilePreferences(Path.Combine(dir, DataFolder.PreferencesFileName), log).SetInt("Coins", 42),
            (dir, log) => new FilePreferences(Path.Combine(dir, DataFolder.PreferencesFileName), log).GetInt("Coins") == 42),
        "consent" => new(LocalConsent.FileName,
            (dir, log) => new ConsentFile(Path.Combine(dir, LocalConsent.FileName), log).Write(new ConsentRecord(ConsentStatus.Personalized)),
            (dir, log) => new ConsentFile(Path.Combine(dir, LocalConsent.FileName), log).Read()?.Status == ConsentStatus.Personalized),
        "faces" => new(FacesFile.FileName,
            (dir, log) => new FacesFile(dir, log).Write("""{"fourColour":true}"""),
            (dir, log) => new FacesFile(dir, log).Read() == """{"fourColour":true}"""),
        "saved game" => new(ResumeStore.FileName,
            (dir, log) =>
            {
                var store = new ResumeStore(dir, log);
                store.Write("""{"moves":3}""");
                // Called before the delegate returns, because the test looks at the disk straight
                // afterwards.
                store.Flush();
            },
            (dir, log) => new ResumeStore(dir, log).Read() == """{"moves":3}"""),
        "winnable deals" => new(WinnableDeals.FileName,
            (dir, _) =>
            {
                WinnableDeals.folder = dir;
                WinnableDeals.setOn(true);
            },
            (dir, _) =>
            {
                WinnableDeals.folder = dir;
                return WinnableDeals.on;
            }),
        "records" => new(Records.FileName,
            (dir, log) => Records.fresh(dir, log).add(new PlayedGame(new DateOnly(2027, 1, 1), Keys.NumberReverse, 1, 48213, true, 90, 200, 4000)),
            (dir, log) => Records.read(dir, log).of(Keys.NumberReverse, 1).Games is [{ Deal: 48213, Won: true }]),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(WritableFiles))]
    public void A_kept_file_that_is_a_link_elsewhere_is_written_through_and_the_link_stays(string name, bool relative)
    {
        var writer = WriterOf(name);
        Directory.CreateDirectory(Data);
        var elsewhere = folder.File("dotfiles");
        Directory.CreateDirectory(elsewhere);
        var path = Path.Combine(Data, writer.FileName);
        var target = Path.Combine(elsewhere, writer.FileName);

        // a link to a file not made yet: the first write makes it there
        var link = relative ? Path.Combine("..", "dotfiles", writer.FileName) : target;
        // A relative link is resolved from the folder that holds it, so "../dotfiles" starts at
        // Data whatever the working directory is.
        File.CreateSymbolicLink(path, link);
        writer.Write(Data, log);
        // LinkTarget gives the text stored in the link, so a relative link must still be relative,
        // not rewritten as a full path.
        Assert.Equal(link, new FileInfo(path).LinkTarget);
        Assert.True(File.Exists(target));
        Assert.True(writer.ReadsIt(Data, log));

        // and again over the file it made, replaced in its own folder with no temporary file left anywhere
        writer.Write(Data, log);
        Assert.Equal(link, new FileInfo(path).LinkTarget);
        // Comparing the whole listing makes a leftover temporary file or a set-aside copy fail the
        // test, here and in Data.
        Assert.Equal([writer.FileName], Directory.GetFileSystemEntries(elsewhere).Select(Path.GetFileName));
        Assert.Equal([writer.FileName], Directory.GetFileSystemEntries(Data).Select(Path.GetFileName));
        Assert.True(writer.ReadsIt(Data, log));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_winnable_deals_file_of_the_wrong_kind_is_off_and_the_setting_can_be_stored_again()
    {
        // The setting logs through the running game, so the runtime must exist before the first
        // read for the lines to reach this log.
        _ = new Runtime(new RuntimeServices { Log = log });
        Directory.CreateDirectory(Data);
        WinnableDeals.folder = Data;
        var path = Path.Combine(Data, WinnableDeals.FileName);
        foreach (var bad in new[] { "1", "[true]", """{"winnableDealsOnly":1}""" })
        {
            // From the second round on, the setting was left on by the round before, so reading it
            // as off shows that the new content was looked at.
            File.WriteAllText(path, bad);
            Assert.False(WinnableDeals.on);
            WinnableDeals.setOn(true);
            Assert.True(WinnableDeals.on);
        }
        // a later version's other members leave the setting as it is
        File.WriteAllText(path, """{"winnableDealsOnly":true,"later":3}""");
        Assert.True(WinnableDeals.on);
        // One line and one set-aside file for each of the three bad contents; the good file
        // written last adds neither.
        Assert.Equal(3, log.Lines.Count);
        Assert.Equal(3, Directory.GetFileSystemEntries(Data, WinnableDeals.FileName + ".corrupt-*").Length);
    }

    private static bool IsFifo(string path)
    {
        // "test -p" exits with 0 only when the path is a named pipe. The path goes in an argument
        // list, so spaces in it need no quoting.
        using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("test", ["-p", path]) { UseShellExecute = false })!;
        p.WaitForExit();
        return p.ExitCode == 0;
    }

    internal static void MakeFifo(string path)
    {
        using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        // mkfifo exits with another code when it cannot make the pipe, for instance when the path
        // is taken, and the test stops here instead of reading something else.
        Assert.Equal(0, p.ExitCode);
    }
}
