/*
 * Gives the game static calls and events for Kidoz ads, while the state behind them is held per
 * host. Calls go straight to that host's KidozStandIn, which Backend makes when it is first
 * needed. News travels the other way: a caller of Raise names an Event value, and the listeners
 * stored under that value run with the text. Subscribing and raising can happen on different
 * threads, so both take the same lock on the handler array. A listener should be attached before
 * the call whose result it awaits, because an event raised with nobody listening is dropped, not
 * kept.
 */
namespace Sdks.Kidoz;

/// <summary>Where the Kidoz banner can sit (no centre row).</summary>
internal enum KidozBannerPosition { TopCenter, BottomCenter, TopLeft, TopRight, BottomLeft, BottomRight }

/// <summary>
/// The Kidoz SDK as the game sees it: calls, and class-level events (one set per host) that carry one text each. The two
/// start events are raised on the main thread; every other event on the SDK's own threads.
/// </summary>
internal static class KidozSdk
{
    // The backend and the listeners are the host's: each game has an SDK of its own.
    sealed class HostState
    {
        /// <summary>
        /// Null until Backend is first read, which each forwarding call below does; subscribing to
        /// an event touches only the handlers and makes no backend.
        /// </summary>
        public KidozStandIn? backend;
        /// <summary>
        /// One slot per Event value, null while nobody listens. The array is also the lock object,
        /// so it must stay the same instance for the life of the state.
        /// </summary>
        public readonly Action<string>?[] handlers = new Action<string>?[Enum.GetValues<Event>().Length];
    }

    static readonly Engine.HostSlot<HostState> s_stateSlot = new(static () => new HostState());

    /// <summary>
    /// Shared by the add and remove accessors of the events below, which have no storage of their
    /// own.
    /// </summary>
    static void Listen(Event e, Action<string>? handler, bool add)
    {
        var h = s_stateSlot.Value.handlers;
        // Delegates are immutable, so + and - build a new list and the lock keeps two threads from
        // losing each other's change. Adding the same handler twice makes it run twice, and one
        // removal takes away one of them; removing the last leaves null.
        lock (h) h[(int)e] = add ? h[(int)e] + handler : h[(int)e] - handler;
    }

    /// <summary>The host's simulation, made on first use.</summary>
    public static KidozStandIn Backend => s_stateSlot.Value.backend ??= new KidozStandIn();

    public const string SDK_VERSION = "8.9.7";

    /// <summary>
    /// Both accessors must name the same Event value, or a removed listener would stay attached
    /// under the other one.
    /// </summary>
    public static event Action<string>? initSuccess { add => Listen(Event.InitSuccess, value, true); remove => Listen(Event.InitSuccess, value, false); }
    public static event Action<string>? initError { add => Listen(Event.InitError, value, true); remove => Listen(Event.InitError, value, false); }

    public static event Action<string>? interstitialReady { add => Listen(Event.InterstitialReady, value, true); remove => Listen(Event.InterstitialReady, value, false); }
    public static event Action<string>? interstitialLoadFailed { add => Listen(Event.InterstitialLoadFailed, value, true); remove => Listen(Event.InterstitialLoadFailed, value, false); }
    public static event Action<string>? interstitialNoOffers { add => Listen(Event.InterstitialNoOffers, value, true); remove => Listen(Event.InterstitialNoOffers, value, false); }
    public static event Action<string>? interstitialOpened { add => Listen(Event.InterstitialOpened, value, true); remove => Listen(Event.InterstitialOpened, value, false); }
    public static event Action<string>? interstitialClosed { add => Listen(Event.InterstitialClosed, value, true); remove => Listen(Event.InterstitialClosed, value, false); }

    public static event Action<string>? rewardedReady { add => Listen(Event.RewardedReady, value, true); remove => Listen(Event.RewardedReady, value, false); }
    public static event Action<string>? rewardedLoadFailed { add => Listen(Event.RewardedLoadFailed, value, true); remove => Listen(Event.RewardedLoadFailed, value, false); }
    public static event Action<string>? rewardedNoOffers { add => Listen(Event.RewardedNoOffers, value, true); remove => Listen(Event.RewardedNoOffers, value, false); }
    public static event Action<string>? rewardedOpened { add => Listen(Event.RewardedOpened, value, true); remove => Listen(Event.RewardedOpened, value, false); }
    public static event Action<string>? rewardedClosed { add => Listen(Event.RewardedClosed, value, true); remove => Listen(Event.RewardedClosed, value, false); }
    public static event Action<string>? rewardedVideoStarted { add => Listen(Event.RewardedVideoStarted, value, true); remove => Listen(Event.RewardedVideoStarted, value, false); }
    public static event Action<string>? rewardedDone { add => Listen(Event.RewardedDone, value, true); remove => Listen(Event.RewardedDone, value, false); }

    public static event Action<string>? bannerReady { add => Listen(Event.BannerReady, value, true); remove => Listen(Event.BannerReady, value, false); }
    public static event Action<string>? bannerLoadError { add => Listen(Event.BannerLoadError, value, true); remove => Listen(Event.BannerLoadError, value, false); }
    public static event Action<string>? bannerClosed { add => Listen(Event.BannerClosed, value, true); remove => Listen(Event.BannerClosed, value, false); }
    public static event Action<string>? bannerShowError { add => Listen(Event.BannerShowError, value, true); remove => Listen(Event.BannerShowError, value, false); }
    public static event Action<string>? bannerNoOffers { add => Listen(Event.BannerNoOffers, value, true); remove => Listen(Event.BannerNoOffers, value, false); }

    /// <summary>
    /// Null arguments become empty strings here, so the backend receives non-null text.
    /// </summary>
    public static void Init(string publisherId, string securityToken) => Backend.Init(publisherId ?? "", securityToken ?? "");
    public static void LoadInterstitial(bool autoShow) => Backend.LoadInterstitial(autoShow);
    public static void ShowInterstitial() => Backend.ShowInterstitial();
    public static void LoadRewarded(bool autoShow) => Backend.LoadRewarded(autoShow);
    public static void ShowRewarded() => Backend.ShowRewarded();
    public static void LoadBanner(bool autoShow, KidozBannerPosition position) => Backend.LoadBanner(autoShow, position);
    public static void ShowBanner() => Backend.ShowBanner();
    public static void HideBanner() => Backend.HideBanner();

    /// <summary>The events a backend raises.</summary>
    public enum Event
    {
        /// <summary>
        /// The values index the handler array, so they must run from 0 without gaps or explicit
        /// numbers: InitSuccess is 0, InterstitialReady 2, BannerNoOffers 18, giving 19 slots. A
        /// value added here gets its slot by itself.
        /// </summary>
        InitSuccess, InitError,
        InterstitialReady, InterstitialLoadFailed, InterstitialNoOffers, InterstitialOpened, InterstitialClosed,
        RewardedReady, RewardedLoadFailed, RewardedNoOffers, RewardedOpened, RewardedClosed, RewardedVideoStarted, RewardedDone,
        BannerReady, BannerLoadError, BannerClosed, BannerShowError, BannerNoOffers,
    }

    /// <summary>Raises one event with its text, on the calling thread.</summary>
    public static void Raise(Event e, string? text)
    {
        var h = s_stateSlot.Value.handlers;
        Action<string>? handler;
        // The cast to uint checks both ends at once: -1 becomes 4294967295, which is not below 19,
        // so an undefined value finds no handler instead of throwing.
        lock (h) handler = (uint)e < (uint)h.Length ? h[(int)e] : null;
        // Runs outside the lock, so a slow listener does not block other threads that subscribe or
        // raise. The list was taken beforehand, so a listener removed meanwhile can still get this
        // one call. An exception from a listener skips those after it and reaches the caller.
        handler?.Invoke(text!);
    }
}
