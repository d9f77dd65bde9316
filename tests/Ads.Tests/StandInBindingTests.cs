using Engine.DI;
using Tovi_common.AdsService;
using ToviSubmodules.ToviCommon.AdsService;
using ToviSubmodules.ToviCommon.AdsService.Implementations.Admob;
using ToviSubmodules.ToviCommon.App.Provider;
using ToviSubmodules.ToviCommon.ConsentService.Implementations.Admob;
using ToviSubmodules.ToviCommon.General.Scripts;
using ToviSubmodules.ToviCommon.StandIns;
using Port = ToviSubmodules.ToviCommon.AdsService.Implementations;
using Sim = Sdks;

namespace Ads.Tests;

/// <summary>The seam between the adapters and their SDKs: the stand-ins' bindings translate every value, and an SDK that is not a stand-in drives an adapter alone.</summary>
public sealed class StandInBindingTests
{
    // The VideoAds binding converts reports' kinds by number: the two sides must list the same names in the same order.
    public static TheoryData<Type, Type> CastEnums => new()
    {
        { typeof(Port.VideoAds.VideoAdsInitError), typeof(Sim.VideoAds.VideoAdsInitError) },
        { typeof(Port.VideoAds.VideoAdsLoadError), typeof(Sim.VideoAds.VideoAdsLoadError) },
        { typeof(Port.VideoAds.VideoAdsShowError), typeof(Sim.VideoAds.VideoAdsShowError) },
        { typeof(Port.VideoAds.VideoAdsCompletionState), typeof(Sim.VideoAds.VideoAdsCompletionState) },
        { typeof(Port.VideoAds.VideoAdsBannerPosition), typeof(Sim.VideoAds.VideoAdsBannerPosition) },
    };

    [Theory]
    [MemberData(nameof(CastEnums))]
    public void Values_converted_by_number_mean_the_same_on_both_sides(Type port, Type standIn)
    {
        Assert.Equal(Enum.GetNames(standIn), Enum.GetNames(port));
        foreach (var name in Enum.GetNames(port))
            Assert.Equal(Convert.ToInt32(Enum.Parse(standIn, name)), Convert.ToInt32(Enum.Parse(port, name)));
    }

    [Fact]
    public void Values_converted_by_name_reach_the_same_named_value()
    {
        foreach (var p in Enum.GetValues<AdmobAdPosition>())
            Assert.Equal(p.ToString(), StandInAdmobSdk.Position(p).ToString());
        foreach (var p in Enum.GetValues<Port.Kidoz.KidozBannerPosition>())
            Assert.Equal(p.ToString(), StandInKidozSdk.Position(p).ToString());
        foreach (var s in Enum.GetValues<Sim.Admob.AdmobConsentStatus>())
            Assert.Equal(s.ToString(), StandInAdmobSdk.Status(s).ToString());
    }

    /// <summary>
    /// A scripted SDK, no stand-in behind it: the adapter waits for consent, configures and starts it,
    /// loads the formats asked for and shows one, all through the interface.
    /// </summary>
    [Fact]
    public void An_sdk_that_is_not_a_stand_in_carries_the_adapter_from_consent_to_a_rewarded_close()
    {
        using var r = new AdmobRig();
        var sdk = new ScriptedAdmob();
        var c = new DiContainer { Scene = r.H.Host.Scene };
        c.Bind<IAppConfigProvider>().FromInstance(AppConfigProvider.FromConfig(r.Config));
        c.Bind<GlobalRoutinePlayer>().FromInstance(r.Player);
        c.Bind<IMainThreadExecutor>().FromInstance(r.Dispatcher);
        c.Bind<IAppOpenEventDispatcher>().To<AppOpenEventDispatcher>().FromNew().AsSingle();
        c.Bind<IAdmobSdk>().FromInstance(sdk);
        var a = new AdmobImplementation(c);
        a.Init(new List<AdsType> { AdsType.Reward });
        r.Seconds(2);
        Assert.Empty(sdk.Calls);

        sdk.ConsentSdk.ConsentStatus = AdmobConsentStatus.Obtained;
        r.Seconds(0.6);
        Assert.Equal(new[] { "configure child=True", "start" }, sdk.Calls);
        FakeVideoAds.OnSdkThread(sdk.StartDone!);
        r.Frames(2);
        Assert.Equal("load rewarded unit/reward npa=1", sdk.Calls[^1]);
        var ad = new ScriptedAd();
        FakeVideoAds.OnSdkThread(() => sdk.Answer!(ad, null));
        r.Frames(2);
        Assert.True(a.IsReadyForShow(AdsType.Reward));

        var gains = new List<bool>();
        a.ShowReward(gains.Add);
        Assert.NotNull(ad.Earned);
        FakeVideoAds.OnSdkThread(ad.Opened);
        FakeVideoAds.OnSdkThread(ad.Earned!);
        FakeVideoAds.OnSdkThread(ad.Closed);
        r.Frames(3);
        Assert.Equal(new[] { true }, gains);
        Assert.True(ad.Destroyed);
    }
}
