/*
 * Exercises AdsService as the one place that chooses an adapter, holds full-screen ads apart,
 * applies the interstitial cooldown and keeps a banner on screen. Scripted adapters record the
 * calls made to them and close when the test says so, while AdsHost supplies the container, log,
 * input and stepped clock. A typical test starts and initializes the service, marks formats ready,
 * asks for a show, closes the ad and compares call counts with callback counts. Fallback adapters
 * work straight after Init; network adapters join once the priority list has been applied. The
 * last tests use a local server to make that list arrive late.
 */
using System.Numerics;
using TestKit.Fallbacks;
using Engine.Audio;
using Engine.Input;
using Engine.Services;
using Tovi_common.AdsService;
using ToviSubmodules.ToviCommon.AdsService;

namespace Ads.Tests;

/// <summary>The ads service driven with scripted adapters on the stepped clock.</summary>
public sealed class AdsServiceTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the host, the adapters' recorded calls and the
    /// banner counter start fresh.
    /// </summary>
    readonly AdsHost _h;
    /// <summary>
    /// The second argument is the id matched against the priority list. An adapter whose id is not
    /// listed is neither initialized nor tracked, as the first test shows.
    /// </summary>
    readonly FakeAdapter _admob = new("Admob", "admob");
    readonly FakeAdapter _kidoz = new("Kidoz", "kidoz_standalone");
    readonly BackFillImplementation _backfill = new();
    AdsService _svc = null!;
    int _bannerUpdates;

    public AdsServiceTests() : this(new DeviceInfo()) { }

    AdsServiceTests(DeviceInfo device) { _h = new AdsHost(device); }

    public void Dispose() => _h.Dispose();

    /// <summary>Starts the service; the shipped Google Play list (admob, kidoz, videoads) is applied on the next frame.</summary>
    AdsService Start(Action<ToviSubmodules.ToviCommon.App.MobileStoreConfig>? setup = null, bool init = true)
    {
        _svc = _h.StartAdsService(AdsHost.Config(setup), _admob, _kidoz, _backfill);
        // Attached before Init so that no banner update escapes the counter.
        _svc.OnBannerStateUpdated += () => _bannerUpdates++;
        if (init)
        {
            _svc.Init(AdsHost.InitTypes);
            // Two frames let the priority list be applied, so the network adapters are in use when
            // Start returns. Tests that pass init: false must call Init themselves.
            _h.Step(2);
        }
        return _svc;
    }

    /// <summary>
    /// One complete mouse click, followed by the wait after which the fallback routine reacts. Game
    /// time therefore moves on with each tap, which matters where cooldown seconds are compared.
    /// </summary>
    void Tap()
    {
        _h.Host.Input.Enqueue(s => s.PressMouse(0));
        _h.Host.Input.Enqueue(s => s.ReleaseMouse(0));
        _h.Step(3);
        _h.StepSeconds(AdsService.CLOSE_REPORT_GRACE_SECONDS); // the fallback routine acts a short grace after the tap is over
    }

    [Fact]
    public void Init_starts_fallbacks_at_once_and_networks_after_the_priority_list()
    {
        // Its id is missing from the shipped list, so it must be left out altogether while the
        // others are started.
        var other = new FakeAdapter("Other", "not_listed");
        _svc = _h.StartAdsService(AdsHost.Config(), _admob, other, _kidoz, _backfill);
        _svc.Init(AdsHost.InitTypes);

        Assert.Equal(1, _backfill.InitCount);
        Assert.Equal(AdsHost.InitTypes, _backfill.InitTypes);
        Assert.Equal(0, _admob.InitCount);
        // No frame has run yet: only the fallback is in use, so ads can be served before the list
        // is known.
        Assert.Equal(new IAdsImplementation[] { _backfill }, _svc.ImplementationsToTrack);

        _h.Step(3);
        Assert.Contains("RemotePriority.Process DONE", _h.Log.Infos);
        // The order follows the priority list, with the fallback last; the counts below show that
        // applying the list does not initialize the fallback again.
        Assert.Equal(new IAdsImplementation[] { _admob, _kidoz, _backfill }, _svc.ImplementationsToTrack);
        Assert.Equal(1, _admob.InitCount);
        Assert.Equal(1, _kidoz.InitCount);
        Assert.Equal(0, other.InitCount);
        Assert.Equal(1, _backfill.InitCount);
        Assert.Same(_svc.Implementations, ((IAdsDebugInfo)_svc).Implementations);
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(30, 1)]
    public void Second_interstitial_after_closing_is_refused_only_with_a_cooldown(int cooldown, int expectedShows)
    {
        Start(c => c.InterstitialColdownSeconds = cooldown);
        _admob.Ready(AdsType.Interstitial);
        int closed = 0;

        _svc.ShowInterstitial(() => closed++);
        _h.Step(5);
        _admob.Close();
        _svc.ShowInterstitial(() => closed++);
        // With no cooldown the second ad is really open and has to be closed. With 30 s it was
        // refused and its callback has already run, so there is nothing to close.
        if (_admob.PendingClose != null) _admob.Close();

        Assert.Equal(expectedShows, _admob.Count("ShowInterstitial"));
        // The caller is answered both times, shown or refused, so code waiting on the callback
        // does not hang.
        Assert.Equal(2, closed);
    }

    [Fact]
    public void Cooldown_line_truncates_the_seconds_left_and_counts_from_the_closing()
    {
        Start(c => c.InterstitialColdownSeconds = 15);
        _admob.Ready(AdsType.Interstitial);
        int closed = 0;

        _svc.ShowInterstitial(() => closed++);
        Assert.True(AudioListener.pause);
        _h.Host.Step(4.0); // the ad stays open 4 s: the cooldown restarts at its closing
        _admob.Close();
        Assert.False(AudioListener.pause);
        _h.Host.Step(2.3);
        // 15 − 2.3 = 12.7 s, counted from the closing. Counted from the show it would be 15 − 6.3
        // = 8.7 s. The log line drops the fraction and prints 12.
        Assert.Equal(12.7f, _svc.InterstitialCooldownLeft, 3);

        // A refused show must also accept a null callback.
        _svc.ShowInterstitial(null);
        _svc.ShowInterstitial(() => closed++);

        Assert.Equal(2, _h.Log.Count("Trying to show Interstitial Ads, but he in a rest. Cooldown (12)."));
        Assert.Equal(2, closed);
        Assert.Equal(1, _admob.Count("ShowInterstitial"));
    }

    [Fact]
    public void Reward_without_a_ready_adapter_answers_false_before_returning()
    {
        Start();
        bool? result = null;
        _svc.ShowReward(r => result = r);
        // No frame is stepped between call and check, so the answer has to come inside ShowReward
        // itself.
        Assert.False(result);
        _svc.ShowReward(null); // no callback is fine
    }

    [Fact]
    public void Reward_wrapper_ends_the_full_screen_state_before_the_callers_callback()
    {
        Start();
        _kidoz.Ready(AdsType.Reward);
        // The fallback is ready too, so the test also shows that the adapter with the higher
        // priority is used and the fallback is left alone.
        _backfill.Ready(AdsType.Reward);
        bool? result = null;
        // Starts as true so that the later check passes only if the callback ran and saw the audio
        // already resumed.
        bool audioPausedAtCallback = true;
        _svc.ShowReward(r => { result = r; audioPausedAtCallback = AudioListener.pause; });

        Assert.Equal(1, _kidoz.Count("ShowReward"));
        Assert.True(_svc.IsAnyFullscreenAdsShowing());
        bool? second = null;
        _svc.ShowReward(r => second = r); // every full-screen format is held while one is up
        Assert.False(second);

        _kidoz.CloseReward(true);
        Assert.True(result);
        Assert.False(audioPausedAtCallback);
        Assert.False(_svc.IsAnyFullscreenAdsShowing());
        Assert.Equal(0, _backfill.Count("ShowReward"));
    }

    [Fact]
    public void Real_ad_readiness_ignores_the_fallback()
    {
        Start();
        _backfill.Ready(AdsType.Reward);
        // The general question accepts the fallback's reward ad; IsReadyForShow_RealAd needs a
        // network adapter and turns true only when kidoz is ready.
        Assert.True(_svc.IsReadyForShow(AdsType.Reward));
        Assert.False(_svc.IsReadyForShow_RealAd(AdsType.Reward));
        _kidoz.Ready(AdsType.Reward);
        Assert.True(_svc.IsReadyForShow_RealAd(AdsType.Reward));
    }

    [Fact]
    public void Fallback_routine_ends_a_stuck_full_screen_state_at_the_first_tap_after_ten_seconds()
    {
        Start(c => c.InterstitialColdownSeconds = 30);
        _admob.Ready(AdsType.Interstitial);
        int closed = 0;
        // The adapter is never told to close, which imitates an ad whose closing is not reported.
        _svc.ShowInterstitial(() => closed++);

        _h.StepSeconds(9.5);
        Tap();
        // The tap made at 9.5 s comes before the ten seconds are over and must not end the show.
        Assert.True(_svc.IsAnyFullscreenAdsShowing());
        Assert.Equal(0, closed);

        _h.StepSeconds(1);
        Assert.True(_svc.IsAnyFullscreenAdsShowing()); // waits for a tap, not for time alone
        Tap();
        Assert.Equal(1, _h.Log.Count("Clicked in emergency cor"));
        Assert.Equal(1, closed);
        Assert.False(_svc.IsAnyFullscreenAdsShowing());
        Assert.False(AudioListener.pause);

        // The routine ended together with the show, so a further tap neither logs again nor calls
        // back.
        Tap();
        Assert.Equal(1, _h.Log.Count("Clicked in emergency cor"));

        // The cooldown started with the show, so a stuck ad does not lead straight into another.
        _svc.ShowInterstitial(() => closed++);
        // Answered at once by the cooldown: the 17 in the log line means that 12 to 13 of the 30 s
        // have passed since the show began.
        Assert.Equal(2, closed);
        Assert.Equal(1, _admob.Count("ShowInterstitial"));
        Assert.Equal(1, _h.Log.Count("Trying to show Interstitial Ads, but he in a rest. Cooldown (17)."));

        // The ad reports its closing after all: the caller is not answered twice, and its show is over already.
        _admob.Close();
        // The fallback routine has already answered this caller, so the late close must not raise
        // the count.
        Assert.Equal(2, closed);
        Assert.DoesNotContain(_h.Log.Errors, e => e.StartsWith("AdsService", StringComparison.Ordinal));

        // That closing is still the ad's closing: the cooldown counts from it, so 25 s later
        // (past the end of the one that started with the show) the next interstitial still waits.
        _h.StepSeconds(25);
        _svc.ShowInterstitial(() => closed++);
        // More than 37 s have passed since the show but only 25 since the late closing. The show
        // is still refused, which proves that the closing restarted the 30 s.
        Assert.Equal(1, _admob.Count("ShowInterstitial"));
        Assert.Equal(3, closed);
    }

    [Fact]
    public void A_late_close_of_a_stuck_ad_leaves_the_next_show_alone()
    {
        // No cooldown, so the second interstitial may follow at once and only the ownership of the
        // full-screen state is tested.
        Start(c => c.InterstitialColdownSeconds = 0);
        _admob.Ready(AdsType.Interstitial);
        int closedA = 0, closedB = 0;
        _svc.ShowInterstitial(() => closedA++);
        _h.StepSeconds(10.5);
        Tap(); // A never closed: the fallback routine ends it
        Assert.Equal(1, closedA);
        Assert.False(_svc.IsAnyFullscreenAdsShowing());

        // With admob out of the way the second show goes to kidoz, so each close can be traced to
        // its own ad.
        _admob.NotReady(AdsType.Interstitial);
        _kidoz.Ready(AdsType.Interstitial);
        _svc.ShowInterstitial(() => closedB++);
        Assert.Equal(1, _kidoz.Count("ShowInterstitial"));
        Assert.True(AudioListener.pause);

        _admob.Close(); // A's close arrives while B is on screen
        Assert.Equal(1, closedA);
        Assert.Equal(0, closedB);
        // A close counts only for the show it belongs to. If any close ended the shared state, the
        // audio would come back while B is still on screen.
        Assert.True(_svc.IsAnyFullscreenAdsShowing());
        Assert.True(AudioListener.pause);

        _kidoz.Close(); // B's own close answers B and ends its state
        Assert.Equal(1, closedB);
        Assert.Equal(1, closedA);
        Assert.False(_svc.IsAnyFullscreenAdsShowing());
        Assert.False(AudioListener.pause);
        Assert.DoesNotContain(_h.Log.Errors, e => e.StartsWith("AdsService", StringComparison.Ordinal));
    }

    [Fact]
    public void A_stuck_reward_ended_by_the_fallback_routine_answers_once_at_its_late_close()
    {
        Start();
        _admob.Ready(AdsType.Reward);
        var results = new List<bool>();
        _svc.ShowReward(results.Add);
        _h.StepSeconds(10.5);
        Tap();
        Assert.False(_svc.IsAnyFullscreenAdsShowing());
        // Unlike an interstitial, a stuck reward is not answered when the routine ends it. Whether
        // it was earned is unknown until the ad reports, so the caller waits for the late close.
        Assert.Empty(results);

        _kidoz.Ready(AdsType.Interstitial);
        _svc.ShowInterstitial(null);
        // The late reward reaches its own caller while another ad is up, and that ad's full-screen
        // state must survive it.
        _admob.CloseReward(true);
        Assert.Equal(new[] { true }, results);
        Assert.True(_svc.IsAnyFullscreenAdsShowing()); // the interstitial is still up
        _kidoz.Close();
        Assert.False(_svc.IsAnyFullscreenAdsShowing());
        Assert.DoesNotContain(_h.Log.Errors, e => e.StartsWith("AdsService", StringComparison.Ordinal));
    }

    [Fact]
    public void An_interstitial_that_showed_nothing_starts_no_cooldown()
    {
        Start(c => c.InterstitialColdownSeconds = 30);
        _backfill.Ready(AdsType.Interstitial);
        // The adapter accepts the show but puts nothing on screen and is finished at once, so its
        // callback runs while the service is still inside ShowInterstitial.
        _backfill.ShowsNothing = true;
        int closed = 0;

        _svc.ShowInterstitial(() => closed++);
        // Answered without any Close call; the state, the audio and the cooldown must all be as if
        // no show had happened.
        Assert.Equal(1, closed);
        Assert.False(_svc.IsInterstitialOnCooldown);
        Assert.False(_svc.IsAnyFullscreenAdsShowing());
        Assert.False(AudioListener.pause);

        _admob.Ready(AdsType.Interstitial); // a network ad loads: it is not held back by a cooldown
        _svc.ShowInterstitial(() => closed++);
        Assert.Equal(1, _admob.Count("ShowInterstitial"));
        _admob.Close();
        Assert.Equal(2, closed);
        // The contrast to the first show: an ad that was really displayed does start the cooldown.
        Assert.True(_svc.IsInterstitialOnCooldown);
    }

    [Fact]
    public void A_fallback_banner_with_nothing_to_show_is_not_a_shown_banner()
    {
        Start(c => c.BannerCheckDelaySeconds = 5);
        _backfill.Ready(AdsType.Banner);
        _backfill.ShowsNothing = true;
        _svc.ShowBanners();
        // ShowBanner was asked for, but nothing appeared, so the service must report no banner and
        // send no update.
        Assert.False(_svc.IsBannerShowed);
        Assert.Equal(0, _bannerUpdates);

        // 16 s span three checks at 5 s each; the empty fallback must not cause an update at any
        // of them.
        _h.StepSeconds(16);
        Assert.Equal(0, _bannerUpdates);
        Assert.False(_svc.IsBannerShowed);

        // a network banner that loads later still comes on screen at the next check
        _admob.Ready(AdsType.Banner);
        // Six seconds are longer than one check interval, so at least one check sees the network
        // banner.
        _h.StepSeconds(6);
        Assert.True(_svc.IsBannerShowed);
        Assert.True(_admob.IsExecutionNow(AdsType.Banner));
        Assert.Equal(1, _bannerUpdates);
    }

    [Fact]
    public void Two_suspenders_on_banner_keep_it_hidden_until_both_resume()
    {
        Start();
        _backfill.Ready(AdsType.Banner);
        _svc.ShowBanners();
        Assert.True(_svc.IsBannerShowed);
        Assert.Equal(1, _bannerUpdates);

        // Suspenders are told apart by object, so two plain objects stand for two independent
        // parts of a game.
        object a = new(), b = new();
        _svc.Pause(AdsType.Banner, a);
        _svc.Pause(AdsType.Banner, b);
        // The repeated pause is ignored and logged. If it were counted, a single resume by b would
        // not be enough below.
        _svc.Pause(AdsType.Banner, b);
        Assert.Contains("AdsService can't pause 'Banner'. Because it's alredy paused by this suspender!", _h.Log.Infos);
        Assert.False(_svc.IsBannerShowed);
        Assert.Equal(1, _backfill.Count("HideBanner"));

        _svc.Resume(AdsType.Banner, a);
        // The second resume by a must not use up b's pause; the banner stays hidden and no further
        // update is sent.
        _svc.Resume(AdsType.Banner, a);
        Assert.Contains("AdsService can't resume 'Banner'. Because it's not paused earlier by this suspender.", _h.Log.Infos);
        Assert.False(_svc.IsBannerShowed);
        Assert.Equal(2, _bannerUpdates);

        _svc.Resume(AdsType.Banner, b);
        Assert.True(_svc.IsBannerShowed);
        Assert.Equal(2, _backfill.Count("ShowBanner"));
        // Three updates in all: shown, hidden by the first pause, shown again after the last
        // resume. The repeated calls add none.
        Assert.Equal(3, _bannerUpdates);
    }

    [Fact]
    public void ShowBanners_before_Init_is_reported_and_Init_still_holds_banners_back()
    {
        Start(init: false);
        _backfill.Ready(AdsType.Banner);
        // ShowBanners works by lifting a pause that Init sets. Before Init there is none to lift,
        // so the call is reported as an error and is not remembered.
        _svc.ShowBanners();
        Assert.Contains("AdsService can't resume 'Banner'. Because it's not paused earlier.", _h.Log.Errors);

        _svc.Init(AdsHost.InitTypes);
        _h.Step(3);
        Assert.False(_svc.IsBannerShowed);
        // Init has set its pause despite the earlier call, so banners wait for a new ShowBanners.
        Assert.True(_svc.IsBannerPaused);

        _svc.ShowBanners();
        Assert.True(_svc.IsBannerShowed);
    }

    [Fact]
    public void Higher_priority_banner_replaces_the_fallbacks_within_the_check_delay()
    {
        Start(c => c.BannerCheckDelaySeconds = 5);
        _backfill.Ready(AdsType.Banner);
        _svc.ShowBanners();
        Assert.Equal(1, _backfill.Count("ShowBanner"));
        Assert.Equal(1, _bannerUpdates);

        _kidoz.Ready(AdsType.Banner);
        // Just past one check interval of 5 s, when the service compares the banner on screen with
        // the ready adapters.
        _h.StepSeconds(5.1);
        Assert.Equal(1, _backfill.Count("HideBanner"));
        Assert.Equal(1, _kidoz.Count("ShowBanner"));
        // Hiding the fallback and showing kidoz counts as one change, so listeners get one update
        // and not two.
        Assert.Equal(2, _bannerUpdates);
        Assert.Equal(_kidoz.BannerSize, _svc.GetBannerSize());

        // Equal priority (the one on screen is the first ready) never switches.
        _h.StepSeconds(11);
        Assert.Equal(2, _bannerUpdates);
        Assert.Equal(0, _admob.Count("ShowBanner"));
    }

    [Fact]
    public void No_banner_comes_on_screen_by_itself_when_none_was_ready_at_permission()
    {
        Start(c => c.BannerCheckDelaySeconds = 1);
        _svc.ShowBanners();
        // Becomes ready only after permission. The checks do not pick it up here, unlike the case
        // where a fallback was ready when ShowBanners was called.
        _admob.Ready(AdsType.Banner);
        _h.StepSeconds(3);
        Assert.Equal(0, _admob.Count("ShowBanner"));
        Assert.Equal(Vector2.Zero, _svc.GetBannerSize());
        Assert.Equal(0, _bannerUpdates);
    }

    [Fact]
    public void Banner_size_of_many_banners_is_reported_and_the_first_is_taken()
    {
        Start();
        Assert.Equal(Vector2.Zero, _svc.GetBannerSize());
        _admob.BannerSize = new Vector2(728, 90);
        // The adapters are called directly, past the service, because the service itself would not
        // put two banners up at once.
        _admob.ShowBanner();
        _backfill.ShowBanner();
        // The size comes from the first showing adapter in priority order, and the situation is
        // also logged as an error.
        Assert.Equal(new Vector2(728, 90), _svc.GetBannerSize());
        Assert.Contains("You have many banners in on time? This is not good!", _h.Log.Errors);
    }

    [Fact]
    public void App_open_is_shown_only_for_the_first_ready_adapter_and_only_when_not_paused()
    {
        Start();
        _admob.Ready(AdsType.AppOpen);
        _kidoz.Ready(AdsType.AppOpen);
        _backfill.Ready(AdsType.Banner);
        _svc.ShowBanners();
        var dispatcher = _h.Container!.Resolve<IAppOpenEventDispatcher>();

        // Taken as a baseline: an event from kidoz, which is ready but behind admob, must be
        // dropped without even a log line.
        int linesBefore = _h.Log.Entries.Count;
        dispatcher.DispatchShowEvent(_kidoz);
        Assert.Equal(linesBefore, _h.Log.Entries.Count);
        Assert.Equal(0, _kidoz.Count("ShowAppOpen"));

        dispatcher.DispatchShowEvent(_admob);
        Assert.Contains("AdsService: showing Admob appOpen", _h.Log.Infos);
        Assert.Equal(1, _admob.Count("ShowAppOpen"));
        // The banner gives way while the app-open ad is up and comes back at its closing without a
        // new ShowBanners.
        Assert.False(_svc.IsBannerShowed);
        // Both adapters are told to pause app-open ads, so the one that is not showing cannot ask
        // for a show in the meantime.
        Assert.True(_admob.LastAppOpenPaused);
        Assert.True(_kidoz.LastAppOpenPaused);

        dispatcher.DispatchShowEvent(_admob); // the dispatcher drops it while the ad is up
        Assert.Equal(1, _admob.Count("ShowAppOpen"));

        _admob.Close();
        Assert.True(_svc.IsBannerShowed);
        Assert.False(_admob.LastAppOpenPaused);
        dispatcher.DispatchShowEvent(_admob); // within 0.5 s of the closing
        Assert.Equal(1, _admob.Count("ShowAppOpen"));

        // Moves past the half second after a closing, so the refusal that follows can only come
        // from the holder's pause.
        _h.StepSeconds(0.6);
        var holder = new object();
        _svc.Pause(AdsType.AppOpen, holder);
        dispatcher.DispatchShowEvent(_admob);
        Assert.Contains("AdsService: can't show Admob appopen [Paused]", _h.Log.Infos);
        _svc.Resume(AdsType.AppOpen, holder);
        dispatcher.DispatchShowEvent(_admob);
        Assert.Equal(2, _admob.Count("ShowAppOpen"));
    }

    [Fact]
    public void Priority_lookup_refuses_unknown_adapters()
    {
        Start();
        // With three adapters in use the numbers run from 3 for the first down to 1 for the
        // fallback: a higher number means a higher priority.
        Assert.Equal(3, _svc.GetPriority(_admob));
        Assert.Equal(1, _svc.GetPriority(_backfill));
        var ex = Assert.Throws<ArgumentNullException>(() => _svc.GetPriority(null));
        // Only part of the message is checked, because ArgumentNullException can append the
        // parameter name to it.
        Assert.Contains("Can't get priority of null implemenation.", ex.Message);
        var stranger = new FakeAdapter("Stranger", "x");
        Assert.Equal("Implementation 'Stranger' is not in used!", Assert.Throws<InvalidOperationException>(() => _svc.GetPriority(stranger)).Message);
    }

    [Fact]
    public void Resume_without_pause_is_reported_not_thrown()
    {
        Start();
        // Nobody has paused this format, so it is logged as an error; a pause held by someone else
        // gives an information line instead.
        _svc.Resume(AdsType.Reward, new object());
        Assert.Contains("AdsService can't resume 'Reward'. Because it's not paused earlier.", _h.Log.Errors);
    }
}

/// <summary>The development-build B key.</summary>
public sealed class AdsServiceDebugKeyTests
{
    /// <summary>
    /// In a development build the first press hides the banner and the second brings it back.
    /// Otherwise the key does nothing, so both expectations are true.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    public void B_key_toggles_banners_only_in_a_development_build(bool devBuild, bool shownAfterFirstPress, bool shownAfterSecondPress)
    {
        using var h = new AdsHost(new DeviceInfo { isDevelopmentBuild = devBuild });
        var backfill = new BackFillImplementation().Ready(AdsType.Banner);
        var svc = h.StartAdsService(AdsHost.Config(), backfill);
        svc.Init(AdsHost.InitTypes);
        h.Step(2);
        svc.ShowBanners();
        Assert.True(svc.IsBannerShowed);

        // Press and release are queued separately to make one full key stroke, so the second
        // stroke is seen as a new press.
        h.Host.Input.Enqueue(s => s.PressKey(Key.B));
        h.Host.Input.Enqueue(s => s.ReleaseKey(Key.B));
        h.Step(2);
        Assert.Equal(shownAfterFirstPress, svc.IsBannerShowed);

        h.Host.Input.Enqueue(s => s.PressKey(Key.B));
        h.Host.Input.Enqueue(s => s.ReleaseKey(Key.B));
        h.Step(2);
        Assert.Equal(shownAfterSecondPress, svc.IsBannerShowed);
    }
}

/// <summary>The service over a slow priority download: networks start at the time-out but serve only after the list arrived.</summary>
public sealed class AdsServiceSlowPriorityTests : IDisposable
{
    /// <summary>
    /// The answer takes 2 s of real time and names kidoz alone, so it differs from the shipped list
    /// in content as well as in timing.
    /// </summary>
    readonly TlsTestServer _server = new(new(200, "{\"ads_priority\":[\"kidoz_standalone\"]}", TimeSpan.FromSeconds(2)));
    readonly AdsHost _h;

    public AdsServiceSlowPriorityTests() { _h = new AdsHost(http: _server.MakeTrustingHandler()); }

    public void Dispose()
    {
        // The host goes before the server, so the side that downloads is gone before the one that
        // answers.
        _h.Dispose();
        _server.Dispose();
    }

    [Fact]
    public void Networks_are_initialized_at_the_time_out_and_used_after_the_download()
    {
        // All three are ready from the start, so which one serves depends on the priority list and
        // not on loading.
        var admob = new FakeAdapter("Admob", "admob").Ready(AdsType.Interstitial);
        var kidoz = new FakeAdapter("Kidoz", "kidoz_standalone").Ready(AdsType.Interstitial);
        var backfill = new BackFillImplementation().Ready(AdsType.Interstitial);
        var svc = _h.StartAdsService(AdsHost.Config(server: _server.BaseAddress), admob, kidoz, backfill);
        svc.Init(AdsHost.InitTypes);

        _h.StepSeconds(1.5); // game time runs ahead of the server's 2 s of real time
        Assert.Equal(1, admob.InitCount); // the shipped list at the time-out names both networks
        Assert.Equal(1, kidoz.InitCount);
        // Being initialized is not enough to be used: until the download is done only the fallback
        // is tracked, and it gets the interstitial below although both networks are ready.
        Assert.Equal(new IAdsImplementation[] { backfill }, svc.ImplementationsToTrack);
        svc.ShowInterstitial(null);
        Assert.Equal(1, backfill.Count("ShowInterstitial"));
        backfill.Close();

        var limit = DateTime.UtcNow.AddSeconds(20);
        // Steps the game while sleeping 2 ms a round, because the server needs real time and the
        // stepped clock gives it none. The 20 s limit keeps a lost answer from hanging the test.
        while (!_h.Log.Contains("RemotePriority.Process DONE") && DateTime.UtcNow < limit) { _h.Step(); Thread.Sleep(2); }
        // The downloaded list leaves admob out, so it is not used although the time-out had
        // already started it.
        Assert.Equal(new IAdsImplementation[] { kidoz, backfill }, svc.ImplementationsToTrack);
        Assert.Equal(1, admob.InitCount); // never initialized twice
        Assert.Equal(1, kidoz.InitCount);
    }

    [Fact]
    public void An_adapter_started_at_the_time_out_joins_with_the_current_app_open_pause()
    {
        var kidoz = new FakeAdapter("Kidoz", "kidoz_standalone");
        var backfill = new BackFillImplementation();
        var svc = _h.StartAdsService(AdsHost.Config(server: _server.BaseAddress), kidoz, backfill);
        svc.Init(AdsHost.InitTypes);
        var holder = new object();
        // Set before the time-out, so kidoz does not exist for the service as a running adapter
        // when the pause begins.
        svc.Pause(AdsType.AppOpen, holder);

        _h.StepSeconds(1.5);
        Assert.Equal(1, kidoz.InitCount);
        // The pause has to be handed over at the start, even though kidoz is not yet tracked;
        // otherwise it could ask for an app-open ad during the pause.
        Assert.True(kidoz.LastAppOpenPaused); // started while app-open ads were paused
        svc.Resume(AdsType.AppOpen, holder);

        var limit = DateTime.UtcNow.AddSeconds(20);
        while (!_h.Log.Contains("RemotePriority.Process DONE") && DateTime.UtcNow < limit) { _h.Step(); Thread.Sleep(2); }
        Assert.Equal(new IAdsImplementation[] { kidoz, backfill }, svc.ImplementationsToTrack);
        // The pause was lifted before kidoz joined, so it must not be left with the paused state
        // it was started with.
        Assert.False(kidoz.LastAppOpenPaused);
    }
}

