/*
 * Plays an ad network whose state the test controls. Ready and NotReady edit the set that
 * IsReadyForShow reads, while the show methods log the call, mark the format as executing and keep
 * the close callback. Close and CloseReward clear those marks and run the kept callback, so a
 * full-screen show lasts until the test ends it. The two sets are independent: showing a format
 * leaves it ready.
 */
using System.Numerics;
using Tovi_common.AdsService;

namespace TestKit;

/// <summary>A scripted adapter: readiness per format is set by the test, shows are held until the test closes them.</summary>
internal class FakeAdapter : IAdsImplementation
{
    readonly HashSet<AdsType> _ready = new();
    readonly HashSet<AdsType> _executing = new();

    public FakeAdapter(string implId, string priorityId)
    {
        ImplId = implId;
        PriorityId = priorityId;
    }

    public string ImplId { get; }
    public string Description => "test double";
    public string PriorityId { get; }

    public List<string> Calls { get; } = new();
    public int InitCount { get; private set; }
    public List<AdsType>? InitTypes { get; private set; }
    public bool? LastAppOpenPaused { get; private set; }
    public Vector2 BannerSize { get; set; } = new(320, 50);
    /// <summary>Reports ready but puts nothing on screen (a fallback with no promoted app): an interstitial answers at once.</summary>
    public bool ShowsNothing { get; set; }

    /// <summary>
    /// One slot serves both reward formats, so a second show before CloseReward replaces the first
    /// callback.
    /// </summary>
    public Action<bool>? PendingRewardClose { get; private set; }
    public Action? PendingClose { get; private set; }

    public FakeAdapter Ready(params AdsType[] types)
    {
        foreach (var t in types) _ready.Add(t);
        return this;
    }

    public void NotReady(AdsType type) => _ready.Remove(type);

    public void Init(List<AdsType> adsTypes)
    {
        InitCount++;
        // Copied, so later edits to the caller's list don't change what the test reads.
        InitTypes = new List<AdsType>(adsTypes);
        Calls.Add("Init");
    }

    public void ShowReward(Action<bool>? closeCallback) { Calls.Add("ShowReward"); _executing.Add(AdsType.Reward); PendingRewardClose = closeCallback; }
    public void ShowRewardedInterstitial(Action<bool>? closeCallback) { Calls.Add("ShowRewardedInterstitial"); _executing.Add(AdsType.RewardedInterstitial); PendingRewardClose = closeCallback; }
    public void ShowInterstitial(Action? closeCallback)
    {
        Calls.Add("ShowInterstitial");
        // Returns before the format is marked as executing, so IsExecutionNow stays false and
        // PendingClose keeps its earlier value.
        if (ShowsNothing) { closeCallback?.Invoke(); return; }
        _executing.Add(AdsType.Interstitial);
        PendingClose = closeCallback;
    }
    public void ShowAppOpen(Action? closeCallback) { Calls.Add("ShowAppOpen"); _executing.Add(AdsType.AppOpen); PendingClose = closeCallback; }
    public void ShowBanner() { Calls.Add("ShowBanner"); if (!ShowsNothing) _executing.Add(AdsType.Banner); }
    public void HideBanner() { Calls.Add("HideBanner"); _executing.Remove(AdsType.Banner); }
    /// <summary>
    /// The size is zero unless a banner is executing; with ShowsNothing set, ShowBanner is logged
    /// but the size stays zero.
    /// </summary>
    public Vector2 GetBannerSize() => _executing.Contains(AdsType.Banner) ? BannerSize : Vector2.Zero;
    public bool AppOpen_IsPaused { set => LastAppOpenPaused = value; }
    public bool IsReadyForShow(AdsType adsType) => _ready.Contains(adsType);
    public bool IsExecutionNow(AdsType adsType) => _executing.Contains(adsType);

    /// <summary>The ad on screen closes (as the network would report it, on the main thread).</summary>
    public void Close()
    {
        _executing.Remove(AdsType.Interstitial);
        _executing.Remove(AdsType.AppOpen);
        var c = PendingClose;
        // Emptied before the call, so a callback that shows the next ad can store its own, and a
        // repeated Close calls nothing.
        PendingClose = null;
        c?.Invoke();
    }

    public void CloseReward(bool earned)
    {
        _executing.Remove(AdsType.Reward);
        _executing.Remove(AdsType.RewardedInterstitial);
        var c = PendingRewardClose;
        PendingRewardClose = null;
        c?.Invoke(earned);
    }

    public int Count(string call) => Calls.Count(c => c == call);

    public override string ToString() => ImplId;
}
