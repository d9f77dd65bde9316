using Sdks.Admob;
using Sdks.Sim;
using ToviSubmodules.ToviCommon.AdsService.Implementations.Admob;

namespace Sdks.Tests;

/// <summary>
/// The real play scene against stand-ins that misbehave as real SDKs do: each show answered once, a
/// lost close that does not kill its format, "no offers" that passes, a failed banner show that makes
/// way, a consent form that waits for the ad on screen and fails while offline.
/// </summary>
public sealed class PlaySceneMisbehaviourTests : PlayDataFolder
{
    const string AdmobNeverFills = "admob: { interstitial: { fillRate: 0 }, rewarded: { fillRate: 0 }, appOpen: { fillRate: 0 }, banner: { fillRate: 0 } }\n";
    const string Consented = "consent: { storedAnswer: accepted }\n";
    const string KidozOnly = AdmobNeverFills + Consented + "videoads: { start: { never: true } }\n";
    const string VideoAdsOnly = AdmobNeverFills + Consented + "kidoz: { start: { never: true } }\n";

    const string RewardOffer = "tap BtnDoll_Girl_1\nwait 1 s\ntap BtnItemGroup0\nwait 0.5 s\ntap Lock4\nwait 0.5 s\ntap BtnRewardYes\nwait 1 s";

    static int Count(PlayGame g, string text) => g.Log.Lines.Count(l => l.Contains(text, StringComparison.Ordinal));

    /// <summary>Each network's rewarded ad reports its close twice (in the same frame for AdMob): the adapter answers once.</summary>
    [Theory]
    [InlineData(KidozOnly + "kidoz: { rewarded: { secondClose: true, closeAfterSeconds: 9 } }", "Kidoz - Reward")]
    [InlineData(VideoAdsOnly + "videoads: { rewarded: { secondClose: true, closeAfterSeconds: 9 } }", "VideoAds - Reward")]
    [InlineData(Consented + "admob: { rewarded: { secondClose: true, secondCloseDelay: 0, closeAfterSeconds: 9 } }", "Admob - Reward")]
    public void A_close_reported_twice_is_answered_once(string sim, string script)
    {
        using var g = new PlayGame(_data, sim);
        g.Run("wait 3 s\n" + RewardOffer + "\nwait 12 s");
        Assert.Null(g.Find("Lock4")); // watched: unlocked
        Assert.Equal(1, g.Log.Lines.Count(l => l.StartsWith(script, StringComparison.Ordinal) && l.Contains("gain=True", StringComparison.Ordinal)));
        Assert.Contains(g.Log.Lines, l => l.StartsWith(script + " - OnClosed - ignored", StringComparison.Ordinal));
        Assert.False(g.Ads.IsAnyFullscreenAdsShowing());
    }

    /// <summary>An ad whose close never comes: once the ads service gives up on it, the format loads a new ad (it used to stay dead).</summary>
    [Theory]
    [InlineData(Consented + "admob: { interstitial: { neverCloses: true, closeAfterSeconds: 1 } }", "Admob - Interstitial", "TestAd_AdMob_Interstitial")]
    [InlineData(KidozOnly + "kidoz: { interstitial: { neverCloses: true, closeAfterSeconds: 1 } }", "Kidoz - Interstitial", "TestAd_Kidoz_Interstitial")]
    [InlineData(VideoAdsOnly + "videoads: { interstitial: { neverCloses: true, closeAfterSeconds: 1 } }", "VideoAds - Interstitial", "TestAd_VideoAds_Interstitial")]
    public void A_close_that_never_comes_releases_the_format_and_it_loads_again(string sim, string script, string adName)
    {
        using var g = new PlayGame(_data, sim);
        g.Run("wait 3 s\ntap BtnDoll_Girl_1\nwait 1 s\ntap BtnReset\nwait 0.5 s");
        Assert.Equal(adName, g.FullScreenAd?.name);
        int loadedBefore = Count(g, script + " - OnLoaded");
        g.Run("wait 11 s\ntap 360 900\nwait 1 s"); // the ad went after 1 s; the first tap after 10 s ends the wait
        Assert.False(g.Ads.IsAnyFullscreenAdsShowing());
        Assert.Contains(script + " - Close never came: the ad is released", g.Log.Lines);
        g.Run("wait 3 s");
        Assert.Equal(loadedBefore + 1, Count(g, script + " - OnLoaded"));
        Assert.True(g.Ads.IsReadyForShow_RealAd(Tovi_common.AdsService.AdsType.Interstitial));
    }

    /// <summary>
    /// A rewarded ad whose reports come after the ads service gave up on it (the player tapped after
    /// 10 s): its late close still answers the game, so the reward the network reported is not lost.
    /// </summary>
    [Theory]
    [InlineData(KidozOnly + "kidoz: { rewarded: { closeAfterSeconds: 9, reportLatency: 4 } }", "Kidoz - Reward")]
    [InlineData(VideoAdsOnly + "videoads: { rewarded: { closeAfterSeconds: 9, reportLatency: 4 } }", "VideoAds - Reward")]
    [InlineData(Consented + "admob: { rewarded: { closeAfterSeconds: 9, reportLatency: 4 } }", "Admob - Reward")]
    public void A_close_that_comes_after_the_service_gave_up_still_grants_the_reward(string sim, string script)
    {
        using var g = new PlayGame(_data, sim);
        g.Run("wait 3 s\n" + RewardOffer + "\nwait 10.5 s\ntap 360 900\nwait 5 s");
        Assert.Contains(script + " - Close never came: the ad is released", g.Log.Lines);
        Assert.Contains(g.Log.Lines, l => l.StartsWith(script + " - OnClosed - late: answers the show", StringComparison.Ordinal));
        Assert.Null(g.Find("Lock4")); // the reward reached the game: unlocked
        Assert.False(g.Ads.IsAnyFullscreenAdsShowing());
    }

    /// <summary>
    /// A rewarded ad that is gone but never reports its close: 10 s after the tap that let it go, the game
    /// is answered with the reward the network reported (AdMob and Kidoz at the countdown's end; VideoAds
    /// only inside its close, so none), and the player can ask again.
    /// </summary>
    [Theory]
    [InlineData(KidozOnly + "kidoz: { rewarded: { neverCloses: true, closeAfterSeconds: 9 } }", "Kidoz - Reward", true)]
    [InlineData(VideoAdsOnly + "videoads: { rewarded: { neverCloses: true, closeAfterSeconds: 9 } }", "VideoAds - Reward", false)]
    [InlineData(Consented + "admob: { rewarded: { neverCloses: true, closeAfterSeconds: 9 } }", "Admob - Reward", true)]
    public void A_rewarded_ad_that_never_closes_is_answered_ten_seconds_after_the_way_out(string sim, string script, bool unlocked)
    {
        using var g = new PlayGame(_data, sim);
        g.Run("wait 3 s\n" + RewardOffer + "\nwait 10.5 s\ntap 360 900\nwait 9 s");
        Assert.Contains(script + " - Close never came: the ad is released", g.Log.Lines);
        Assert.NotNull(g.Find("Lock4")); // still waiting for a late close
        g.Run("wait 2.5 s");
        Assert.Contains(script + " - No close 10 s after the release: its caller is answered now", g.Log.Lines);
        g.Run("wait 2.5 s"); // an opened lock goes after its 2 s animation
        Assert.Equal(unlocked, g.Find("Lock4") == null);
        Assert.False(g.Ads.IsAnyFullscreenAdsShowing());
        Assert.True(g.Ads.IsReadyForShow_RealAd(Tovi_common.AdsService.AdsType.Reward));
    }

    [Fact]
    public void An_app_open_ad_that_never_reports_its_close_does_not_hold_the_full_screen_state_for_good()
    {
        using var g = new PlayGame(_data, Consented + "admob: { appOpen: { neverCloses: true, closeAfterSeconds: 1 } }");
        g.Run("wait 3 s\ntap BtnDoll_Girl_1\nwait 40 s\nminimize\nwait 1 s\nrestore\nwait 1 s");
        Assert.Equal("TestAd_AdMob_App open", g.FullScreenAd?.name);
        g.Run("wait 11 s\ntap 360 900\nwait 2 s");
        Assert.False(g.Ads.IsAnyFullscreenAdsShowing());
        Assert.Contains("Admob - AppOpen - Close never came: the ad is released", g.Log.Lines);
    }

    [Fact]
    public void No_offers_is_not_for_good_the_format_asks_again_less_and_less_often()
    {
        using var g = new PlayGame(_data, KidozOnly + "kidoz: { noOffers: { interstitial: 1 } }");
        g.Run("wait 110 s");
        // asked again after 15, 30 and 60 s; not every frame, not never
        Assert.Equal(4, Count(g, "Kidoz - Interstitial - LoadAd"));
        Assert.Equal(4, Count(g, "Kidoz - Interstitial - OnNoOffers"));
    }

    [Fact]
    public void A_kidoz_banner_whose_show_fails_makes_way_for_the_next_ready_banner()
    {
        using var g = new PlayGame(_data, AdmobNeverFills + Consented + "kidoz: { bannerShowFailRate: 1 }");
        g.Run("wait 2 s\ntap BtnDoll_Girl_1");
        Assert.True(g.Host.RunUntil(() => g.VisibleBanner?.sceneObject.name == "TestBanner_VideoAds", 60 * 20), "the VideoAds banner came up");
        Assert.Contains(g.Log.Lines, l => l.StartsWith("Kidoz - Banner - OnShowFail", StringComparison.Ordinal));
        Assert.NotEqual(System.Numerics.Vector2.Zero, g.Ads.GetBannerSize());
    }

    [Fact]
    public void The_consent_form_waits_until_the_rewarded_ad_on_screen_has_closed()
    {
        // the first form load fails; its retry 15 s later lands while the child watches a Kidoz rewarded ad
        using var g = new PlayGame(_data, "consent: { storedAnswer: none, formLoadFailures: 1 }\nvideoads: { start: { never: true } }\n"
            + "kidoz: { rewarded: { countdownSeconds: 8, closeAfterSeconds: 12 } }");
        g.Run("wait 10 s\n" + RewardOffer);
        Assert.Equal("TestAd_Kidoz_Rewarded", g.FullScreenAd?.name);
        bool formOverAd = false;
        g.Host.RunUntil(() =>
        {
            formOverAd |= g.FullScreenAd != null && g.Find(ConsentDialogView.AcceptButtonName) != null;
            return g.FullScreenAd == null;
        }, 60 * 15);
        Assert.Contains("AdmobConsentManager - OnLoadConsentForm", g.Log.Lines);
        Assert.False(formOverAd, "the consent form came up over the rewarded ad");
        g.Run("wait 1 s");
        Assert.NotNull(g.Find(ConsentDialogView.AcceptButtonName));
    }

    [Fact]
    public void Offline_the_consent_update_fails_no_form_comes_and_online_it_does()
    {
        using var g = new PlayGame(_data, "consent: { storedAnswer: none, failWhileOffline: true }", offline: true);
        g.Run("wait 20 s");
        Assert.Null(g.Find(ConsentDialogView.AcceptButtonName));
        Assert.Equal(2, Count(g, "AdmobConsentManager - OnConsentInfoUpdated - error: '2 - Network error"));
        g.Run("network on\nwait 16 s");
        Assert.NotNull(g.Find(ConsentDialogView.AcceptButtonName));
    }

    /// <summary>The answer reaches the network's requests as a stored consent string would; a child-directed request is never personalised.</summary>
    [Theory]
    [InlineData("BtnConsentAccept", "consent accepted")]
    [InlineData("BtnConsentDecline", "consent declined")]
    public void The_consent_answer_is_what_the_ad_requests_carry(string button, string carried)
    {
        using var g = new PlayGame(_data, "consent: { storedAnswer: none }");
        g.Run("wait 1.5 s\ntap " + button + "\nwait 2 s");
        var requests = g.Log.Lines.Where(l => l.StartsWith("[AdMob stand-in] ", StringComparison.Ordinal) && l.Contains(" request: ", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(requests);
        Assert.All(requests, l => Assert.Contains("child-directed · non-personalised · " + carried + " · rated G", l));
    }

    [Fact]
    public void The_networks_banner_is_never_drawn_before_it_is_asked_for()
    {
        using var g = new PlayGame(_data, Consented);
        bool drawnUnasked = false;
        g.Host.RunUntil(() =>
        {
            var b = g.VisibleBanner;
            drawnUnasked |= b != null && b.sceneObject.name == "TestBanner_AdMob" && !g.Log.Contains("Admob - Banner - Show");
            return g.Log.Contains("Admob - Banner - OnLoaded");
        }, 60 * 10);
        g.Run("wait 3 frames");
        drawnUnasked |= g.VisibleBanner?.sceneObject.name == "TestBanner_AdMob" && !g.Log.Contains("Admob - Banner - Show");
        Assert.False(drawnUnasked);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void After_a_resize_the_networks_banner_is_laid_out_again_at_the_new_width(int width, int height)
    {
        using var g = new PlayGame(_data, Consented);
        g.Run("wait 2 s\ntap BtnDoll_Girl_1");
        Assert.True(g.Host.RunUntil(() => g.VisibleBanner?.sceneObject.name == "TestBanner_AdMob", 60 * 10));
        g.Host.Device.screenWidth = width;
        g.Host.Device.screenHeight = height;
        g.Run("wait 2 s");
        var banner = g.VisibleBanner;
        Assert.NotNull(banner);
        Assert.Equal("TestBanner_AdMob", banner!.sceneObject.name);
        Assert.Equal(width, PlayGame.ScreenRectOf(banner.Strip!.sceneObject).width, 0.5);
        Assert.Equal(width, g.Ads.GetBannerSize().X, 0.5);
    }

    [Fact]
    public void The_kidoz_init_error_never_writes_the_token()
    {
        const string Token = "local-simulation-token-not-a-credential"; // the shipped configuration's
        using var g = new PlayGame(_data, "kidoz: { start: { fail: true }, initErrorMessage: 'token " + Token + " was refused' }");
        g.Run("wait 2 s");
        Assert.Contains("Kidoz Initialization Failed: token *** was refused", g.Log.Lines);
        Assert.DoesNotContain(g.Log.Lines, l => l.Contains(Token, StringComparison.Ordinal));
    }

    /// <summary>
    /// A session (banner, interstitial, a rewarded unlock) against each other way a real SDK misbehaves:
    /// the game gets its ads, every show is answered once, nothing stays up and no error is logged.
    /// </summary>
    [Theory]
    [InlineData("delivery: { concurrent: true }")]
    [InlineData("videoads: { start: { reportOffMainThread: true } }\nkidoz: { start: { reportOffMainThread: true } }\n" + AdmobNeverFills)]
    [InlineData("admob: { start: { secondCompletion: true } }\nvideoads: { start: { secondCompletion: true } }\nkidoz: { start: { secondCompletion: true } }")]
    [InlineData("admob: { interstitial: { duplicateLoaded: true }, rewarded: { duplicateLoaded: true } }\nkidoz: { interstitial: { duplicateLoaded: true } }")]
    [InlineData("admob: { interstitial: { failLoadWhilePending: true, duplicateLoaded: true }, rewarded: { failLoadWhilePending: true } }")]
    [InlineData("admob: { interstitial: { openedAfterClosed: true }, rewarded: { openedAfterClosed: true } }")]
    [InlineData("admob: { interstitial: { expiresAfterSeconds: 5 }, rewarded: { expiresAfterSeconds: 5 } }")]
    [InlineData("kidoz: { readyBySelfSeconds: 0.5, interstitial: { duplicateLoaded: true } }\n" + AdmobNeverFills)]
    [InlineData("admob: { banner: { reportRefreshes: true, refreshSeconds: 2 } }\nkidoz: { banner: { reportRefreshes: true, refreshSeconds: 2 } }\nvideoads: { banner: { reportRefreshes: true, refreshSeconds: 2 } }")]
    public void A_session_survives_the_misbehaviour(string sim)
    {
        using var g = new PlayGame(_data, Consented + sim);
        // reports may come late on the SDK's own thread: wait for what the game shows, not for a set time
        const int Long = 60 * 30;
        g.Run("wait 2 s\ntap BtnDoll_Girl_1");
        Assert.True(g.Host.RunUntil(() => g.Ads.IsBannerShowed && g.VisibleBanner != null, Long), "a banner");
        Assert.True(g.Host.RunUntil(() => g.Ads.IsReadyForShow_RealAd(Tovi_common.AdsService.AdsType.Interstitial), Long), "an interstitial ready");
        g.Run("tap BtnReset");
        Assert.True(g.Host.RunUntil(() => g.FullScreenAd != null, Long), "the interstitial");
        g.Run("wait 0.5 s\ntap BtnAdClose");
        Assert.True(g.Host.RunUntil(() => !g.Ads.IsAnyFullscreenAdsShowing(), Long), "the interstitial's close");
        Assert.True(g.Host.RunUntil(() => g.Ads.IsReadyForShow_RealAd(Tovi_common.AdsService.AdsType.Reward), Long), "a rewarded ad ready");
        g.Run("wait 1 s\n" + RewardOffer);
        Assert.True(g.Host.RunUntil(() => g.FullScreenAd?.CountdownDone == true, Long), "the rewarded ad watched");
        g.Run("wait 0.5 s\ntap BtnAdClose");
        Assert.True(g.Host.RunUntil(() => g.Find("Lock4") == null && !g.Ads.IsAnyFullscreenAdsShowing(), Long), "the item unlocked");
        Assert.Null(g.FullScreenAd);
        Assert.Equal(1, g.Log.Lines.Count(l => l.Contains("HandleOnClose: gain=True", StringComparison.Ordinal) || l.Contains("Reward - OnClosed: gain=True", StringComparison.Ordinal)));
        Assert.DoesNotContain(g.Log.Errors, e => e.Contains("Exception", StringComparison.Ordinal) || e.Contains("SDK stand-in", StringComparison.Ordinal));
    }
}
