/*
 * Checks how BuildConfig.Resolve puts build settings together from the command line, the
 * environment and a JSON file, and that faulty input costs a log line without giving away a key.
 * The tests write their file with SettingsFile, pass a made-up environment from Env, and judge the
 * returned config together with the lines in a MemoryLog. The last test carries a resolved config
 * into a running game, from the loading scene through the consent dialog to a shown video, and
 * searches the whole log for pieces of the secrets. xUnit makes a new instance for each case, so
 * no two cases share the temporary folder.
 */
using System.Numerics;
using Turnabout.Desktop.Services;
using Turnabout.Engine;
using Turnabout.Engine.Services;
using Turnabout.Game;
using Turnabout.Tests.Storage;

namespace Turnabout.Tests.Host;

public sealed class BuildConfigTests : IDisposable
{
    /// <summary>
    /// Three well-formed keys of 48 lowercase hexadecimal characters. They differ so that an
    /// assertion shows which source a key came from.
    /// </summary>
    private const string A = "0123456789abcdef0123456789abcdef0123456789abcdef";
    private const string B = "fedcba9876543210fedcba9876543210fedcba9876543210";
    private const string C = "00112233445566778899aabbccddeeff0011223344556677";
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The path is the same at each call, so a second call in one test replaces the first file.
    /// </summary>
    private string SettingsFile(string json)
    {
        var path = folder.File("build-settings.json");
        File.WriteAllText(path, json);
        return path;
    }

    /// <summary>
    /// A name that is not listed finds the default tuple, whose Value is null, just as an unset
    /// variable reads. Env() therefore stands for an empty environment, and the variables of the
    /// machine running the tests play no part.
    /// </summary>
    private static Func<string, string?> Env(params (string Name, string Value)[] vars) =>
        name => vars.FirstOrDefault(v => v.Name == name).Value;

    [Fact]
    public void Each_setting_comes_from_the_command_line_else_the_environment_else_the_file()
    {
        // With two dollar signs a single brace is plain JSON and {{A}} puts the key in.
        var file = SettingsFile($$"""{ "amazon": true, "adKey": "{{A}}", "amazonAdKey": "{{A}}", "packageId": "com.file.id" }""");
        var log = new MemoryLog();

        var fromFile = BuildConfig.Resolve(new BuildInputs(), log, Env(), file);
        Assert.Equal((true, A, A, "com.file.id"), (fromFile.Build.Amazon, fromFile.Build.AppKey, fromFile.Build.AmazonAppKey, fromFile.PackageId));
        Assert.Equal(A, fromFile.AppKey);

        // The "0" has to beat the file's true: a flag switched off is a value of its own, not a
        // missing one that falls through to the next source.
        var env = Env(("TURNABOUT_AMAZON", "0"), ("TURNABOUT_AD_KEY", B), ("TURNABOUT_AMAZON_AD_KEY", B), ("TURNABOUT_PACKAGE_ID", "com.env.id"));
        var fromEnv = BuildConfig.Resolve(new BuildInputs(), log, env, file);
        Assert.Equal((false, B, B, "com.env.id"), (fromEnv.Build.Amazon, fromEnv.Build.AppKey, fromEnv.Build.AmazonAppKey, fromEnv.PackageId));

        // The environment and the file are still passed, so all three sources compete and each
        // value must come from the line: true over "0" over true, C over B over A.
        var fromLine = BuildConfig.Resolve(new BuildInputs(C, C, true, "com.line.id"), log, env, file);
        Assert.Equal((true, C, C, "com.line.id"), (fromLine.Build.Amazon, fromLine.Build.AppKey, fromLine.Build.AmazonAppKey, fromLine.PackageId));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void The_file_can_be_named_on_the_command_line_or_in_the_environment()
    {
        var file = SettingsFile($$"""{ "amazon": true, "amazonAdKey": "{{B}}" }""");
        var log = new MemoryLog();
        // This path is never created. Passed as the default file, it leaves the named file as the
        // only place the values below can come from.
        var fallback = folder.File("none.json");
        Assert.True(BuildConfig.Resolve(new BuildInputs(SettingsFile: file), log, Env(), fallback).Build.Amazon);
        var viaEnv = BuildConfig.Resolve(new BuildInputs(), log, Env(("TURNABOUT_BUILD_SETTINGS", file)), fallback);
        // The file holds only the Amazon key, so B here shows that AppKey gives that key once the
        // Amazon flag is on.
        Assert.Equal((true, B), (viaEnv.Build.Amazon, viaEnv.AppKey));
        // the default file missing is no news; a named one missing is
        Assert.Empty(log.Lines);
        // The same missing path is now both the named file and the default; being named is what
        // earns the log line.
        var missing = BuildConfig.Resolve(new BuildInputs(SettingsFile: fallback), log, Env(), fallback);
        Assert.False(missing.Build.Amazon);
        Assert.Single(log.Lines);
    }

    [Theory]
    [InlineData("/dev/zero", "a device")]
    [InlineData("a named pipe", "a named pipe")]
    [InlineData("a folder", "a folder")]
    [InlineData("a huge file", "too large")]
    public async Task A_settings_file_that_is_no_file_is_never_read_and_the_other_settings_hold(string kind, string said)
    {
        var path = kind == "/dev/zero" ? kind : folder.File("settings");
        switch (kind)
        {
            case "a named pipe": Storage.KeptFilesTests.MakeFifo(path); break;
            case "a folder": Directory.CreateDirectory(path); break;
            case "a huge file":
                // SetLength gives the file its size without writing the content: one byte past the
                // limit, the smallest size that must be refused.
                using (var huge = new FileStream(path, FileMode.CreateNew)) huge.SetLength(BuildConfig.MaxFileBytes + 1);
                break;
        }
        var log = new MemoryLog();

        // /dev/zero never ends and a pipe never opens: the guard only keeps a fault from hanging the run
        var config = await Task.Run(() => BuildConfig.Resolve(new BuildInputs(AdKey: A, SettingsFile: path), log, Env())).WaitAsync(TimeSpan.FromMinutes(1));

        // The key came from the command line, so refusing the file must not cost it.
        Assert.Equal(A, config.AppKey);
        Assert.Contains(said, Assert.Single(log.Lines));
        // the player's own file, or the program's: never moved
        if (kind != "/dev/zero") Assert.True(Path.Exists(path));
    }

    /// <summary>
    /// Each content carries the key A in some form, so a log line quoting the input would be
    /// caught. The row with two lines has two members at fault: a number for a key and a name of no
    /// known setting. In the last row the JSON escape adds a newline to the key, making it 49
    /// characters.
    /// </summary>
    public static TheoryData<string, int> BadFiles => new()
    {
        // file content, log lines
        { "{ not json " + A, 1 },
        { "[\"" + A + "\"]", 1 },
        { "{ \"amazon\": \"yes\", \"adKey\": \"" + A + "\" }", 1 },
        { "{ \"adKey\": 12, \"other\": \"" + A + "\" }", 2 },
        { "{ \"adKey\": \"" + A.ToUpperInvariant() + "\" }", 1 },
        { "{ \"adKey\": \"" + A + "\\n\" }", 1 },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_or_member_is_said_in_the_log_without_its_value_and_the_rest_goes_on(string content, int lines)
    {
        var log = new MemoryLog();
        var config = BuildConfig.Resolve(new BuildInputs(), log, Env(), SettingsFile(content));
        Assert.Equal(lines, log.Lines.Count);
        // Twelve characters are enough to catch a shortened quotation, and case is ignored because
        // one row holds the key in capitals.
        Assert.All(log.Lines, l => Assert.DoesNotContain(A[..12], l, StringComparison.OrdinalIgnoreCase));
        // Holds for "yes" too: a string is not taken as a true flag.
        Assert.False(config.Build.Amazon);
        // a well-formed key elsewhere in a file with a fault is still taken
        if (content.Contains("\"amazon\": \"yes\"")) Assert.Equal(A, config.Build.AppKey);
        else Assert.Equal("", config.Build.AppKey);
    }

    [Theory]
    [InlineData("yes")]
    [InlineData("true")]
    [InlineData("2")]
    public void A_build_flag_in_the_environment_that_is_not_0_or_1_is_ignored(string flag)
    {
        var log = new MemoryLog();
        // The file says true, so a flag misread as off would show in the config. One misread as on
        // would not, which is why the exact log line is checked as well.
        var config = BuildConfig.Resolve(new BuildInputs(), log, Env(("TURNABOUT_AMAZON", flag)), SettingsFile("{ \"amazon\": true }"));
        Assert.True(config.Build.Amazon);
        Assert.Equal(["Build settings: TURNABOUT_AMAZON takes 0 or 1; ignored"], log.Lines);
    }

    [Fact]
    public void The_records_text_forms_leave_the_keys_out()
    {
        // A record's generated ToString prints its public properties, so a key shows up in any
        // text made from the record unless that form is replaced.
        var config = new BuildConfig(new BuildSettings { AppKey = A, AmazonAppKey = B }, "com.x");
        Assert.DoesNotContain(A, config.ToString());
        Assert.DoesNotContain(B, config.ToString());
        Assert.DoesNotContain(A, config.Build.ToString());
    }

    public static TheoryData<string, string> Modes => new()
    {
        // consent mode, ads mode
        { "normal", "normal" },
        { "request-fails", "normal" },
        { "form-fails", "never-loads" },
        { "normal", "fails-to-show" },
    };

    /// <summary>
    /// A whole start through the start-up scene with the local stand-ins, the settings from every
    /// source (a malformed key among them), the dialog answered, a video shown and closed:
    /// the log names no key and no package identifier.
    /// </summary>
    [Theory]
    [MemberData(nameof(Modes))]
    public void No_key_or_identifier_is_ever_written_to_the_log(string consentMode, string adsMode)
    {
        var log = new MemoryLog();
        // The Amazon key has 49 characters here, and the next statement adds a key in capitals and
        // one with a prefix: a complaint about a malformed value is where a key could easily slip
        // into the log.
        var file = SettingsFile($$"""{ "amazon": false, "adKey": "{{A}}", "amazonAdKey": "{{B}}x", "packageId": "com.secret.package" }""");
        var config = BuildConfig.Resolve(new BuildInputs(AmazonAdKey: C.ToUpperInvariant()), log,
            Env(("TURNABOUT_AD_KEY", "not-a-key-" + B)), file);
        // The load delay and the countdown are shorter than the runs of 2 and 1 further down, so
        // both have time to finish.
        var ads = new LocalAdvertising(new LocalAdSettings
        {
            NeverLoads = adsMode == "never-loads",
            FailsToShow = adsMode == "fails-to-show",
            LoadDelay = 0.5f,
            Countdown = 0.5f,
        });
        var consent = new LocalConsent(folder.File("data", "consent.json"), log, new LocalConsentSettings
        {
            RequestFails = consentMode == "request-fails",
            FormFails = consentMode == "form-fails",
        }, work =>
        {
            // off the main thread, as in the game, but joined so the frames below find the answer posted
            var t = new Thread(() => work());
            t.Start();
            t.Join();
        });
        // The runtime needs both services to be built, and they need the runtime, so they are
        // attached afterwards. The scenes must be registered before the first one is loaded.
        var rt = new Runtime(new RuntimeServices { Log = log, Ads = ads, Consent = consent });
        ads.Attach(rt);
        consent.Attach(rt);
        Boot.Register(rt, config.Build);
        rt.Scenes.Load(Boot.FirstScene);
        // At most 600 frames of a sixtieth, ten seconds of game time. A start that gets stuck ends
        // the loop and fails at the scene check instead of hanging.
        for (var i = 0; i < 600 && rt.Scenes.ActiveName == LoadingScene.Name; i++)
        {
            rt.Tick(1f / 60);
            if (rt.Find("ConsentAccept") is { } accept) Tap(rt, accept);
        }
        Assert.Equal(HomeScene.Name, rt.Scenes.ActiveName);
        // A failed request or form still has to reach the home scene, but counts as no consent.
        Assert.Equal(consentMode == "normal", ads.ConsentGiven);
        rt.Run(2);
        ads.Show(AdType.RewardedVideo);
        rt.Run(1);
        // The button is looked for rather than required, since in some modes no video appears.
        if (rt.Find("AdClose") is { } close) Tap(rt, close);
        rt.Run(1);

        // Assert.All passes on an empty list, so without this line a silent log would prove
        // nothing.
        Assert.NotEmpty(log.Lines);
        // Both ends of each secret are searched for, so a cut-off quotation is found too: the
        // package identifier gives "com.secret.p" and "cret.package".
        foreach (var secret in new[] { A, B, C, "com.secret.package" })
            foreach (var piece in new[] { secret[..12], secret[^12..] })
                Assert.All(log.Lines, l => Assert.DoesNotContain(piece, l, StringComparison.OrdinalIgnoreCase));
        Assert.Empty(rt.Faults);
    }

    /// <summary>
    /// Clicks a node at its world position, which the pointer takes as it is. The move comes first
    /// so that the press lands on the node, and the closing tick lets the game act on the click
    /// before the caller looks again.
    /// </summary>
    private static void Tap(Runtime rt, Turnabout.Engine.Nodes.Node n)
    {
        var p = new Vector2(n.WorldPosition.X, n.WorldPosition.Y);
        rt.Pointer.Move(p);
        rt.Pointer.Press(p);
        rt.Pointer.Release(p);
        rt.Tick(1f / 60);
    }
}
