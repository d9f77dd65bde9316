/*
 * Records AdMob calls as text and leaves the answers to the test. The four full-screen loads share
 * one private Load, which logs the format, unit and chosen extras and keeps the callback in
 * Answer. The test passes that callback a ScriptedAd or an error, then drives the ad with Opened,
 * Closed and Earned.
 */
using ToviSubmodules.ToviCommon.AdsService.Implementations.Admob;
using ToviSubmodules.ToviCommon.ConsentService.Implementations.Admob;

namespace TestKit;

/// <summary>An AdMob SDK with nothing behind it: it records the calls and hands the test each answer to give.</summary>
internal sealed class ScriptedAdmob : IAdmobSdk
{
    public readonly List<string> Calls = new();
    public Action? StartDone;
    /// <summary>
    /// Holds the callback of the latest load in any format, so answer one load before the next
    /// starts or keep a copy.
    /// </summary>
    public Action<IAdmobAd?, AdmobError?>? Answer;

    public readonly ScriptedConsent ConsentSdk = new();
    public IAdmobConsentSdk Consent => ConsentSdk;

    public void SetRequestConfiguration(AdmobRequestConfiguration? configuration) => Calls.Add("configure child=" + configuration?.ChildDirected);
    public void Start(Action onComplete) { Calls.Add("start"); StartDone = onComplete; }

    void Load(string format, string? unit, AdmobAdRequest? request, Action<IAdmobAd?, AdmobError?> answer)
    {
        // Just the npa extra is logged, so other extras don't disturb comparisons. With npa set to
        // 1 the entry ends in "npa=1"; without it, the entry ends in a space after the unit.
        var extras = request == null ? "" : string.Join(" ", request.Extras.Where(e => e.Key == "npa").Select(e => e.Key + "=" + e.Value));
        Calls.Add("load " + format + " " + unit + " " + extras);
        Answer = answer;
    }

    public void LoadInterstitial(string? adUnitId, AdmobAdRequest? request, Action<IAdmobAd?, AdmobError?> answer) => Load("interstitial", adUnitId, request, answer);
    public void LoadRewarded(string? adUnitId, AdmobAdRequest? request, Action<IAdmobAd?, AdmobError?> answer) => Load("rewarded", adUnitId, request, answer);
    public void LoadRewardedInterstitial(string? adUnitId, AdmobAdRequest? request, Action<IAdmobAd?, AdmobError?> answer) => Load("rewardedInterstitial", adUnitId, request, answer);
    public void LoadAppOpen(string? adUnitId, Engine.Services.ScreenOrientation orientation, AdmobAdRequest? request, Action<IAdmobAd?, AdmobError?> answer) => Load("appOpen", adUnitId, request, answer);

    /// <summary>
    /// Subscribing is accepted and ignored; no app state change is reported.
    /// </summary>
    public event Action<AdmobAppState>? AppStateChanged { add { } remove { } }
    public AdmobAdSize AnchoredAdaptiveBannerSize(int widthDp, Engine.Services.ScreenOrientation orientation) => new(widthDp, 50);
    public IAdmobBannerView CreateBannerView(string? adUnitId, AdmobAdSize size, AdmobAdPosition position) => throw new NotSupportedException("no banner asked for");
}

/// <summary>
/// Consent stays at the status the test sets: Update and LoadForm leave their callbacks uncalled,
/// and no form is offered.
/// </summary>
internal sealed class ScriptedConsent : IAdmobConsentSdk
{
    public AdmobConsentStatus ConsentStatus { get; set; } = AdmobConsentStatus.Unknown;
    public void Update(AdmobConsentRequest request, Action<AdmobConsentError?> answer) { }
    public bool IsConsentFormAvailable() => false;
    public void Reset() { }
    public void LoadForm(Action<IAdmobConsentForm?, AdmobConsentError?> answer) { }
}

internal sealed class ScriptedAd : IAdmobAd
{
    public Action? Earned;
    public bool Destroyed;

    public event Action? OnAdFullScreenContentOpened;
    public event Action<AdmobError>? OnAdFullScreenContentFailed { add { } remove { } }
    public event Action? OnAdFullScreenContentClosed;

    public void Opened() => OnAdFullScreenContentOpened?.Invoke();
    public void Closed() => OnAdFullScreenContentClosed?.Invoke();

    public bool CanShowAd() => !Destroyed;
    /// <summary>
    /// Keeps the reward callback without raising anything; the test calls Opened, Earned and Closed
    /// in the order it wants. Showing doesn't end CanShowAd, but Destroy does.
    /// </summary>
    public void Show(Action? onEarnedReward) => Earned = onEarnedReward;
    public void Destroy() => Destroyed = true;
}
