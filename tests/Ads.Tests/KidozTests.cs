/*
 * Runs KidozImplementation with its banner, interstitial and reward scripts against FakeKidoz,
 * which records SDK calls as text and raises SDK events on demand. Start brings up the ads
 * service, calls Init and reports success; StartLoaded goes on to report the three formats ready.
 * Events sent with Raise take effect when the host is next stepped, while those sent with
 * RaiseOnMain are checked straight away. The tests then compare recorded calls, log lines and
 * callback results, moving game time to cross reload and reward delays.
 */
using System.Numerics;
using Engine.Services;
using Tovi_common.AdsService;
using ToviSubmodules.ToviCommon.AdsService;
using ToviSubmodules.ToviCommon.AdsService.Implementations.Kidoz;
using ToviSubmodules.ToviCommon.AdsService.Implementations.VideoAds;
using ToviSubmodules.ToviCommon.App;
using ToviSubmodules.ToviCommon.General.Installers;
using E = TestKit.FakeKidoz.Event;

namespace Ads.Tests;

/// <summary>The Kidoz adapter and its format scripts over a scripted SDK.</summary>
public sealed class KidozTests : IDisposable
{
    const string Token = "tok-3f9a7c1e-do-not-print";

    /// <summary>
    /// Kept as a field and shared with the host, so a test can set the screen before the ads start.
    /// </summary>
    readonly DeviceInfo _device = new();
    readonly AdsHost _h;
    readonly FakeKidoz _sdk = new();

    public KidozTests()
    {
        _h = new AdsHost(_device) { Sdks = NetworkSdks.StandIns() with { Kidoz = _sdk } };
    }

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// The two reload waits differ, 1 s and 4 s, so a retry seen only after 4.1 s shows that the
    /// error delay was used.
    /// </summary>
    static AppConfig Config() => AdsHost.Config(s =>
    {
        s.Kidoz_publisherId = "10001";
        s.Kidoz_securityToken = Token;
        s.Kidoz_waitLoadAfterNormalSeconds = 1;
        s.Kidoz_waitLoadAfterErrorSeconds = 4;
    });

    /// <summary>
    /// With succeed false the start is left pending, and the test itself decides whether success or
    /// an error follows.
    /// </summary>
    KidozImplementation Start(bool succeed = true)
    {
        _h.StartAdsService(Config());
        var impl = new KidozImplementation(_h.Container!);
        impl.Init(AdsHost.InitTypes);
        if (succeed) _sdk.RaiseOnMain(E.InitSuccess, "ok");
        return impl;
    }

    KidozImplementation StartLoaded()
    {
        var impl = Start();
        _sdk.Raise(E.InterstitialReady);
        _sdk.Raise(E.RewardedReady);
        _sdk.Raise(E.BannerReady);
        // The three ready events reach the format scripts in this step; without it nothing would
        // be ready to show.
        _h.Step();
        return impl;
    }

    [Fact]
    public void Start_passes_the_token_to_the_sdk_only_and_success_starts_every_format()
    {
        var impl = Start(succeed: false);
        Assert.Equal(new[] { "Init 10001" }, _sdk.Calls);
        Assert.Equal(Token, _sdk.LastToken);
        Assert.False(impl.IsReadyForShow(AdsType.Interstitial));

        _sdk.RaiseOnMain(E.InitSuccess, "ok");
        Assert.Contains("Kidoz initialization complete. ('ok')", _h.Log.Lines);
        Assert.Equal(KidozImplementation.InitState.Finished, KidozImplementation.State);
        // The loads are already recorded here without a step, because the success was raised on
        // the main thread.
        Assert.Equal(1, _sdk.Count("LoadInterstitial False"));
        Assert.Equal(1, _sdk.Count("LoadRewarded False"));
        Assert.Equal(1, _sdk.Count("LoadBanner False BottomCenter"));
        Assert.Equal("Standalone 8.9.7", impl.Description);
        Assert.DoesNotContain(_h.Log.Lines, l => l.Contains(Token));
    }

    [Fact]
    public void A_second_init_success_starts_nothing_twice_and_each_close_and_reward_comes_once()
    {
        var impl = Start();
        // If this started the formats again, the load and Init counts would reach two, and doubled
        // event handlers could answer a close or a reward twice below.
        _sdk.RaiseOnMain(E.InitSuccess, "again");
        Assert.Equal(1, _sdk.Count("LoadInterstitial False"));
        Assert.Equal(1, _h.Log.Count("Kidoz - Interstitial - Init"));

        _sdk.Raise(E.InterstitialReady);
        _sdk.Raise(E.RewardedReady);
        _h.Step();
        int closes = 0;
        impl.ShowInterstitial(() => closes++);
        _sdk.Raise(E.InterstitialOpened);
        _sdk.Raise(E.InterstitialClosed);
        var rewards = new List<bool>();
        // Lets the interstitial's close be handled before the rewarded ad is shown.
        _h.Step();
        impl.ShowReward(rewards.Add);
        _sdk.Raise(E.RewardedOpened);
        _sdk.Raise(E.RewardedDone);
        _sdk.Raise(E.RewardedClosed);
        // The reward was reported before the close, so a few steps are enough for the answer and
        // no late-reward wait has to run out.
        _h.Step(3);

        Assert.Equal(1, closes);
        Assert.Equal(new[] { true }, rewards);
        Assert.Equal(1, _h.Log.Count("Kidoz - Reward - OnRewardedDone"));
    }

    [Fact]
    public void An_init_error_leaves_every_format_unready_for_the_run()
    {
        var impl = Start(succeed: false);
        _sdk.RaiseOnMain(E.InitError, "bad publisher");
        // A ready report after the failed start must be ignored too; the 30 s that follow leave
        // room for a delayed load or retry to show itself.
        _sdk.Raise(E.InterstitialReady);
        _h.StepSeconds(30);

        Assert.Contains("Kidoz Initialization Failed: bad publisher", _h.Log.Lines);
        foreach (var t in new[] { AdsType.Banner, AdsType.Interstitial, AdsType.Reward, AdsType.RewardedInterstitial, AdsType.AppOpen })
            Assert.False(impl.IsReadyForShow(t));
        // Format scripts log under "Kidoz - ", which the failure line above does not match, so
        // this proves that none of them ran.
        Assert.DoesNotContain(_h.Log.Lines, l => l.StartsWith("Kidoz - "));
        // The error does not move the state on; Finished is reached through success.
        Assert.Equal(KidozImplementation.InitState.Started, KidozImplementation.State);
    }

    [Fact]
    public void A_second_start_in_the_same_process_is_refused()
    {
        Start();
        // State is static, so this new instance finds the start made by the first one and refuses.
        // The SDK still sees a single Init call.
        new KidozImplementation(_h.Container!).Init(AdsHost.InitTypes);
        Assert.Contains("Kidoz init error!", _h.Log.Errors);
        Assert.Equal(1, _sdk.Count("Init 10001"));
    }

    [Theory]
    [InlineData(0.1, true)]   // within the 0.25 s wait after the close
    [InlineData(0.4, false)]  // after it
    [InlineData(-1, false)]   // never
    public void A_late_reward_counts_only_within_a_quarter_second_of_the_close(double delay, bool gain)
    {
        var impl = StartLoaded();
        var results = new List<bool>();
        impl.ShowReward(results.Add);
        _sdk.Raise(E.RewardedOpened);
        _sdk.Raise(E.RewardedVideoStarted);
        _sdk.Raise(E.RewardedClosed);
        // The close is handled here and the 0.25 s wait begins, so the delay below is measured
        // from this step.
        _h.Step();
        Assert.Contains("Kidoz - Reward - OnClosed: No reward! WAIT!", _h.Log.Lines);
        Assert.Empty(results);

        if (delay >= 0)
        {
            _h.StepSeconds(delay);
            _sdk.Raise(E.RewardedDone);
        }
        // Runs out the wait when no reward came. The single expected answer also shows that a
        // reward 0.4 s after the close does not answer the caller again.
        _h.StepSeconds(1);

        Assert.Equal(new[] { gain }, results);
        Assert.Contains("Kidoz - Reward - HandleOnClose: gain=" + (gain ? "True" : "False"), _h.Log.Lines);
        Assert.Contains(_h.Log.Lines, l => l.StartsWith("Kidoz - Reward - Spend time: "));
        Assert.False(impl.IsExecutionNow(AdsType.Reward));
    }

    [Fact]
    public void No_offers_is_retried_on_the_reload_delay_less_often_in_a_row_and_a_ready_starts_over()
    {
        var impl = Start();
        _sdk.Raise(E.InterstitialNoOffers, "nothing for this age");
        _h.Step();
        Assert.Contains("Kidoz - Interstitial - OnNoOffers: 'nothing for this age'", _h.Log.Lines);
        Assert.False(impl.IsReadyForShow(AdsType.Interstitial));
        Assert.True(impl.Interstitial.IsReloadPending);
        // The first wait is the 4 s error delay. Two loads are then counted, the one at start and
        // this retry.
        _h.StepSeconds(4.1);
        Assert.Equal(2, _sdk.Count("LoadInterstitial False"));

        // a second "no offers" in a row waits twice as long
        _sdk.Raise(E.InterstitialNoOffers, "still nothing");
        // The second wait is 8 s: nothing at 4.1 s, the third load by 8.2 s.
        _h.StepSeconds(4.1);
        Assert.Equal(2, _sdk.Count("LoadInterstitial False"));
        _h.StepSeconds(4.1);
        Assert.Equal(3, _sdk.Count("LoadInterstitial False"));

        _sdk.Raise(E.InterstitialReady);
        _h.Step();
        Assert.True(impl.IsReadyForShow(AdsType.Interstitial));
    }

    /// <summary>
    /// From 4 the wait doubles to 256, and the next doubling, 512, is cut to 300 and stays there. A
    /// reload delay of 0 counts as 1, so the waits still grow instead of retrying at once.
    /// </summary>
    [Theory]
    [InlineData(4, new float[] { 4, 8, 16, 32, 64, 128, 256, 300, 300 })]
    [InlineData(0, new float[] { 1, 2, 4 })]
    public void No_offers_backoff_doubles_up_to_its_cap(float reloadDelay, float[] expected)
    {
        var b = new KidozNoOffersBackoff();
        // The expected values only set how many times Next is called; ToArray runs those calls
        // before Reset.
        Assert.Equal(expected, expected.Select(_ => b.Next(reloadDelay)).ToArray());
        b.Reset();
        Assert.Equal(expected[0], b.Next(reloadDelay));
    }

    [Fact]
    public void A_load_failure_is_retried_once_after_the_error_delay_and_a_missing_text_is_empty()
    {
        Start();
        // Two failures arrive before one step, and the null text must be logged as an empty one.
        _sdk.Raise(E.RewardedLoadFailed, null);
        _sdk.Raise(E.RewardedLoadFailed, "again");
        _h.Step();
        Assert.Contains("Kidoz - Reward - OnLoadFail: ''", _h.Log.Lines);

        _h.StepSeconds(4.1);
        Assert.Equal(2, _sdk.Count("LoadRewarded False"));
        // A retry queued separately by the second failure would have raised the count by now.
        _h.StepSeconds(10);
        Assert.Equal(2, _sdk.Count("LoadRewarded False"));
    }

    [Fact]
    public void Banner_hide_without_show_the_sdk_close_and_a_retried_load_error()
    {
        var impl = Start();
        _sdk.Raise(E.BannerLoadError, "no banner");
        _h.Step();
        Assert.Contains("Kidoz - Banner - OnLoadFailed: 'no banner'", _h.Log.Lines);
        _h.StepSeconds(4.1);
        Assert.Equal(2, _sdk.Count("LoadBanner False BottomCenter"));

        // Nothing is on screen yet, so the hide is logged and never reaches the SDK.
        impl.HideBanner();
        Assert.Contains("Kidoz - Banner - Can't Hide: False", _h.Log.Lines);
        Assert.Equal(0, _sdk.Count("HideBanner"));

        _sdk.Raise(E.BannerReady);
        _h.Step();
        impl.ShowBanner();
        _sdk.Raise(E.BannerClosed);
        _sdk.Raise(E.BannerShowError, "covered");
        _h.Step();
        Assert.Contains("Kidoz - Banner - OnClose", _h.Log.Lines);
        Assert.Contains("Kidoz - Banner - OnShowFail: 'covered'", _h.Log.Lines);
        // a failed show put nothing on screen: neither shown nor ready, and loaded again after the error delay
        Assert.False(impl.IsExecutionNow(AdsType.Banner));
        Assert.False(impl.IsReadyForShow(AdsType.Banner));
        _h.StepSeconds(4.1);
        // The loads are the one at start, the retry after the load error and this one after the
        // failed show.
        Assert.Equal(3, _sdk.Count("LoadBanner False BottomCenter"));
    }

    [Fact]
    public void Formats_the_network_lacks()
    {
        var impl = StartLoaded();
        Assert.Throws<NotImplementedException>(() => impl.ShowRewardedInterstitial(null));
        Assert.False(impl.IsReadyForShow(AdsType.RewardedInterstitial));
        bool opened = false;
        // Unlike the rewarded interstitial, which throws, app open runs its callback at once so
        // that the caller can go on.
        impl.ShowAppOpen(() => opened = true);
        Assert.True(opened);
    }

    /// <summary>
    /// Null marks the middle row, which has no Kidoz counterpart and must make the conversion
    /// throw.
    /// </summary>
    public static TheoryData<object, KidozBannerPosition?> Positions => new()
    {
        { BannerPos.TOP_LEFT, KidozBannerPosition.TopLeft },
        { BannerPos.TOP_CENTER, KidozBannerPosition.TopCenter },
        { BannerPos.TOP_RIGHT, KidozBannerPosition.TopRight },
        { BannerPos.BOTTOM_LEFT, KidozBannerPosition.BottomLeft },
        { BannerPos.BOTTOM_CENTER, KidozBannerPosition.BottomCenter },
        { BannerPos.BOTTOM_RIGHT, KidozBannerPosition.BottomRight },
        { BannerPos.CENTER_LEFT, null },
        { BannerPos.CENTER_CENTER, null },
        { BannerPos.CENTER_RIGHT, null },
    };

    [Theory]
    [MemberData(nameof(Positions))]
    public void Banner_positions_convert_or_fail_naming_the_value(object posCase, KidozBannerPosition? expected)
    {
        var pos = (BannerPos)posCase;
        if (expected is { } e)
        {
            Assert.Equal(e, KidozBanner.ConvertBannerPos_Tovi2Kidoz(pos));
            return;
        }
        var ex = Assert.Throws<ArgumentException>(() => KidozBanner.ConvertBannerPos_Tovi2Kidoz(pos));
        Assert.Equal("Strange use of '" + pos + "' (Can't convert 'Tovi' BannerPos into 'Kidoz' BANNER_POSITION)", ex.Message);
    }

    /// <summary>Screens with a diagonal of 7, 6.6, 6.4 and 5 inches; the height is 50 or 90 dp at the screen's dpi.</summary>
    [Theory]
    [InlineData(1344, 1792, 320f, 7.0, 180f)]
    [InlineData(1267, 1690, 320f, 6.6, 180f)]
    [InlineData(1229, 1638, 320f, 6.4, 100f)]
    [InlineData(1440, 1920, 480f, 5.0, 150f)]
    public void Banner_height_follows_the_device_diagonal_for_both_networks(int w, int h, float dpi, double inches, float height)
    {
        // For the first case the diagonal is sqrt(1344² + 1792²) = 2240 px, and 2240 / 320 = 7
        // inches. Its height is 90 dp × 320 / 160 = 180 px, while 6.4 inches gets 50 dp, or 100
        // px. The switch therefore lies between 6.4 and 6.6 inches.
        _device.screenWidth = w;
        _device.screenHeight = h;
        _device.dpi = dpi;
        var fakeVideoAds = new FakeVideoAds();
        // Must come before StartLoaded, which starts the ads service. The with expression keeps
        // the Kidoz fake set in the constructor.
        _h.Sdks = _h.Sdks! with { VideoAds = fakeVideoAds };
        var kidoz = StartLoaded();
        var videoAds = new VideoAdsImplementation(_h.Container!);
        videoAds.Init(AdsHost.InitTypes);
        fakeVideoAds.InitListener!.OnInitializationComplete();
        // BannerLoad is there because finishing the start asked for a banner. Its callback comes
        // on the SDK thread, so the step below is needed before the banner can be shown.
        FakeVideoAds.OnSdkThread(() => fakeVideoAds.BannerLoad!.loadCallback!());
        _h.Step();

        Assert.Equal(inches, KidozBanner.DeviceDiagonalSizeInInches(), 2);
        Assert.Equal(inches, VideoAdsBanner.DeviceDiagonalSizeInInches(), 2);
        foreach (IAdsImplementation impl in new IAdsImplementation[] { kidoz, videoAds })
        {
            // A loaded but hidden banner takes no space; the size is the full screen width by the
            // height only while it is shown.
            Assert.Equal(Vector2.Zero, impl.GetBannerSize());
            impl.ShowBanner();
            Assert.Equal(new Vector2(w, height), impl.GetBannerSize());
            impl.HideBanner();
            Assert.Equal(Vector2.Zero, impl.GetBannerSize());
        }
    }
}
