using Engine.DI;
using Sdks.Sim;
using Tovi_common.AdsService;
using ToviSubmodules.ToviCommon.AdsService;
using ToviSubmodules.ToviCommon.AdsService.Implementations.Kidoz;
using ToviSubmodules.ToviCommon.AdsService.Implementations.VideoAds;
using ToviSubmodules.ToviCommon.App.Provider;
using ToviSubmodules.ToviCommon.General.Installers;
using ToviSubmodules.ToviCommon.General.Scripts;

namespace Ads.Tests;

/// <summary>The VideoAds and Kidoz adapters on their real SDK stand-ins, set up by the --sim settings.</summary>
public sealed class NetworkStandInTests
{
    /// <summary>
    /// Binds what the adapters resolve from their container. The executor is a parameter so that a
    /// test can pass one that records its callers, or the rig's plain dispatcher.
    /// </summary>
    static DiContainer Container(AdmobRig r, IMainThreadExecutor executor)
    {
        var c = new DiContainer { Scene = r.H.Host.Scene };
        c.Bind<IAppConfigProvider>().FromInstance(AppConfigProvider.FromConfig(AdsHost.Config(s =>
        {
            s.VideoAds_gameId = "5000001";
            s.VideoAds_idInterstitial = "Interstitial_Android";
            s.VideoAds_idReward = "Rewarded_Android";
            s.VideoAds_idBanner = "Banner_Android";
            s.Kidoz_publisherId = "10001";
            s.Kidoz_securityToken = "token-for-the-test";
        })));
        c.Bind<GlobalRoutinePlayer>().FromInstance(r.Player);
        c.Bind<IMainThreadExecutor>().FromInstance(executor);
        NetworkSdks.StandIns().BindTo(c);
        return c;
    }

    /// <summary>
    /// Anything other than "VideoAds" yields the Kidoz adapter, so a misspelt network name in a
    /// test case would silently test Kidoz.
    /// </summary>
    static IAdsImplementation Make(string network, DiContainer c) =>
        network == "VideoAds" ? new VideoAdsImplementation(c) : new KidozImplementation(c);

    [Theory]
    [InlineData("VideoAds", "videoads: { interstitial: { closeAfterSeconds: 1 }, rewarded: { countdownSeconds: 1, closeAfterSeconds: 1.5 } }")]
    [InlineData("Kidoz", "kidoz: { interstitial: { closeAfterSeconds: 1 }, rewarded: { countdownSeconds: 1, closeAfterSeconds: 1.5, reward: after0.1 } }")]
    public void Sdk_answers_arrive_off_the_main_thread_and_touch_nothing_of_the_framework_there(string network, string yaml)
    {
        using var r = new AdmobRig(yaml);
        var executor = new ThreadNotingExecutor(r.Dispatcher);
        var a = Make(network, Container(r, executor));
        // The start events come on the main thread by design, so only frames after the start are compared.
        bool Started() => network == "VideoAds"
            ? VideoAdsImplementation.State == VideoAdsImplementation.InitState.Finished
            : KidozImplementation.State == KidozImplementation.InitState.Finished;
        // The watch is in place before Init, and the Started check tells it when the start is
        // over, since start events are exempt from the comparison.
        var watch = new OffMainThreadWatch(r, a, Started);
        a.Init(AdsHost.InitTypes);
        // All three formats must be ready before the first show, because the test shows each of
        // them without waiting again.
        Assert.True(r.RunUntil(() => a.IsReadyForShow(AdsType.Interstitial) && a.IsReadyForShow(AdsType.Reward) && a.IsReadyForShow(AdsType.Banner)));
        a.ShowBanner();
        int closes = 0;
        var gains = new List<bool>();
        a.ShowInterstitial(() => closes++);
        Assert.True(r.RunUntil(() => closes > 0, 5));
        a.ShowReward(gains.Add);
        Assert.True(r.RunUntil(() => gains.Count > 0, 5));
        // Two further seconds give a duplicated close or reward time to arrive, which the exact
        // comparisons below would then catch.
        r.Seconds(2);

        Assert.Equal(1, closes);
        Assert.Equal(new[] { true }, gains);
        // Guards the next assertion: zero changes would prove nothing if hardly any frame had
        // carried a report.
        Assert.True(watch.FramesWithReports > 5, watch.FramesWithReports + " frames delivered reports");
        Assert.Equal(0, watch.ChangedOffMain);
        // The test's own thread steps the frames and so plays the main thread. It must not appear
        // among the executor's callers, while the simulated SDK thread must, which shows that
        // answers were handed over from there.
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, executor.callers);
        Assert.Contains(SimSdkThread.ManagedThreadId, executor.callers);
        // The token reaches the adapter through the config, so this checks that it is not written
        // to the log along the way.
        Assert.DoesNotContain(r.Log.Lines, l => l.Contains("token-for-the-test", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_kidoz_init_success_from_the_sdk_starts_the_scripts_once()
    {
        using var r = new AdmobRig("kidoz: { secondInitSuccess: true, interstitial: { closeAfterSeconds: 1 } }");
        var a = new KidozImplementation(Container(r, r.Dispatcher));
        a.Init(AdsHost.InitTypes);
        Assert.True(r.RunUntil(() => a.IsReadyForShow(AdsType.Interstitial)));
        r.Seconds(1);
        // The full stop and bracket are part of the searched text, so the "complete again" line is
        // not counted here.
        Assert.Equal(1, r.Log.Count("Kidoz initialization complete. ("));
        Assert.Equal(1, r.Log.Count("Kidoz initialization complete again"));
        Assert.Equal(1, r.Log.Count("Kidoz - Interstitial - Init"));

        int closes = 0;
        a.ShowInterstitial(() => closes++);
        // A fixed three seconds, not a wait for the first close, leaves room for a second close to
        // show up in the count.
        r.Seconds(3);
        Assert.Equal(1, closes);
        Assert.Equal(1, r.Log.Count("Kidoz - Interstitial - OnClosed"));
    }

    [Fact]
    public void A_videoads_start_that_fails_and_comes_up_later_is_seen_by_the_poll()
    {
        using var r = new AdmobRig("videoads: { start: { fail: true }, upAfterFailSeconds: 2 }");
        var a = new VideoAdsImplementation(Container(r, r.Dispatcher));
        a.Init(AdsHost.InitTypes);
        // One second is past the failure but short of the two-second delay in the settings, so the
        // network must still be unready here.
        r.Seconds(1);
        Assert.Contains("Video Ads Initialization Failed: InternalError - The game id could not be verified.", r.Log.Infos);
        Assert.False(a.IsReadyForShow(AdsType.Interstitial));
        // Init is not called again. Readiness has to come from the adapter noticing by itself that
        // the SDK is up.
        Assert.True(r.RunUntil(() => a.IsReadyForShow(AdsType.Interstitial), 5));
        Assert.Equal(1, r.Log.Count("Video Ads initialization complete."));
        Assert.Equal("Standalone 4.12.0", a.Description);
    }
}
