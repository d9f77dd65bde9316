using System.Runtime.CompilerServices;
using Engine;
using Engine.Services;
using Sdks.Sim;

namespace Sdks.Admob;

/// <summary>An error the network reports: a code and a message.</summary>
internal sealed class AdmobError
{
    public AdmobError(int code, string message) { Code = code; Message = message; }
    public int Code { get; }
    public string Message { get; }
    public override string ToString() => Code + ": " + Message;
}

/// <summary>What the start's completion reports (the framework does not look at it).</summary>
internal sealed class AdmobStartStatus
{
    public AdmobStartStatus(bool ready, string description) { Ready = ready; Description = description; }
    public bool Ready { get; }
    public string Description { get; }
}

internal enum AdmobAppState { Foreground, Background }

internal enum AdmobAdPosition { Top, TopLeft, TopRight, Bottom, BottomLeft, BottomRight, Center }

/// <summary>Global request settings: child-directed treatment and test devices.</summary>
internal sealed class AdmobRequestConfiguration
{
    /// <summary>True or false when set; null leaves it unspecified.</summary>
    public bool? ChildDirected { get; private set; }
    public IReadOnlyList<string> TestDeviceIds { get; private set; } = Array.Empty<string>();

    public sealed class Builder
    {
        readonly AdmobRequestConfiguration _c = new();
        public Builder SetChildDirected(bool value) { _c.ChildDirected = value; return this; }
        public Builder SetTestDeviceIds(List<string> ids) { _c.TestDeviceIds = ids.ToArray(); return this; }
        public AdmobRequestConfiguration Build() => _c;
    }
}

/// <summary>One ad request: text extras in the order they were added.</summary>
internal sealed class AdmobAdRequest
{
    readonly List<KeyValuePair<string, string>> _extras = new();
    public IReadOnlyList<KeyValuePair<string, string>> Extras => _extras;

    public string? Extra(string key)
    {
        foreach (var e in _extras) if (e.Key == key) return e.Value;
        return null;
    }

    public sealed class Builder
    {
        readonly AdmobAdRequest _r = new();
        public Builder AddExtra(string key, string value) { _r._extras.Add(new(key, value)); return this; }
        public AdmobAdRequest Build() => _r;
    }
}

/// <summary>A banner size in density-independent pixels.</summary>
internal readonly record struct AdmobAdSize(int Width, int Height)
{
    /// <summary>The anchored adaptive size for a full-width banner: height grows with the width, within 50–90 (portrait) or 32–50 (landscape).</summary>
    public static AdmobAdSize AnchoredAdaptive(int widthDp, ScreenOrientation orientation)
    {
        widthDp = Math.Max(1, widthDp);
        int h = orientation == ScreenOrientation.Portrait
            ? Math.Clamp((int)MathF.Round(widthDp * 0.15f), 50, 90)
            : Math.Clamp((int)MathF.Round(widthDp * 0.07f), 32, 50);
        return new AdmobAdSize(widthDp, h);
    }
}

/// <summary>
/// The ad network's SDK stand-in: start, global request configuration, the application-state
/// report and the ad inspector. Formats are <see cref="AdmobInterstitialAd"/>, <see cref="AdmobRewardedAd"/>,
/// <see cref="AdmobRewardedInterstitialAd"/>, <see cref="AdmobAppOpenAd"/> and <see cref="AdmobBannerView"/>.
/// Call it on the main thread; it answers on its own thread.
/// </summary>
internal static class AdmobSdk
{
    public const string NetworkName = "AdMob";

    public static readonly SimAdLook Look = new()
    {
        Network = NetworkName,
        Background = new Color(0.97f, 0.97f, 0.99f),
        Panel = new Color(0.86f, 0.9f, 0.98f),
        Accent = new Color(0.1f, 0.45f, 0.91f),
        Text = new Color(0.13f, 0.13f, 0.2f),
        Picture = "sdks/admob_testad",
        Tagline = "Nice job! This is a test ad from the AdMob stand-in.",
        ClickUrl = "https://example.com/admob-test-ad",
    };

    sealed class State
    {
        public bool started, starting;
        public AdmobRequestConfiguration? config;
        public readonly List<AdmobAdRequest> requests = new();
        public Action<AdmobAppState>? appState;
    }

    static readonly ConditionalWeakTable<SimHub, State> s_states = new();

    static State StateOf(SimHub hub) => s_states.GetValue(hub, h =>
    {
        var st = new State();
        h.AppForegroundChanged += focus =>
        {
            var app = focus ? AdmobAppState.Foreground : AdmobAppState.Background;
            h.Post(0.05, () => st.appState?.Invoke(app));
        };
        return st;
    });

    internal static SimHub Hub
    {
        get
        {
            var hub = SimHub.Current;
            StateOf(hub);
            return hub;
        }
    }

    internal static AdmobSimSettings Settings => Hub.Settings.Section<AdmobSimSettings>();

    /// <summary>The application went to the background or came back (minimised and restored, or focus away a long while). Reported on the SDK's thread.</summary>
    public static event Action<AdmobAppState>? AppStateChanged
    {
        add { StateOf(SimHub.Current).appState += value; }
        remove { StateOf(SimHub.Current).appState -= value; }
    }

    /// <summary>Starts the SDK; <paramref name="onComplete"/> is called on the SDK's thread.</summary>
    public static void Start(Action<AdmobStartStatus>? onComplete)
    {
        var hub = Hub;
        var st = StateOf(hub);
        var s = Settings.start;
        if (s.never) { Engine.Log.Info("[AdMob stand-in] start: never completes (settings)"); return; }
        st.starting = true;
        var status = new AdmobStartStatus(!s.fail, s.fail ? "Adapter failed to start." : "Ready");
        hub.Post(s.latency, () => { st.started = true; st.starting = false; }, () => onComplete?.Invoke(status));
        if (s.secondCompletion) hub.Post(s.latency + 0.5, () => onComplete?.Invoke(status));
    }

    public static bool IsStarted => StateOf(Hub).started;

    public static void SetRequestConfiguration(AdmobRequestConfiguration? configuration) => StateOf(Hub).config = configuration;

    public static AdmobRequestConfiguration? RequestConfiguration => StateOf(Hub).config;

    /// <summary>Every ad request the stand-in received in this run, in order (for inspection).</summary>
    public static IReadOnlyList<AdmobAdRequest> Requests => StateOf(Hub).requests;

    /// <summary>The ad inspector: there is none here; it answers closed at once.</summary>
    public static void OpenAdInspector(Action<AdmobError?>? onClosed) => Hub.Post(0, () => onClosed?.Invoke(null));

    /// <summary>
    /// What a request carried, as the network reads it: the global child-directed tag, the request's
    /// extras and the consent answer stored on the device (a declined or missing answer, the "npa"
    /// extra or a child-directed tag each make the ad non-personalised). Shown on the test ad and logged.
    /// </summary>
    public static string Describe(AdmobAdRequest request)
    {
        var st = StateOf(Hub);
        var parts = new List<string>();
        bool child = st.config?.ChildDirected == true;
        if (child) parts.Add("child-directed");
        var answer = AdmobConsentInformation.StoredAnswer;
        bool personalised = !child && request.Extra("npa") != "1" && answer == "accepted";
        parts.Add(personalised ? "personalised" : "non-personalised");
        parts.Add("consent " + (answer ?? "not asked"));
        if (request.Extra("max_ad_content_rating") is { } r) parts.Add("rated " + r);
        return string.Join(" · ", parts);
    }

    /// <summary>Checks a load; null when it may go ahead, else the error to answer with.</summary>
    internal static AdmobError? CheckLoad(string? adUnitId, AdmobAdRequest? request)
    {
        var st = StateOf(Hub);
        if (request != null) st.requests.Add(request);
        if (string.IsNullOrWhiteSpace(adUnitId)) return new AdmobError(1, "Invalid request: missing ad unit id.");
        if (request == null) return new AdmobError(1, "Invalid request: no ad request.");
        if (!st.started && !st.starting) return new AdmobError(0, "Internal error: the SDK was not started.");
        return null;
    }
}

/// <summary>What the four full-screen formats share.</summary>
internal abstract class AdmobFullScreenAdBase
{
    readonly SimFullScreenAd _ad;

    protected AdmobFullScreenAdBase(SimFullScreenAd ad)
    {
        _ad = ad;
        ad.Opened += () => OnAdFullScreenContentOpened?.Invoke();
        ad.FailedToOpen += m => OnAdFullScreenContentFailed?.Invoke(new AdmobError(3, m));
        ad.Closed += () => OnAdFullScreenContentClosed?.Invoke();
    }

    public event Action? OnAdFullScreenContentOpened;
    public event Action<AdmobError>? OnAdFullScreenContentFailed;
    public event Action? OnAdFullScreenContentClosed;

    public bool CanShowAd() => _ad.CanShow;

    protected void ShowAd(Action? onEarned) => _ad.Show(onEarned);

    public void Destroy()
    {
        _ad.Destroy();
        OnAdFullScreenContentOpened = null; OnAdFullScreenContentFailed = null; OnAdFullScreenContentClosed = null;
    }

    /// <summary>The stand-in's ad behind this object (tests and views).</summary>
    public SimFullScreenAd StandIn => _ad;

    internal static void Load<T>(string format, string stream, bool rewarded, SimFullScreenSettings settings, string? adUnitId, AdmobAdRequest? request,
        Func<SimFullScreenAd, T> wrap, Action<T?, AdmobError?>? answer) where T : class
    {
        var hub = AdmobSdk.Hub;
        var error = AdmobSdk.CheckLoad(adUnitId, request);
        if (error != null) { hub.Post(settings.loadLatency, () => answer?.Invoke(null, error)); return; }
        var details = AdmobSdk.Describe(request!);
        Engine.Log.Info("[AdMob stand-in] " + format + " request: " + details);
        var look = new SimAdLook
        {
            Network = AdmobSdk.Look.Network, Background = AdmobSdk.Look.Background, Panel = AdmobSdk.Look.Panel,
            Accent = AdmobSdk.Look.Accent, Text = AdmobSdk.Look.Text, Picture = AdmobSdk.Look.Picture,
            Tagline = details.Length == 0 ? AdmobSdk.Look.Tagline : AdmobSdk.Look.Tagline + "\n" + details,
        };
        SimFullScreenAd.Load(hub, look, format, rewarded, settings, hub.Random(stream), (ad, message) =>
        {
            // the wrapper is made on this (the SDK's) thread: it only subscribes to the stand-in's events
            if (ad != null) answer?.Invoke(wrap(ad), null);
            else answer?.Invoke(null, new AdmobError(3, message ?? "No fill."));
        });
    }
}

/// <summary>The reward an ad grants (read by nobody in the game).</summary>
internal sealed class AdmobRewardItem
{
    public string Type { get; init; } = "coins";
    public double Amount { get; init; } = 1;
}

internal sealed class AdmobInterstitialAd : AdmobFullScreenAdBase
{
    AdmobInterstitialAd(SimFullScreenAd ad) : base(ad) { }

    public static void Load(string? adUnitId, AdmobAdRequest? request, Action<AdmobInterstitialAd?, AdmobError?>? answer) =>
        Load("Interstitial", "admob.interstitial", false, AdmobSdk.Settings.interstitial, adUnitId, request, a => new AdmobInterstitialAd(a), answer);

    public void Show() => ShowAd(null);
}

internal sealed class AdmobRewardedAd : AdmobFullScreenAdBase
{
    AdmobRewardedAd(SimFullScreenAd ad) : base(ad) { }

    public static void Load(string? adUnitId, AdmobAdRequest? request, Action<AdmobRewardedAd?, AdmobError?>? answer) =>
        Load("Rewarded", "admob.rewarded", true, AdmobSdk.Settings.rewarded, adUnitId, request, a => new AdmobRewardedAd(a), answer);

    /// <summary>Shows the ad; <paramref name="onEarned"/> is the earned-reward report, on the SDK's thread.</summary>
    public void Show(Action<AdmobRewardItem>? onEarned) => ShowAd(() => onEarned?.Invoke(new AdmobRewardItem()));
}

internal sealed class AdmobRewardedInterstitialAd : AdmobFullScreenAdBase
{
    AdmobRewardedInterstitialAd(SimFullScreenAd ad) : base(ad) { }

    public static void Load(string? adUnitId, AdmobAdRequest? request, Action<AdmobRewardedInterstitialAd?, AdmobError?>? answer) =>
        Load("Rewarded interstitial", "admob.rewardedInterstitial", true, AdmobSdk.Settings.rewardedInterstitial, adUnitId, request,
            a => new AdmobRewardedInterstitialAd(a), answer);

    public void Show(Action<AdmobRewardItem>? onEarned) => ShowAd(() => onEarned?.Invoke(new AdmobRewardItem()));
}

internal sealed class AdmobAppOpenAd : AdmobFullScreenAdBase
{
    AdmobAppOpenAd(SimFullScreenAd ad, ScreenOrientation orientation) : base(ad) { Orientation = orientation; }

    public ScreenOrientation Orientation { get; }

    public static void Load(string? adUnitId, ScreenOrientation orientation, AdmobAdRequest? request, Action<AdmobAppOpenAd?, AdmobError?>? answer) =>
        Load("App open", "admob.appOpen", false, AdmobSdk.Settings.appOpen, adUnitId, request, a => new AdmobAppOpenAd(a, orientation), answer);

    public void Show() => ShowAd(null);
}
