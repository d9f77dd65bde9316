/*
 * Runs AdmobImplementation against a simulated SDK and follows it from Init to ready ads. Each
 * test builds an AdmobRig, wires a container from it and steps the rig's time by seconds, by
 * frames or until a condition holds. Init may have to wait for a network and for a consent answer
 * before the SDK starts, so the tests vary those two and then read the log, the State and the
 * readiness. State is read through the type, not an instance, and so is shared by adapters made in
 * the same test.
 */
using Engine;
using Engine.DI;
using Engine.Services;
using Sdks.Admob;
using Sdks.Sim;
using Tovi_common.AdsService;
using ToviSubmodules.ToviCommon.AdsService;
using ToviSubmodules.ToviCommon.AdsService.Implementations.Admob;
using ToviSubmodules.ToviCommon.App.Provider;
using ToviSubmodules.ToviCommon.General.Scripts;
using AdmobConsentStatus = Sdks.Admob.AdmobConsentStatus;

namespace Ads.Tests;

/// <summary>The network adapter: its waits, its one SDK start, its answers.</summary>
public sealed class AdmobAdapterTests
{

    /// <summary>
    /// Binds what the adapter resolves, taken from the rig so that adapter and test share one
    /// scene, clock and log. Passing an executor replaces the rig's dispatcher, which the threading
    /// test uses to record who calls it.
    /// </summary>
    static DiContainer Container(AdmobRig r, IMainThreadExecutor? executor = null)
    {
        var c = new DiContainer { Scene = r.H.Host.Scene };
        c.Bind<IAppConfigProvider>().FromInstance(AppConfigProvider.FromConfig(r.Config));
        c.Bind<GlobalRoutinePlayer>().FromInstance(r.Player);
        c.Bind<IMainThreadExecutor>().FromInstance(executor ?? r.Dispatcher);
        c.Bind<IAppOpenEventDispatcher>().To<AppOpenEventDispatcher>().FromNew().AsSingle();
        c.Bind<IAdmobSdk>().FromInstance(r.Sdk);
        return c;
    }

    /// <summary>
    /// A stored acceptance lets the consent wait end without any Update call, so tests using it
    /// depend on the network alone.
    /// </summary>
    const string Consented = "consent: { storedAnswer: accepted }";

    [Fact]
    public void Offline_at_start_nothing_starts_until_a_network_is_reported()
    {
        // Kept in a local because the test changes reachability later, and the adapter has to
        // notice the change while it is waiting.
        var device = new DeviceInfo { reachability = NetworkReachability.NotReachable };
        using var r = new AdmobRig(Consented, device: device);
        var a = new AdmobImplementation(Container(r));
        a.Init(AdsHost.InitTypes);
        r.Seconds(3);
        Assert.False(r.Log.Contains("AdmobImplementation Init"));
        Assert.Equal(AdmobImplementation.InitState.NotStarted, AdmobImplementation.State);
        device.reachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        // Just over half a second is enough for the network wait to notice; the SDK start follows
        // without a second Init call.
        r.Seconds(0.51);
        Assert.True(r.Log.Contains("AdmobImplementation Init"));
        Assert.True(r.RunUntil(() => a.IsReadyForShow(AdsType.Interstitial)));
        Assert.Equal(AdmobImplementation.InitState.Finished, AdmobImplementation.State);
        Assert.Equal(new[] { AdsType.Interstitial, AdsType.Reward, AdsType.Banner, AdsType.AppOpen }, a.Ads.Select(s => s.adsType));
    }

    /// <summary>Only an answer from the consent flow lets the network start: "not required" or "obtained", never "undetermined" or "required".</summary>
    [Theory]
    [InlineData("consent: { region: other, storedAnswer: none }", true, AdmobConsentStatus.NotRequired, true)]
    [InlineData("consent: { region: eea, storedAnswer: none }", true, AdmobConsentStatus.Required, false)]
    [InlineData("consent: { region: other, storedAnswer: none }", false, AdmobConsentStatus.Unknown, false)]
    public void The_consent_wait_ends_on_an_answer_that_lets_ads_be_requested(string sim, bool update, AdmobConsentStatus status, bool starts)
    {
        using var r = new AdmobRig(sim);
        var a = new AdmobImplementation(Container(r));
        a.Init(AdsHost.InitTypes);
        // In the third case Update is not called: the status stays Unknown although the same
        // region gave NotRequired in the first, and the adapter is still waiting after 20 s.
        if (update) AdmobConsentInformation.Update(null, null);
        r.Seconds(20);
        Assert.Equal(status, AdmobConsentInformation.ConsentStatus);
        Assert.Equal(starts, r.Log.Contains("AdmobImplementation Init"));
        Assert.Equal(!starts, a.canRequestAds.IsWaiting);
        Assert.Equal(starts, a.IsReadyForShow(AdsType.Interstitial));
    }

    [Fact]
    public void Consent_already_obtained_and_online_starts_inside_the_init_call()
    {
        using var r = new AdmobRig(Consented);
        var a = new AdmobImplementation(Container(r));
        // Questions asked before Init must be answered with false and leave no log line mentioning
        // the network.
        Assert.False(a.IsReadyForShow(AdsType.Banner));
        Assert.False(a.IsExecutionNow(AdsType.Reward));
        Assert.DoesNotContain(r.Log.Lines, l => l.Contains("Admob", StringComparison.OrdinalIgnoreCase));
        a.Init(AdsHost.InitTypes);
        Assert.True(r.Log.Contains("AdmobImplementation Init"));
        // No frame has been stepped since Init, so the start has been made but not yet completed:
        // Started, not Finished.
        Assert.Equal(AdmobImplementation.InitState.Started, AdmobImplementation.State);
        Assert.True(AdmobSdk.RequestConfiguration!.ChildDirected);
    }

    [Fact]
    public void A_format_not_asked_for_is_never_ready_and_its_show_never_calls_back()
    {
        using var r = new AdmobRig(Consented);
        var a = new AdmobImplementation(Container(r));
        a.Init(AdsHost.InitTypes);
        // Waiting for the reward ad proves the start succeeded, so the silence of the other format
        // cannot come from an SDK that is not running.
        Assert.True(r.RunUntil(() => a.IsReadyForShow(AdsType.Reward)));
        bool called = false;
        a.ShowRewardedInterstitial(_ => called = true);
        r.Seconds(5);
        Assert.False(a.IsReadyForShow(AdsType.RewardedInterstitial));
        Assert.False(called);
        Assert.False(r.Log.Contains("Admob - RewardedInterstitial"));
    }

    [Fact]
    public void A_second_sdk_start_in_the_process_is_refused_and_its_scripts_never_start()
    {
        using var r = new AdmobRig(Consented);
        var first = new AdmobImplementation(Container(r));
        first.Init(AdsHost.InitTypes);
        Assert.True(r.RunUntil(() => first.IsReadyForShow(AdsType.Interstitial)));
        // A new adapter on the same rig, and so on the same SDK, which has already been started by
        // the first.
        var second = new AdmobImplementation(Container(r));
        second.Init(AdsHost.InitTypes);
        r.Seconds(3);
        Assert.Contains(r.Log.Errors, l => l.Contains("AdMob init error!", StringComparison.Ordinal));
        // The single line belongs to the first adapter; a second one would mean the refused
        // adapter had started its scripts anyway.
        Assert.Equal(1, r.Log.Count("Admob - Interstitial - Init"));
        Assert.False(second.IsReadyForShow(AdsType.Interstitial));
    }

    [Fact]
    public void Sdk_answers_arrive_off_the_main_thread_and_touch_nothing_of_the_framework_there()
    {
        // Both full-screen ads close by themselves, after 1 s and 1.5 s, and the reward comes 0.1
        // s after the close, so no tap is needed.
        using var r = new AdmobRig(Consented + "\nadmob: { interstitial: { closeAfterSeconds: 1 }, rewarded: { countdownSeconds: 1, closeAfterSeconds: 1.5, reward: after0.1 } }");
        var executor = new ThreadNotingExecutor(r.Dispatcher);
        var a = new AdmobImplementation(Container(r, executor));
        var host = r.H.Host;
        // Created before Init so that the reports of the first loads are watched as well.
        var watch = new OffMainThreadWatch(r, a);
        a.Init(AdsHost.InitTypes);
        Assert.True(r.RunUntil(() => a.IsReadyForShow(AdsType.Interstitial) && a.IsReadyForShow(AdsType.Reward) && a.IsReadyForShow(AdsType.Banner)));
        a.ShowBanner();
        bool closed = false, gained = false;
        a.ShowInterstitial(() => closed = true);
        Assert.True(r.RunUntil(() => closed, 5));
        a.ShowReward(g => gained = g);
        Assert.True(r.RunUntil(() => gained, 5));
        // Leaving and re-entering the foreground adds application state changes to what is
        // watched.
        host.MinimizedOverride = true; r.Frames(5);
        host.MinimizedOverride = false; r.Frames(30);

        // Guards against an empty pass: without delivered reports, zero changes off the main
        // thread would prove nothing.
        Assert.True(watch.FramesWithReports > 10, watch.FramesWithReports + " frames delivered reports");
        Assert.Equal(0, watch.ChangedOffMain);
        // Work must reach the executor from the SDK's thread, and the test's own thread must not
        // appear among the callers.
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, executor.callers);
        Assert.Contains(SimSdkThread.ManagedThreadId, executor.callers);
    }
}
