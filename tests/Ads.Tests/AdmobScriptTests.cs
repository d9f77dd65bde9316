/*
 * Tests the scripts for each ad format one at a time, without the adapter around them. A test
 * describes the simulated ad's behaviour in a short text given to AdmobRig, initializes a script
 * through the rig, waits until it is ready and shows it. Time moves only when the rig is stepped,
 * so delays can be checked on both sides of their limit. Results are read from the callbacks and
 * from the log, where the order of lines and the number of LoadAd lines show what the script did.
 */
using System.Numerics;
using Sdks.Admob;
using Tovi_common.AdsService;
using ToviSubmodules.ToviCommon.AdsService;
using ToviSubmodules.ToviCommon.AdsService.Implementations.Admob;
using AdmobAdPosition = ToviSubmodules.ToviCommon.AdsService.Implementations.Admob.AdmobAdPosition;

namespace Ads.Tests;

/// <summary>The network's full-screen format scripts on the SDK stand-in.</summary>
public sealed class AdmobFullScreenTests
{
    /// <summary>
    /// Returns a script whose first load is complete; showing needs that, and the assertion stops
    /// the test here if the load does not succeed in time.
    /// </summary>
    static AdmobReward LoadedReward(AdmobRig r)
    {
        var s = r.Init(new AdmobReward(r.Sdk));
        Assert.True(r.RunUntil(s.IsReadyToShow));
        return s;
    }

    [Fact]
    public void A_reward_reported_a_tenth_of_a_second_after_the_close_still_counts_once()
    {
        // The ad closes at 1 s and the reward is reported at about 1.1 s. That falls inside the
        // script's wait of a quarter second after a close without reward, so the answer is still
        // true.
        using var r = new AdmobRig("admob: { rewarded: { countdownSeconds: 0.5, closeAfterSeconds: 1, reward: after0.1 } }");
        var s = LoadedReward(r);
        var calls = new List<bool>();
        s.Show(g => calls.Add(g));
        Assert.True(r.RunUntil(() => calls.Count > 0, 5));
        // A further second gives a wrong second callback time to appear.
        r.Seconds(1);
        Assert.Equal(new[] { true }, calls);
        // The waiting ends after both the close and the late reward are logged, and the result is
        // the very next line. A result given at the close would break this order.
        int spend = r.LineIndex("Admob - Reward - Spend time: ");
        Assert.True(spend > r.LineIndex("Admob - Reward - OnClosed: No reward! WAIT!"));
        Assert.True(spend > r.LineIndex("Admob - Reward - OnEarnedReward "));
        Assert.Equal(spend + 1, r.LineIndex("Admob - Reward - HandleOnClose: gain=True"));
    }

    [Fact]
    public void A_reward_never_reported_gives_false_after_at_least_a_quarter_second()
    {
        using var r = new AdmobRig("admob: { rewarded: { countdownSeconds: 0.5, closeAfterSeconds: 1, reward: never } }");
        var s = LoadedReward(r);
        var calls = new List<(bool gain, double at)>();
        // The time is taken inside the callback, as RunUntil returns only after the callback has
        // run.
        s.Show(g => calls.Add((g, r.Now)));
        Assert.True(r.RunUntil(() => r.Log.Contains("OnClosed: No reward! WAIT!"), 5));
        var closedAt = r.Now;
        Assert.True(r.RunUntil(() => calls.Count > 0, 2));
        r.Seconds(1);
        var call = Assert.Single(calls);
        Assert.False(call.gain);
        // The small tolerance absorbs rounding in the summed frame times; the rule is that the
        // caller is not told false earlier than 0.25 s after the close.
        Assert.True(call.at - closedAt >= 0.25 - 1e-6, $"called {call.at - closedAt:0.000} s after the close");
        Assert.False(s.IsExecutingNow());
    }

    [Fact]
    public void Closing_before_the_countdown_ends_earns_nothing_and_after_it_earns()
    {
        // No closing time is given, so the ad stays up until TapClose. A tap at 1 s comes before
        // the 2 s countdown ends and earns nothing; a tap at 2.1 s comes after it.
        using var r = new AdmobRig("admob: { rewarded: { countdownSeconds: 2 } }");
        var s = LoadedReward(r);
        var calls = new List<bool>();
        s.Show(calls.Add);
        r.Seconds(1);
        r.TapClose();
        Assert.True(r.RunUntil(() => calls.Count == 1, 2));
        Assert.False(calls[0]);
        Assert.True(r.RunUntil(s.IsReadyToShow, 5)); // reloaded after the normal delay
        s.Show(calls.Add);
        r.Seconds(2.1);
        r.TapClose();
        Assert.True(r.RunUntil(() => calls.Count == 2, 2));
        Assert.True(calls[1]);
    }

    [Fact]
    public void A_rewarded_interstitials_late_reward_comes_after_its_callback_got_false()
    {
        // The close comes at 0.5 s and the reward at about 0.8 s. The callback gets false at the
        // close, and the late reward is only logged: it neither changes the answer nor calls back
        // again.
        using var r = new AdmobRig("admob: { rewardedInterstitial: { countdownSeconds: 0.3, closeAfterSeconds: 0.5, reward: after0.3 } }");
        var s = r.Init(new AdmobRewardedInterstitial(r.Sdk));
        Assert.True(r.RunUntil(s.IsReadyToShow));
        var calls = new List<bool>();
        s.Show(calls.Add);
        Assert.True(r.RunUntil(() => calls.Count > 0, 5));
        r.Seconds(1);
        Assert.Equal(new[] { false }, calls);
        Assert.True(r.LineIndex("Admob - RewardedInterstitial - OnEarnedReward ") > r.LineIndex("Admob - RewardedInterstitial - OnClosed: gain=False"));
    }

    [Theory]
    [InlineData("interstitial")]
    [InlineData("rewarded")]
    [InlineData("rewardedInterstitial")]
    [InlineData("appOpen")]
    public void A_failure_to_show_calls_back_once_and_reloads_fifteen_seconds_later(string format)
    {
        // The doubled braces are literal ones in the interpolated string. A fail rate of 1 makes
        // the show fail without chance.
        using var r = new AdmobRig($"admob: {{ {format}: {{ showFailRate: 1, showError: 'Boom' }} }}");
        // Null stands for a callback without an argument, so one list serves formats that report a
        // reward and formats that do not.
        var calls = new List<bool?>();
        BaseAdScript script;
        Action show;
        // The base type offers readiness, but the Show signatures differ, so each case wraps its
        // own Show in an Action for the common steps below.
        switch (format)
        {
            case "interstitial": { var s = r.Init(new AdmobInterstitial(r.Sdk)); script = s; show = () => s.Show(() => calls.Add(null)); break; }
            case "rewarded": { var s = r.Init(new AdmobReward(r.Sdk)); script = s; show = () => s.Show(g => calls.Add(g)); break; }
            case "rewardedInterstitial": { var s = r.Init(new AdmobRewardedInterstitial(r.Sdk)); script = s; show = () => s.Show(g => calls.Add(g)); break; }
            default: { var s = r.Init(new AdmobAppOpen(r.Sdk)); script = s; show = () => s.Show(() => calls.Add(null)); break; }
        }
        Assert.True(r.RunUntil(script.IsReadyToShow));
        show();
        Assert.True(r.RunUntil(() => calls.Count > 0, 2));
        var failedAt = r.Now;
        // The two rewarded formats must tell their caller false on a failure; the others just
        // report that the show is over.
        Assert.Equal(format is "rewarded" or "rewardedInterstitial" ? new bool?[] { false } : new bool?[] { null }, calls);
        Assert.True(r.Log.Contains(format == "rewarded" ? "OnFailedToOpen: Boom" : "OnFailedToOpen: 'Boom'"));
        // Counted after the failure, so it is the baseline for the reload: none by 14.9 s, exactly
        // one more by 15.1 s.
        int loads = r.Log.Count(" - LoadAd");
        r.Seconds(14.9);
        Assert.Equal(loads, r.Log.Count(" - LoadAd"));
        r.Seconds(0.2);
        Assert.Equal(loads + 1, r.Log.Count(" - LoadAd"));
        Assert.Single(calls);
    }

    [Fact]
    public void A_reload_asked_while_one_is_pending_destroys_the_ad_and_loads_once()
    {
        using var r = new AdmobRig();
        var s = r.Init(new AdmobInterstitial(r.Sdk));
        Assert.True(r.RunUntil(s.IsReadyToShow));
        s.RequestNewAdAfter(2);
        // The ad is given up as soon as the reload is requested, not when the new load begins.
        Assert.False(s.IsReadyToShow());
        // The shorter request must not replace the pending one. There is still one load after 1 s,
        // the second has come by 2.1 s, and none follows by 7.1 s, so no extra timer was left
        // running.
        s.RequestNewAdAfter(0.1f);
        r.Seconds(1);
        Assert.Equal(1, r.Log.Count("Admob - Interstitial - LoadAd"));
        r.Seconds(1.1);
        Assert.Equal(2, r.Log.Count("Admob - Interstitial - LoadAd"));
        r.Seconds(5);
        Assert.Equal(2, r.Log.Count("Admob - Interstitial - LoadAd"));
    }

    [Fact]
    public void With_a_zero_normal_delay_the_next_load_starts_on_a_later_frame()
    {
        // A zero delay must not mean a load inside the close handling, where the closed ad is
        // still being dealt with.
        using var r = new AdmobRig("admob: { interstitial: { closeAfterSeconds: 0.2 } }", c => c.Admob_waitLoadAfterNormalSeconds = 0);
        var s = r.Init(new AdmobInterstitial(r.Sdk));
        Assert.True(r.RunUntil(s.IsReadyToShow));
        // Minus one marks that the callback has not run, since zero would be a possible count.
        int loadsInClose = -1;
        s.Show(() => loadsInClose = r.Log.Count("Admob - Interstitial - LoadAd"));
        Assert.True(r.RunUntil(() => loadsInClose >= 0, 3));
        Assert.Equal(1, loadsInClose);
        // The frame that delivered the close has ended and the count is still one; the next frame
        // brings the second load.
        Assert.Equal(1, r.Log.Count("Admob - Interstitial - LoadAd"));
        r.Frames(1);
        Assert.Equal(2, r.Log.Count("Admob - Interstitial - LoadAd"));
    }

    [Fact]
    public void App_open_asks_to_show_on_return_to_the_foreground_unless_paused()
    {
        using var r = new AdmobRig();
        var s = r.Init(new AdmobAppOpen(r.Sdk));
        int requests = 0;
        s.OnAppOpenRequest += () => requests++;
        Assert.True(r.RunUntil(s.IsReadyToShow));
        // Paused after loading, so the missing request cannot be put down to an ad that is not
        // ready.
        s.IsPaused = true;
        // Ten frames each way let the state change travel from the host through the SDK to the
        // script.
        r.H.Host.MinimizedOverride = true; r.Frames(10);
        r.H.Host.MinimizedOverride = false; r.Frames(10);
        Assert.True(r.Log.Contains("Admob - AppOpen - App State is 'Background' - no actions"));
        Assert.True(r.Log.Contains("Admob - AppOpen - App State is 'Foreground' - PAUSED!"));
        Assert.Equal(0, requests);
        s.IsPaused = false;
        r.H.Host.MinimizedOverride = true; r.Frames(10);
        r.H.Host.MinimizedOverride = false; r.Frames(10);
        Assert.True(r.Log.Contains("Admob - AppOpen - App State is 'Foreground' - SHOW!"));
        // Exactly one request for two returns to the foreground: the paused one is dropped and not
        // made up for after the pause ends.
        Assert.Equal(1, requests);
    }

    [Fact]
    public void App_open_switched_off_never_loads_nor_handles_the_application_state()
    {
        // Switched off in the configuration before Init, because that is when the script decides
        // whether to load and listen.
        using var r = new AdmobRig(setup: c => c.Admob_useAppOpen = false);
        var s = r.Init(new AdmobAppOpen(r.Sdk));
        r.H.Host.MinimizedOverride = true; r.Frames(10);
        r.H.Host.MinimizedOverride = false; r.Seconds(2);
        Assert.False(s.IsReadyToShow());
        Assert.DoesNotContain(r.Log.Lines, l => l.StartsWith("Admob - AppOpen", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_request_carries_npa_then_the_content_rating_and_the_configuration_is_child_directed()
    {
        using var r = new AdmobRig();
        // The same object is changed between the calls below, which shows that the creator reads
        // the settings anew for each request.
        var cfg = r.Config.TargetStoreConfig!;
        var request = AdmobRequestCreator.Inst.CreateAdRequest(cfg)!;
        // Comparing arrays fixes the order of the extras as well as their content.
        Assert.Equal(new[] { new KeyValuePair<string, string>("npa", "1"), new("max_ad_content_rating", "G") }, request.Extras);
        Assert.NotSame(request, AdmobRequestCreator.Inst.CreateAdRequest(cfg));
        cfg.Admob_useNpa = false;
        Assert.Equal(new[] { new KeyValuePair<string, string>("max_ad_content_rating", "G") }, AdmobRequestCreator.Inst.CreateAdRequest(cfg)!.Extras);

        cfg.Admob_testDevices = new List<string> { "dev-1", "dev-2" };
        var rc = AdmobRequestCreator.Inst.CreateRequestConfiguration(cfg)!;
        Assert.True(rc.ChildDirected);
        Assert.Equal(new[] { "dev-1", "dev-2" }, rc.TestDeviceIds);
        // Only the number of test devices goes to the log; the next check makes sure an id itself
        // does not.
        Assert.True(r.Log.Contains("AdMob: mobileStoreConfig.Admob_testDevicesCnt = 2"));
        Assert.DoesNotContain(r.Log.Lines, l => l.Contains("dev-1", StringComparison.Ordinal));
        cfg.Admob_useSetTagForChildDirectedTreatmentTrue = false;
        // Switching the setting off leaves the tag unset (null), which is different from declaring
        // the ads not child directed (false).
        Assert.Null(AdmobRequestCreator.Inst.CreateRequestConfiguration(cfg)!.ChildDirected);
    }

    [Fact]
    public void The_shipped_configuration_asks_for_child_directed_non_personalised_G_rated_ads()
    {
        using var h = new AdsHost();
        // Loads the stored configuration of the target store rather than the one made for tests,
        // so a change to those values fails here.
        var config = ToviSubmodules.ToviCommon.App.Provider.AppConfigProvider.Load(
            ToviSubmodules.ToviCommon.App.Provider.AppConfigProvider.ResourcePathFor(ToviSubmodules.ToviCommon.StoreImplementations.Stores.TargetStore.StoreId));
        var store = config.TargetStoreConfig!;
        Assert.True(store.Admob_useSetTagForChildDirectedTreatmentTrue);
        Assert.True(store.Admob_useNpa);
        Assert.True(store.Admob_useMaxContentRatingG);
    }
}

/// <summary>The network's banner script on the SDK stand-in.</summary>
public sealed class AdmobBannerTests
{
    [Fact]
    public void The_view_hides_itself_once_loaded_and_then_shows_and_hides_on_request()
    {
        // 1080 px at 420 dpi: 411 dp wide, 62 dp high = 163 px
        using var r = new AdmobRig(device: new Engine.Services.DeviceInfo { screenWidth = 1080, screenHeight = 1920, dpi = 420 });
        var b = r.Init(new AdmobBanner(r.Sdk));
        b.Show();
        // The refusal prints two flags. They read False, True before the load and True, False when
        // the banner is already on screen, so the log tells the two reasons apart.
        Assert.True(r.Log.Contains("Admob - Banner - Can't Show: False, True"));
        Assert.True(r.RunUntil(b.IsReadyToShow));
        // The view has hidden itself after loading, so a search that skips inactive objects would
        // not find it.
        var standIn = r.Hub.Root.GetComponentInChildren<Sdks.Sim.SimBannerView>(includeInactive: true)!;
        Assert.False(standIn.sceneObject.activeSelf);
        Assert.Equal(Vector2.Zero, b.GetBannerSize());
        b.Show();
        Assert.True(b.IsExecutingNow());
        Assert.True(standIn.sceneObject.activeSelf);
        var size = b.GetBannerSize();
        Assert.Equal(1080, size.X);
        // 62 dp × 420 / 160 = 162.75, rounded to 163 px, and the reported height is 25 px more
        // than the view's own.
        Assert.Equal(163 + 25, size.Y);
        b.Show();
        Assert.True(r.Log.Contains("Admob - Banner - Can't Show: True, False"));
        b.Hide();
        Assert.True(r.Log.Contains("Admob - Banner - Hide"));
        Assert.False(standIn.sceneObject.activeSelf);
        // A loaded but hidden banner takes no room, so its size is zero, as it was before the
        // first Show.
        Assert.Equal(Vector2.Zero, b.GetBannerSize());
        b.Hide();
        Assert.True(r.Log.Contains("Admob - Banner - Can't Hide: False"));
    }

    [Fact]
    public void A_failed_first_load_destroys_the_view_and_makes_a_new_one_fifteen_seconds_later()
    {
        using var r = new AdmobRig("admob: { banner: { failFirstLoads: 1, loadError: 'No banner today' } }");
        var b = r.Init(new AdmobBanner(r.Sdk));
        Assert.True(r.RunUntil(() => r.Log.Contains("Admob - Banner - OnLoadFailed: 'No banner today'"), 3));
        Assert.False(b.IsReadyToShow());
        // Inactive objects are searched too, so null means the view is gone and not merely hidden.
        Assert.Null(r.Hub.Root.GetComponentInChildren<Sdks.Sim.SimBannerView>(includeInactive: true));
        // No new load by 14.5 s after the failure; at 16 s the fifteen-second delay has passed and
        // the second view is loading.
        r.Seconds(14.5);
        Assert.Equal(1, r.Log.Count("Admob - Banner - LoadAd"));
        r.Seconds(1.5);
        Assert.Equal(2, r.Log.Count("Admob - Banner - LoadAd"));
        Assert.True(r.RunUntil(b.IsReadyToShow, 2));
    }

    [Fact]
    public void Refreshes_after_the_first_load_are_not_reported_and_the_banner_stays_shown()
    {
        // Refreshes are due every 2 s and all fail, so 7 s covers three of them. None may be
        // logged as a failure or take the banner away.
        using var r = new AdmobRig("admob: { banner: { refreshSeconds: 2, refreshFailRate: 1 } }");
        var b = r.Init(new AdmobBanner(r.Sdk));
        Assert.True(r.RunUntil(b.IsReadyToShow));
        b.Show();
        r.Seconds(7);
        Assert.Equal(1, r.Log.Count("Admob - Banner - OnLoaded"));
        Assert.Equal(0, r.Log.Count("OnLoadFailed"));
        Assert.True(b.IsReadyToShow());
        Assert.True(b.IsExecutingNow());
    }

    [Theory]
    [InlineData(BannerPos.TOP_CENTER, AdmobAdPosition.Top)]
    [InlineData(BannerPos.BOTTOM_CENTER, AdmobAdPosition.Bottom)]
    [InlineData(BannerPos.BOTTOM_RIGHT, AdmobAdPosition.BottomRight)]
    [InlineData(BannerPos.CENTER_CENTER, AdmobAdPosition.Center)]
    public void Positions_convert(object pos, AdmobAdPosition expected) =>
        Assert.Equal(expected, AdmobBanner.ConvertBannerPos_Tovi2Admob((BannerPos)pos));

    [Fact]
    public void A_side_centre_position_has_no_counterpart()
    {
        // The conversion throws instead of choosing a near position, and the message names the
        // value that could not be converted.
        var ex = Assert.Throws<ArgumentException>(() => AdmobBanner.ConvertBannerPos_Tovi2Admob(BannerPos.CENTER_LEFT));
        Assert.Equal("Strange use of 'CENTER_LEFT' (Can't convert 'Tovi' BannerPos into 'Admob' AdPosition)", ex.Message);
    }
}
