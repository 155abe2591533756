namespace Turnabout.Engine.Services;

/// <summary>Whether the consent dialog should be shown; only <see cref="Yes"/> is acted on.</summary>
public enum ConsentShouldShow { Unknown, Yes, No }

/// <summary>What went wrong in the consent service, as a reason text.</summary>
public sealed record ConsentError(string Reason);

/// <summary>The answer to a consent-information request; delivered on the main thread.</summary>
public interface IConsentInfoListener
{
    void onConsentInfoUpdated(ConsentRecord consent);
    void onFailedToUpdateConsentInfo(ConsentError error);
}

/// <summary>The consent form's notifications; delivered on the main thread.</summary>
public interface IConsentFormListener
{
    void onConsentFormLoaded();
    void onConsentFormError(ConsentError error);
    void onConsentFormOpened();
    void onConsentFormClosed(ConsentRecord consent);
}

/// <summary>A consent form: loaded, polled until it can be shown, then shown as a dialog.</summary>
public interface IConsentForm
{
    void Load();
    bool IsLoaded { get; }
    void ShowAsDialog();
}

/// <summary>
/// The consent-management service: fresh consent information for an application key (exactly
/// one notification follows each request), a should-show answer, and the consent form.
/// </summary>
public interface IConsent
{
    void RequestConsentInfo(string appKey, IConsentInfoListener listener);
    ConsentShouldShow ShouldShowConsentDialog();
    IConsentForm BuildForm(IConsentFormListener listener);
}

/// <summary>The four tracking-authorization notifications an advertising service may send.</summary>
public interface ITrackingAuthorizationListener
{
    void onTrackingNotDetermined();
    void onTrackingRestricted();
    void onTrackingDenied();
    void onTrackingAuthorized();
}
