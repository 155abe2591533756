/*
 * Drives LocalConsent through a Runtime without a window, from asking for the stored consent to
 * showing the form and keeping the choice. Rig joins the parts: it loads a scene with one large
 * button, runs the lookups on another thread and advances frames by Tick. The usual order is
 * Inform, then ShowForm, then a Tap on one of the dialog's buttons. ConsentListener records each
 * notification as text, so the tests compare order, count and place of arrival together. A second
 * Rig on the same path stands for the next run.
 */
using System.Numerics;
using Turnabout.Desktop.Services;
using Turnabout.Engine;
using Turnabout.Engine.Nodes;
using Turnabout.Engine.Services;
using Turnabout.Tests.Storage;

namespace Turnabout.Tests.Host;

/// <summary>Hears the consent notifications; one that comes outside a frame or off the main thread is marked so.</summary>
internal sealed class ConsentListener : IConsentInfoListener, IConsentFormListener
{
    /// <summary>
    /// Taken when the listener is built, so the listener must be created on the thread that later
    /// ticks the runtime.
    /// </summary>
    private readonly int mainThread = Environment.CurrentManagedThreadId;
    public List<string> Heard { get; } = new();
    public bool InsideFrame { get; set; }

    /// <summary>
    /// A marked text matches none of the expected strings, so a notification from the wrong thread
    /// or outside a frame fails the ordinary comparisons without a check of its own. The thread is
    /// tested first and hides the frame mark.
    /// </summary>
    private void Add(string what) => Heard.Add(
        Environment.CurrentManagedThreadId != mainThread ? what + " (off the main thread)"
        : InsideFrame ? what : what + " (outside a frame)");

    public void onConsentInfoUpdated(ConsentRecord consent) => Add($"info {consent.Status}");
    public void onFailedToUpdateConsentInfo(ConsentError error) => Add($"info failed: {error.Reason}");
    public void onConsentFormLoaded() => Add("form loaded");
    public void onConsentFormError(ConsentError error) => Add($"form error: {error.Reason}");
    public void onConsentFormOpened() => Add("form opened");
    public void onConsentFormClosed(ConsentRecord consent) => Add($"form closed {consent.Status}");
}

public sealed class LocalConsentTests : IDisposable
{
    private const float Frame = 1f / 60;
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private sealed class Rig
    {
        public Runtime Rt { get; } = new();
        public LocalConsent Consent { get; }
        public ConsentListener Listener { get; } = new();
        public MemoryLog Log { get; } = new();
        /// <summary>
        /// Counts taps that got through to the scene; it must stay at zero while the dialog is
        /// open.
        /// </summary>
        public int TableTaps { get; private set; }

        /// <summary>The lookups run on a thread of their own, joined at once: off the main thread, and still repeatable.</summary>
        public Rig(string path, LocalConsentSettings? settings = null)
        {
            Rt.Scenes.Register("Table", root =>
            {
                // The button is as large as 1920 by 1080, so a tap meant for the scene has a wide
                // target under the dialog.
                var table = new Node("TableButton", root) { Size = new(1920, 1080) };
                table.Add(new Image());
                table.Add(new Button()).SetOnTap(() => TableTaps++);
            });
            Rt.Scenes.Load("Table");
            Consent = new LocalConsent(path, Log, settings, work =>
            {
                // Joining makes the lookup finish before the request returns, so the answer is
                // ready for the next frame.
                var t = new Thread(() => work());
                t.Start();
                t.Join();
            });
            Consent.Attach(Rt);
        }

        public void Tick(int frames = 1)
        {
            for (var i = 0; i < frames; i++)
            {
                // Set only around the runtime's tick, which is how the listener tells a
                // notification inside a frame from one outside.
                Listener.InsideFrame = true;
                Rt.Tick(Frame);
                Listener.InsideFrame = false;
            }
        }

        public void Tap(string node)
        {
            // A node that does not exist makes the next line throw, so a tap on a missing button
            // cannot pass unnoticed.
            var n = Rt.Find(node)!;
            var p = new Vector2(n.WorldPosition.X, n.WorldPosition.Y);
            Rt.Pointer.Move(p);
            // Press and release both come before the tick, so the whole tap falls into one frame.
            Rt.Pointer.Press(p);
            Rt.Pointer.Release(p);
            Tick();
        }

        /// <summary>Asks for the information and waits for its answer.</summary>
        public void Inform()
        {
            // One tick is enough because the lookup has already ended; the tick only delivers the
            // answer.
            Consent.RequestConsentInfo("", Listener);
            Tick();
        }

        /// <summary>Builds and loads a form, polls it until loaded (bounded) and shows it.</summary>
        public IConsentForm ShowForm()
        {
            var form = Consent.BuildForm(Listener);
            form.Load();
            // The bound of 600 frames is ten seconds of game time, so a form that does not load
            // fails the check below instead of looping forever.
            for (var i = 0; i < 600 && !form.IsLoaded; i++) Tick();
            Assert.True(form.IsLoaded);
            form.ShowAsDialog();
            // The notice that the form has opened is delivered within this frame.
            Tick();
            return form;
        }
    }

    [Theory]
    [InlineData("ConsentAccept", ConsentStatus.Personalized)]
    [InlineData("ConsentDecline", ConsentStatus.NonPersonalized)]
    public void A_first_run_asks_and_the_choice_is_kept_for_the_next_run(string button, ConsentStatus status)
    {
        var path = folder.File("consent.json");
        var rig = new Rig(path);
        // Before any request there is nothing to decide from, so the answer is Unknown and not
        // Yes.
        Assert.Equal(ConsentShouldShow.Unknown, rig.Consent.ShouldShowConsentDialog());
        rig.Inform();
        Assert.Equal(["info Unknown"], rig.Listener.Heard);
        Assert.Equal(ConsentShouldShow.Yes, rig.Consent.ShouldShowConsentDialog());

        rig.ShowForm();
        Assert.Equal(["info Unknown", "form loaded", "form opened"], rig.Listener.Heard);
        var dialog = rig.Rt.Find("ConsentDialog");
        Assert.NotNull(dialog);
        // The dialog hangs under the root kept across scenes, not in the scene that happens to be
        // loaded.
        Assert.Same(rig.Rt.Scenes.KeepAliveRoot, dialog.Parent);
        // the dialog swallows taps meant for the scene below it
        rig.Tap("TableButton");
        Assert.Equal(0, rig.TableTaps);

        rig.Tap(button);
        Assert.Null(rig.Rt.Find("ConsentDialog"));
        // Tap has already run one frame, in which the dialog goes; this one makes sure that the
        // closing notice has arrived.
        rig.Tick();
        Assert.Equal(["info Unknown", "form loaded", "form opened", $"form closed {status}"], rig.Listener.Heard);
        Assert.True(File.Exists(path));
        // Only the record is left in the folder, with no temporary file beside it.
        Assert.Equal(["consent.json"], folder.Names());

        var next = new Rig(path);
        next.Inform();
        Assert.Equal([$"info {status}"], next.Listener.Heard);
        Assert.Equal(ConsentShouldShow.No, next.Consent.ShouldShowConsentDialog());
        Assert.Empty(rig.Log.Lines);
        Assert.Empty(next.Log.Lines);
    }

    [Fact]
    public void The_form_loads_after_its_delay_and_only_a_loaded_form_shows()
    {
        var rig = new Rig(folder.File("consent.json"), new LocalConsentSettings { FormLoadDelay = 0.3f });
        rig.Inform();
        var form = rig.Consent.BuildForm(rig.Listener);
        // Showing a form that is not loaded does nothing, and raises no error either.
        form.ShowAsDialog();
        Assert.Null(rig.Rt.Find("ConsentDialog"));
        form.Load();
        // At 60 frames a second the delay of 0.3 s is 18 frames. After 17 the form must still be
        // loading, and after 19 it must be ready; the exact frame is left open because float sums
        // may round either way.
        rig.Tick(17);
        Assert.False(form.IsLoaded);
        rig.Tick(2);
        Assert.True(form.IsLoaded);
        form.ShowAsDialog();
        // A second call while the dialog is open must not add another one.
        form.ShowAsDialog();
        Assert.Single(rig.Rt.Scenes.KeepAliveRoot.Children, n => n.Name == "ConsentDialog");
    }

    [Fact]
    public void A_failing_request_is_answered_once_on_the_main_thread_and_keeps_no_record()
    {
        var rig = new Rig(folder.File("consent.json"), new LocalConsentSettings { RequestFails = true });
        rig.Consent.RequestConsentInfo("", rig.Listener);
        // The lookup thread has ended by now, yet nothing is heard until a frame runs.
        Assert.Empty(rig.Listener.Heard);
        // Several frames, so that an answer given twice would be noticed.
        rig.Tick(5);
        Assert.Equal(["info failed: the consent service could not be reached"], rig.Listener.Heard);
        Assert.Empty(folder.Names());
    }

    [Fact]
    public void A_failing_form_reports_its_error_never_loads_and_shows_nothing()
    {
        var rig = new Rig(folder.File("consent.json"), new LocalConsentSettings { FormFails = true });
        rig.Inform();
        var form = rig.Consent.BuildForm(rig.Listener);
        form.Load();
        // Two seconds of frames give the form ample time to load by mistake.
        rig.Tick(120);
        Assert.False(form.IsLoaded);
        form.ShowAsDialog();
        rig.Tick();
        Assert.Equal(["info Unknown", "form error: the consent form could not be loaded"], rig.Listener.Heard);
        Assert.Null(rig.Rt.Find("ConsentDialog"));
    }

    /// <summary>
    /// "Unknown" is a name in ConsentStatus but no choice, so a record holding it counts as
    /// unreadable, as do an unknown name, a number and JSON of another shape.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"status\": \"Unknown\"}")]
    [InlineData("{\"status\": \"Sometimes\"}")]
    [InlineData("{\"status\": 3}")]
    [InlineData("[]")]
    [InlineData("")]
    public void An_unreadable_record_asks_again_and_the_new_choice_replaces_it(string content)
    {
        var path = folder.File("consent.json");
        File.WriteAllText(path, content);
        var rig = new Rig(path);
        rig.Inform();
        Assert.Equal(["info Unknown"], rig.Listener.Heard);
        Assert.Equal(ConsentShouldShow.Yes, rig.Consent.ShouldShowConsentDialog());
        // an empty file holds nothing to lose; anything else is kept aside with one line
        if (content == "") Assert.Empty(rig.Log.Lines);
        else Assert.StartsWith("Consent: ", Assert.Single(rig.Log.Lines));

        rig.ShowForm();
        rig.Tap("ConsentAccept");
        // A new rig reads the file afresh, which shows that the bad content was replaced on disk
        // and not just in memory.
        var next = new Rig(path);
        next.Inform();
        Assert.Equal(["info Personalized"], next.Listener.Heard);
    }

    [Fact]
    public void A_choice_that_cannot_be_kept_holds_for_the_run_and_is_said_in_the_log()
    {
        // a plain file standing where the folder would be makes every write fail, even for root
        File.WriteAllText(folder.File("plain"), "");
        var path = Path.Combine(folder.File("plain"), "consent.json");
        var rig = new Rig(path);
        rig.Inform();
        rig.ShowForm();
        rig.Tap("ConsentDecline");
        rig.Tick();
        Assert.Equal("form closed NonPersonalized", rig.Listener.Heard[^1]);
        Assert.Contains(rig.Log.Lines, l => l.StartsWith("Consent: could not write", StringComparison.Ordinal));
        // The choice is held in memory although the write failed, so this run can still go by it.
        Assert.Equal(ConsentStatus.NonPersonalized, rig.Consent.Stored?.Status);
        // The failed write leaves nothing behind, not even a partial file.
        Assert.Equal(["plain"], folder.Names());
    }
}
