namespace Turnabout.Engine.Services;

/// <summary>
/// A consent service the test steers: what the information request answers, the should-show
/// answer, whether the form fails, and the player's choice in the shown dialog. Every
/// notification is posted to the current runtime, so it arrives in the next frame.
/// </summary>
public sealed class ScriptedConsent : IConsent
{
    /// <summary>The record the information request answers with.</summary>
    public ConsentRecord Record { get; set; } = new(ConsentStatus.Unknown);
    /// <summary>When set, the information request fails with this reason.</summary>
    public string? RequestFailure { get; set; }
    public ConsentShouldShow ShouldShow { get; set; } = ConsentShouldShow.No;
    /// <summary>When set, loading the form fails with this reason.</summary>
    public string? FormFailure { get; set; }
    /// <summary>How many IsLoaded polls answer false before the form counts as loaded.</summary>
    public int PollsBeforeLoaded { get; set; } = 3;

    public List<string> Requests { get; } = new();
    public int ShouldShowAsked { get; private set; }
    public List<ScriptedForm> Forms { get; } = new();

    /// <summary>The form shown as a dialog and not yet closed, if any.</summary>
    public ScriptedForm? Shown => Forms.LastOrDefault(f => f.IsShowing);

    public void RequestConsentInfo(string appKey, IConsentInfoListener listener)
    {
        Requests.Add(appKey);
        var failure = RequestFailure;
        var record = Record;
        Runtime.Current.Post(() =>
        {
            if (failure != null) listener.onFailedToUpdateConsentInfo(new ConsentError(failure));
            else listener.onConsentInfoUpdated(record);
        });
    }

    public ConsentShouldShow ShouldShowConsentDialog()
    {
        ShouldShowAsked++;
        return ShouldShow;
    }

    public IConsentForm BuildForm(IConsentFormListener listener)
    {
        var form = new ScriptedForm(this, listener);
        Forms.Add(form);
        return form;
    }

    public sealed class ScriptedForm : IConsentForm
    {
        private readonly ScriptedConsent owner;
        private readonly IConsentFormListener listener;
        private int polls;

        internal ScriptedForm(ScriptedConsent owner, IConsentFormListener listener)
        {
            this.owner = owner;
            this.listener = listener;
        }

        public bool LoadStarted { get; private set; }
        public bool IsShowing { get; private set; }
        public int Polls => polls;

        public void Load()
        {
            LoadStarted = true;
            var failure = owner.FormFailure;
            Runtime.Current.Post(() =>
            {
                if (failure != null) listener.onConsentFormError(new ConsentError(failure));
                else listener.onConsentFormLoaded();
            });
        }

        public bool IsLoaded => ++polls > owner.PollsBeforeLoaded && LoadStarted && owner.FormFailure == null;

        public void ShowAsDialog()
        {
            IsShowing = true;
            Runtime.Current.Post(listener.onConsentFormOpened);
        }

        /// <summary>The player closes the dialog with this choice.</summary>
        public void Choose(ConsentStatus status)
        {
            if (!IsShowing) throw new InvalidOperationException("the form is not shown");
            IsShowing = false;
            var record = new ConsentRecord(status);
            Runtime.Current.Post(() => listener.onConsentFormClosed(record));
        }
    }
}
