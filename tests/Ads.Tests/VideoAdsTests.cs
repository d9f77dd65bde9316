/*
 * Runs the VideoAds adapter and its formats against a fake SDK that records the calls it gets as
 * text and sends reports only when a test tells it to. A test starts the adapter through Start or
 * StartLoaded, raises a report such as Loaded, Completed or LoadFailed, and then steps the host,
 * because reports take effect on a later frame. Results are read from the fake's call list, the
 * host's log and the adapter's readiness flags. The start-up state is read from the adapter's
 * type, not from an instance, so adapters within one process share it.
 */
using Engine.Services;
using Tovi_common.AdsService;
using ToviSubmodules.ToviCommon.AdsService;
using ToviSubmodules.ToviCommon.AdsService.Implementations.VideoAds;
using ToviSubmodules.ToviCommon.App;
using ToviSubmodules.ToviCommon.General.Installers;

namespace Ads.Tests;

/// <summary>The VideoAds adapter and its format scripts over a scripted SDK.</summary>
public sealed class VideoAdsTests : IDisposable
{
    /// <summary>
    /// These ids go into the configuration and come back in the fake's call texts and in the log
    /// lines, so counting "Load " + Inter works only while both sides use the same constants.
    /// </summary>
    const string Inter = "Interstitial_Android", Rew = "Rewarded_Android", Ban = "Banner_Android";

    /// <summary>
    /// The host is given this same object, so a test can change the reachability while the host is
    /// running.
    /// </summary>
    readonly DeviceInfo _device = new();
    readonly AdsHost _h;
    readonly FakeVideoAds _sdk = new();

    public VideoAdsTests()
    {
        _h = new AdsHost(_device) { Sdks = NetworkSdks.StandIns() with { VideoAds = _sdk } };
    }

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// The two waits differ on purpose for the timing tests: a reload seen after about 1 second
    /// used the normal wait, and one seen only after 4 seconds used the error wait.
    /// </summary>
    static AppConfig Config() => AdsHost.Config(s =>
    {
        s.VideoAds_gameId = "5000001";
        s.VideoAds_useTestMode = true;
        s.VideoAds_idInterstitial = Inter;
        s.VideoAds_idReward = Rew;
        s.VideoAds_idBanner = Ban;
        s.VideoAds_waitLoadAfterNormalSeconds = 1;
        s.VideoAds_waitLoadAfterErrorSeconds = 4;
    });

    /// <summary>
    /// Builds the adapter by hand from the container of the started host. With complete set to true
    /// the SDK reports success at once through the listener; false leaves the start open, so the
    /// test decides how and when it ends.
    /// </summary>
    VideoAdsImplementation Start(bool complete = true)
    {
        _h.StartAdsService(Config());
        var impl = new VideoAdsImplementation(_h.Container!);
        impl.Init(AdsHost.InitTypes);
        // The listener exists only after Init has reached the SDK's Initialize, which does not
        // happen offline, so the offline test passes complete: false.
        if (complete) _sdk.InitListener!.OnInitializationComplete();
        return impl;
    }

    /// <summary>Started, with every format loaded (reports handed over on the next frame).</summary>
    VideoAdsImplementation StartLoaded()
    {
        var impl = Start();
        _sdk.Loaded(Inter);
        _sdk.Loaded(Rew);
        // The banner reports through callbacks handed over with its load call, not by placement id
        // like the two full-screen formats.
        OnSdkThread(() => _sdk.BannerLoad!.loadCallback!());
        _h.Step();
        return impl;
    }

    static void OnSdkThread(Action a) => FakeVideoAds.OnSdkThread(a);

    /// <summary>
    /// The SDK's success can reach the adapter in two ways, by the listener and by a per-frame poll
    /// of the SDK. Both are triggered here, and the counts of exactly one log line and one load per
    /// format show that the second way finds the work already done.
    /// </summary>
    [Fact]
    public void Start_by_the_listener_and_then_the_poll_completes_once_and_loads_every_format()
    {
        var impl = Start(complete: false);
        Assert.Equal("Initialize 5000001 True", _sdk.Calls[0]);
        Assert.Equal(VideoAdsImplementation.InitState.Started, VideoAdsImplementation.State);
        // Loads wait for the end of initialization; asking for one while the state is Started
        // would fail here.
        Assert.Equal(0, _sdk.Count("Load " + Inter));

        _sdk.InitListener!.OnInitializationComplete();
        _sdk.SetInitialized();
        _h.Step(5);

        Assert.Equal(1, _h.Log.Count("Video Ads initialization complete."));
        Assert.Equal(VideoAdsImplementation.InitState.Finished, VideoAdsImplementation.State);
        Assert.Equal(1, _sdk.Count("Load " + Inter));
        Assert.Equal(1, _sdk.Count("Load " + Rew));
        Assert.Equal(1, _sdk.Count("LoadBanner " + Ban));
        Assert.Equal(VideoAdsBannerPosition.BottomCenter, _sdk.BannerPosition);
        Assert.Contains("VideoAdsImplementation Init", _h.Log.Lines);
        // The loads were requested but no Loaded report was sent, so a request alone does not make
        // a format ready.
        Assert.False(impl.IsReadyForShow(AdsType.Interstitial));
    }

    /// <summary>
    /// The listener stays silent here, so the poll alone must notice the SDK. Three frames with the
    /// SDK still down come first, to show that the poll does not complete early.
    /// </summary>
    [Fact]
    public void A_start_only_the_poll_sees_completes_on_the_next_frame()
    {
        Start(complete: false);
        _h.Step(3);
        Assert.False(_h.Log.Contains("Video Ads initialization complete."));

        OnSdkThread(_sdk.SetInitialized);
        _h.Step();

        Assert.Equal(1, _h.Log.Count("Video Ads initialization complete."));
        Assert.Equal(1, _sdk.Count("Load " + Inter));
    }

    /// <summary>
    /// A reported failure is logged but leaves the state at Started, so the poll keeps watching.
    /// When the SDK comes up 3 seconds later, the next frame completes the start and the loads
    /// follow as usual.
    /// </summary>
    [Fact]
    public void A_failed_start_is_logged_and_completes_when_the_sdk_comes_up_later()
    {
        var impl = Start(complete: false);
        _sdk.InitListener!.OnInitializationFailed(VideoAdsInitError.InternalError, "server unreachable");
        _h.StepSeconds(3);

        Assert.Contains("Video Ads Initialization Failed: InternalError - server unreachable", _h.Log.Lines);
        Assert.Equal(VideoAdsImplementation.InitState.Started, VideoAdsImplementation.State);
        Assert.Equal(0, _sdk.Count("Load " + Inter));
        Assert.False(impl.IsReadyForShow(AdsType.Banner));

        _sdk.SetInitialized();
        _h.Step();
        Assert.Equal(1, _h.Log.Count("Video Ads initialization complete."));
        Assert.Equal(1, _sdk.Count("Load " + Inter));
    }

    /// <summary>
    /// Without a network the adapter makes no SDK call at all, not even Initialize. It keeps
    /// checking the device, and half a second after mobile data appears the start has gone out
    /// once.
    /// </summary>
    [Fact]
    public void Offline_at_start_nothing_starts_until_the_device_reports_a_network()
    {
        _device.reachability = NetworkReachability.NotReachable;
        Start(complete: false);
        _h.StepSeconds(5);
        Assert.Empty(_sdk.Calls);

        _device.reachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        _h.StepSeconds(0.5);
        Assert.Equal(1, _sdk.Count("Initialize 5000001 True"));
    }

    /// <summary>
    /// The start-up state outlives the instance, so the second adapter finds it already used. Its
    /// Init logs an error, sends no second Initialize and leaves that adapter never ready.
    /// </summary>
    [Fact]
    public void A_second_start_in_the_same_process_is_refused()
    {
        Start();
        var second = new VideoAdsImplementation(_h.Container!);
        second.Init(AdsHost.InitTypes);
        _h.Step();

        Assert.Contains("VideoAds init error!", _h.Log.Errors);
        Assert.Equal(1, _sdk.Calls.Count(c => c.StartsWith("Initialize")));
        Assert.False(second.IsReadyForShow(AdsType.Interstitial));
    }

    /// <summary>
    /// Completed gives results of [true] and a log line with gain=True; Skipped and Unknown both
    /// give [false] and gain=False. The callback comes in each case, so a caller learns of the
    /// close even without a reward.
    /// </summary>
    [Theory]
    [InlineData(VideoAdsCompletionState.Completed, true)]
    [InlineData(VideoAdsCompletionState.Skipped, false)]
    [InlineData(VideoAdsCompletionState.Unknown, false)]
    public void Only_a_completed_rewarded_show_earns_and_the_callback_comes_once(VideoAdsCompletionState state, bool gain)
    {
        var impl = StartLoaded();
        Assert.True(impl.IsReadyForShow(AdsType.Reward));
        var results = new List<bool>();
        impl.ShowReward(results.Add);
        // Readiness drops as soon as the show is requested, before the SDK reports that it
        // started, so the same ad cannot be shown twice.
        Assert.False(impl.IsReadyForShow(AdsType.Reward));

        _sdk.Started(Rew);
        _h.Step();
        Assert.True(impl.IsExecutionNow(AdsType.Reward));
        _sdk.Completed(Rew, state);
        // Three frames are run where one would deliver the report, so that a repeated callback
        // would show up as a second entry in results.
        _h.Step(3);

        Assert.Equal(new[] { gain }, results);
        Assert.False(impl.IsExecutionNow(AdsType.Reward));
        Assert.Contains("VideoAds - Reward - OnClosed: gain=" + (gain ? "True" : "False"), _h.Log.Lines);
        // The next load follows after the normal delay.
        Assert.Equal(1, _sdk.Count("Load " + Rew));
        // 1.05 seconds is just past the normal wait of 1 second, so the count goes from the first
        // load to 2.
        _h.StepSeconds(1.05);
        Assert.Equal(2, _sdk.Count("Load " + Rew));
    }

    [Fact]
    public void A_show_failure_closes_with_false_and_reloads_after_the_error_delay()
    {
        var impl = StartLoaded();
        var results = new List<bool>();
        impl.ShowReward(results.Add);
        _sdk.ShowFailed(Rew);
        _h.Step();

        Assert.Equal(new[] { false }, results);
        Assert.Contains("VideoAds - Reward - OnFailedToOpen: 'Rewarded_Android - VideoPlayerError - player broke'", _h.Log.Lines);
        // At 3.9 seconds the 1 second normal wait would already have reloaded, so a count still at
        // 1 shows that the 4 second error wait is in use. Another 0.2 seconds passes it.
        _h.StepSeconds(3.9);
        Assert.Equal(1, _sdk.Count("Load " + Rew));
        _h.StepSeconds(0.2);
        Assert.Equal(2, _sdk.Count("Load " + Rew));
    }

    /// <summary>
    /// Both failures arrive before a frame runs. After 4.1 seconds the count is 2, the first load
    /// plus one reload; two pending timers would make it 3. The reload is left unanswered, so
    /// nothing more is due in the following 10 seconds.
    /// </summary>
    [Fact]
    public void Two_load_failures_in_a_row_leave_one_reload_pending()
    {
        Start();
        _sdk.LoadFailed(Inter, VideoAdsLoadError.NoFill, "nothing to show");
        _sdk.LoadFailed(Inter, VideoAdsLoadError.Timeout, "slow");
        _h.Step();

        Assert.Contains("VideoAds - Interstitial - OnLoadFail: 'Interstitial_Android - NoFill - nothing to show'", _h.Log.Lines);
        _h.StepSeconds(4.1);
        Assert.Equal(2, _sdk.Count("Load " + Inter));
        _h.StepSeconds(10);
        Assert.Equal(2, _sdk.Count("Load " + Inter));
    }

    /// <summary>
    /// Initialization is complete but no load was answered. Neither callback runs, not even with
    /// false, so a caller has to ask IsReadyForShow before it waits for one.
    /// </summary>
    [Fact]
    public void Show_without_a_loaded_ad_does_nothing_and_never_calls_back()
    {
        var impl = Start();
        bool called = false;
        impl.ShowInterstitial(() => called = true);
        impl.ShowReward(_ => called = true);
        _h.Step(3);

        Assert.False(called);
        Assert.DoesNotContain(_sdk.Calls, c => c.StartsWith("Show "));
    }

    /// <summary>
    /// Started and Completed are raised before any step, so a single frame handles both in order.
    /// Skipped still counts as a normal close, since an interstitial has nothing to earn. The
    /// thread id starts at -1, which cannot match the main thread by accident.
    /// </summary>
    [Fact]
    public void An_interstitial_closes_once_on_the_main_thread()
    {
        var impl = StartLoaded();
        int mainThread = Environment.CurrentManagedThreadId, calledOn = -1, calls = 0;
        impl.ShowInterstitial(() => { calls++; calledOn = Environment.CurrentManagedThreadId; });
        _sdk.Started(Inter);
        _sdk.Completed(Inter, VideoAdsCompletionState.Skipped);
        _h.Step();

        Assert.Equal(1, calls);
        Assert.Equal(mainThread, calledOn);
        Assert.Contains("VideoAds - Interstitial - OnClosed", _h.Log.Lines);
    }

    /// <summary>
    /// The missing formats behave differently: app open calls back at once so the caller can go on,
    /// while rewarded interstitial throws. Both report not ready.
    /// </summary>
    [Fact]
    public void Formats_the_network_lacks()
    {
        var impl = StartLoaded();
        bool opened = false;
        impl.ShowAppOpen(() => opened = true);
        Assert.True(opened);
        Assert.False(impl.IsReadyForShow(AdsType.RewardedInterstitial));
        Assert.False(impl.IsReadyForShow(AdsType.AppOpen));
        Assert.Throws<NotImplementedException>(() => impl.ShowRewardedInterstitial(null));
        Assert.StartsWith("Standalone 4.12.0", impl.Description);
    }

    /// <summary>
    /// Sixty seconds is far beyond both reload waits, yet the load count stays at 1: unlike the
    /// full-screen formats, a failed banner stays unloaded. The refused show logs "False, True"
    /// with no banner loaded, while a banner already on screen logs "True, False".
    /// </summary>
    [Fact]
    public void The_banner_loads_once_and_a_failed_load_is_never_retried()
    {
        var impl = Start();
        OnSdkThread(() => _sdk.BannerLoad!.errorCallback!("no banner today"));
        _h.StepSeconds(60);

        Assert.Contains("VideoAds - Banner - OnLoadFailed: 'no banner today'", _h.Log.Lines);
        Assert.Equal(1, _sdk.Count("LoadBanner " + Ban));
        Assert.False(impl.IsReadyForShow(AdsType.Banner));
        impl.ShowBanner();
        Assert.Contains("VideoAds - Banner - Can't Show: False, True", _h.Log.Lines);
    }

    [Fact]
    public void Banner_show_hide_and_the_reports_of_the_sdk()
    {
        var impl = StartLoaded();
        impl.HideBanner();
        Assert.Contains("VideoAds - Banner - Can't Hide: False", _h.Log.Lines);
        Assert.DoesNotContain(_sdk.Calls, c => c.StartsWith("HideBanner"));

        impl.ShowBanner();
        // The banner counts as running from the request on; the SDK's own show report, raised
        // further down, only adds a log line.
        Assert.True(impl.IsExecutionNow(AdsType.Banner));
        impl.ShowBanner();
        Assert.Contains("VideoAds - Banner - Can't Show: True, False", _h.Log.Lines);
        OnSdkThread(() => _sdk.BannerShow!.showCallback!());
        _h.Step();
        Assert.Contains("VideoAds - Banner - real SHOWNED", _h.Log.Lines);

        impl.HideBanner();
        Assert.False(impl.IsExecutionNow(AdsType.Banner));
        Assert.Equal(1, _sdk.Count("HideBanner False"));
        Assert.Equal(System.Numerics.Vector2.Zero, impl.GetBannerSize());
        // Hidden, not destroyed: it shows again without a new load.
        impl.ShowBanner();
        Assert.True(impl.IsExecutionNow(AdsType.Banner));
        Assert.Equal(1, _sdk.Count("LoadBanner " + Ban));
    }

    /// <summary>
    /// A null expectation means that the conversion must throw. That covers the two side positions
    /// without a counterpart and the undefined number 42.
    /// </summary>
    public static TheoryData<object, VideoAdsBannerPosition?> Positions => new()
    {
        { BannerPos.TOP_LEFT, VideoAdsBannerPosition.TopLeft },
        { BannerPos.TOP_CENTER, VideoAdsBannerPosition.TopCenter },
        { BannerPos.TOP_RIGHT, VideoAdsBannerPosition.TopRight },
        { BannerPos.BOTTOM_LEFT, VideoAdsBannerPosition.BottomLeft },
        { BannerPos.BOTTOM_CENTER, VideoAdsBannerPosition.BottomCenter },
        { BannerPos.BOTTOM_RIGHT, VideoAdsBannerPosition.BottomRight },
        { BannerPos.CENTER_CENTER, VideoAdsBannerPosition.Center },
        { BannerPos.CENTER_LEFT, null },
        { BannerPos.CENTER_RIGHT, null },
        { (BannerPos)42, null },
    };

    [Theory]
    [MemberData(nameof(Positions))]
    public void Banner_positions_convert_or_fail_naming_the_value(object posCase, VideoAdsBannerPosition? expected)
    {
        var pos = (BannerPos)posCase;
        if (expected is { } e)
        {
            Assert.Equal(e, VideoAdsBanner.ConvertBannerPos_Tovi2VideoAds(pos));
            return;
        }
        var ex = Assert.Throws<ArgumentException>(() => VideoAdsBanner.ConvertBannerPos_Tovi2VideoAds(pos));
        // The value is put in as text, so CENTER_LEFT appears by name and the undefined value
        // appears as '42'.
        Assert.Equal("Strange use of '" + pos + "' (Can't convert 'Tovi' BannerPos into 'VideoAds' BannerPosition)", ex.Message);
    }
}
