using System.Numerics;
using Tovi_common.AdsService;

/// <summary>
/// One ad network (or the publisher's own cross-promotion) as the ads service drives it.
/// Every member is called on the main thread; close callbacks come back on it, once each.
/// </summary>
internal interface IAdsImplementation
{
    string ImplId { get; }
    string Description { get; }
    /// <summary>Lower-case name the remote priority list uses for this adapter.</summary>
    string PriorityId { get; }

    /// <summary>Starts the network and begins loading the listed formats; returns at once.</summary>
    void Init(List<AdsType> adsTypes);

    void ShowReward(Action<bool>? closeCallback);
    void ShowRewardedInterstitial(Action<bool>? closeCallback);
    void ShowInterstitial(Action? closeCallback);
    void ShowAppOpen(Action? closeCallback);
    void ShowBanner();
    void HideBanner();

    /// <summary>Screen-pixel size of the banner shown now; (0, 0) when none.</summary>
    Vector2 GetBannerSize();

    /// <summary>True while app-open ads are paused: the adapter must not ask to show one.</summary>
    bool AppOpen_IsPaused { set; }

    /// <summary>Answers from state already held; starts no work (asked many times a second).</summary>
    bool IsReadyForShow(AdsType adsType);
    bool IsExecutionNow(AdsType adsType);
}

/// <summary>
/// An adapter that wants to hear when the ads service stopped waiting for the close of one of its
/// full-screen shows (the close never came), so the format can let go of that ad and load the next.
/// </summary>
internal interface IAdsCloseWatch
{
    void CloseNeverCame(AdsType adsType);
}
