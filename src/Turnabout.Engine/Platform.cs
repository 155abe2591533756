/*
 * Forwards to the services of Runtime.Current, looked up again on each read, so a reference kept
 * by a caller does not follow when another runtime is made or ticked. With no runtime yet, a read
 * throws InvalidOperationException.
 */
using Turnabout.Engine.Services;

namespace Turnabout.Engine;

/// <summary>The game's entry point to the platform services of the current runtime.</summary>
public static class Platform
{
    public static IClock Clock => Runtime.Current.Services.Clock;
    public static IRandom Random => Runtime.Current.Services.Random;
    public static ILog Log => Runtime.Current.Services.Log;
    public static ISoundPlayer Sound => Runtime.Current.Services.Sound;
    public static IVibration Vibration => Runtime.Current.Services.Vibration;
    public static ILinkOpener Links => Runtime.Current.Services.Links;
    public static IAdvertising Ads => Runtime.Current.Services.Ads;
    public static IConsent Consent => Runtime.Current.Services.Consent;
}
