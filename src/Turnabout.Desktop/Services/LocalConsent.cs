using Turnabout.Engine;
using Turnabout.Engine.Nodes;
using Turnabout.Engine.Services;
using Turnabout.Engine.Storage;

namespace Turnabout.Desktop.Services;

/// <summary>How the local consent stand-in misbehaves, for trying the start-up's failure paths.</summary>
public sealed record LocalConsentSettings
{
    public bool RequestFails { get; init; }
    public bool FormFails { get; init; }
    /// <summary>Seconds of frame time a form takes to load (or to fail).</summary>
    public float FormLoadDelay { get; init; } = 0.3f;
}

/// <summary>
/// The desktop's consent service: nothing leaves the machine. The player's choice is kept in
/// its own small file beside the preferences; without one the dialog should be shown. The form
/// is an in-game dialog with Accept and Decline. Every notification is posted to the runtime's
/// main-thread queue, also when the lookup runs on another thread.
/// </summary>
public sealed class LocalConsent : IConsent
{
    public const string FileName = "consent.json";

    private readonly ConsentFile file;
    private readonly LocalConsentSettings settings;
    private readonly Action<Action> offMainThread;
    private Runtime? runtime;
    private bool informed;
    private ConsentRecord? stored;
    private readonly List<Form> loading = new();

    /// <param name="offMainThread">
    /// Runs the information lookup; by default at once (the file is tiny, and a screenshot run must
    /// see the same frames every time). Tests run it on a thread of their own.
    /// </param>
    public LocalConsent(string recordPath, ILog log, LocalConsentSettings? settings = null, Action<Action>? offMainThread = null,
        WriteFailures? failures = null)
    {
        file = new ConsentFile(recordPath, log, failures);
        this.settings = settings ?? new LocalConsentSettings();
        this.offMainThread = offMainThread ?? (work => work());
    }

    public string RecordPath => file.FilePath;

    /// <summary>The record the last answer gave (null before one, or when the player has not chosen yet).</summary>
    public ConsentRecord? Stored => stored;

    /// <summary>Hooks the stand-in to the runtime whose frames drive its form and whose keep-alive root holds its dialog.</summary>
    public void Attach(Runtime rt)
    {
        runtime = rt;
        new Node("LocalConsentService", rt.Scenes.KeepAliveRoot).Add(new Driver(this));
    }

    public void RequestConsentInfo(string appKey, IConsentInfoListener listener)
    {
        var rt = runtime ?? throw new InvalidOperationException("the consent stand-in is not attached");
        var fails = settings.RequestFails;
        offMainThread(() =>
        {
            if (fails)
            {
                rt.Post(() => listener.onFailedToUpdateConsentInfo(new ConsentError("the consent service could not be reached")));
                return;
            }
            var record = file.Read();
            rt.Post(() =>
            {
                informed = true;
                stored = record;
                listener.onConsentInfoUpdated(record ?? new ConsentRecord(ConsentStatus.Unknown));
            });
        });
    }

    public ConsentShouldShow ShouldShowConsentDialog() =>
        !informed ? ConsentShouldShow.Unknown : stored == null ? ConsentShouldShow.Yes : ConsentShouldShow.No;

    public IConsentForm BuildForm(IConsentFormListener listener) => new Form(this, listener);

    // ---- the record file ------------------------------------------------------------------


    private void Write(ConsentRecord record)
    {
        stored = record;
        file.Write(record);
    }

    // ---- the form ---------------------------------------------------------------------------

    private void Tick()
    {
        if (runtime == null || loading.Count == 0) return;
        foreach (var form in loading.ToArray())
        {
            // a host that sleeps between frames wakes for the form
            if (runtime.Time < form.ReadyAt) { runtime.RequestFrameAt(form.ReadyAt); continue; }
            loading.Remove(form);
            form.Ready(settings.FormFails);
        }
    }

    private sealed class Form : IConsentForm
    {
        private readonly LocalConsent owner;
        private readonly IConsentFormListener listener;
        private Node? dialog;

        public Form(LocalConsent owner, IConsentFormListener listener)
        {
            this.owner = owner;
            this.listener = listener;
        }

        public double ReadyAt { get; private set; }
        public bool IsLoaded { get; private set; }

        public void Load()
        {
            if (owner.runtime is not { } rt || owner.loading.Contains(this) || IsLoaded) return;
            ReadyAt = rt.Time + owner.settings.FormLoadDelay;
            owner.loading.Add(this);
        }

        public void Ready(bool fails)
        {
            if (fails)
            {
                owner.runtime!.Post(() => listener.onConsentFormError(new ConsentError("the consent form could not be loaded")));
                return;
            }
            IsLoaded = true;
            owner.runtime!.Post(listener.onConsentFormLoaded);
        }

        public void ShowAsDialog()
        {
            if (!IsLoaded || dialog != null || owner.runtime is not { } rt) return;
            dialog = ConsentDialog.Open(rt, () => Choose(ConsentStatus.Personalized), () => Choose(ConsentStatus.NonPersonalized));
            rt.Post(listener.onConsentFormOpened);
        }

        private void Choose(ConsentStatus status)
        {
            if (dialog == null) return;
            dialog.Destroy();
            dialog = null;
            var record = new ConsentRecord(status);
            owner.Write(record);
            owner.runtime!.Post(() => listener.onConsentFormClosed(record));
        }
    }

    /// <summary>Runs the stand-in's form loading on the runtime's frames.</summary>
    private sealed class Driver : Behaviour
    {
        private readonly LocalConsent owner;
        public Driver(LocalConsent owner) { this.owner = owner; }
        protected override void Update() => owner.Tick();
    }
}
