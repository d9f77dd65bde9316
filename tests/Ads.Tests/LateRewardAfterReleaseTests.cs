using Tovi_common.AdsService;
using ToviSubmodules.ToviCommon.AdsService;
using ToviSubmodules.ToviCommon.AdsService.Implementations.Admob;
using ToviSubmodules.ToviCommon.AdsService.Implementations.Kidoz;
using ToviSubmodules.ToviCommon.ConsentService.Implementations.Admob;
using ToviSubmodules.ToviCommon.General.Installers;
using E = TestKit.FakeKidoz.Event;

namespace Ads.Tests;

/// <summary>
/// A rewarded ad whose close came only after the ads service had given up on it (the fallback
/// routine released it): its late close still waits the late-reward window, like any close.
/// </summary>
public sealed class LateRewardAfterReleaseTests
{
    /// <summary>One network's rewarded format driven through its SDK interface.</summary>
    abstract class Network : IDisposable
    {
        public readonly AdsHost H = new();
        public IAdsImplementation Impl = null!;
        public abstract void Opened();
        public abstract void Closed();
        public abstract void Earned();
        /// <summary>The format's next ad is loaded (after its reload delay); later reports come from it.</summary>
        public abstract void NextAdLoaded();
        public void Dispose() => H.Dispose();
    }

    sealed class Admob : Network
    {
        readonly ScriptedAdmob _sdk = new();
        ScriptedAd? _ad;

        public Admob()
        {
            _sdk.ConsentSdk.ConsentStatus = AdmobConsentStatus.Obtained;
            H.Sdks = NetworkSdks.StandIns() with { Admob = _sdk };
            H.StartAdsService(AdsHost.Config(c => c.Admob_idReward = "unit/reward"));
            var impl = new AdmobImplementation(H.Container!);
            impl.Init(new List<AdsType> { AdsType.Reward });
            H.StepSeconds(1);
            FakeVideoAds.OnSdkThread(_sdk.StartDone!);
            H.Step(2);
            _ad = new ScriptedAd();
            var ad = _ad;
            FakeVideoAds.OnSdkThread(() => _sdk.Answer!(ad, null));
            H.Step(2);
            Impl = impl;
        }

        public override void Opened() => FakeVideoAds.OnSdkThread(_ad!.Opened);
        public override void Closed() => FakeVideoAds.OnSdkThread(_ad!.Closed);
        public override void Earned() => FakeVideoAds.OnSdkThread(_ad!.Earned!);

        public override void NextAdLoaded()
        {
            H.StepSeconds(20);
            Assert.NotNull(_sdk.Answer);
            _ad = new ScriptedAd();
            var ad = _ad;
            FakeVideoAds.OnSdkThread(() => _sdk.Answer!(ad, null));
            H.Step(2);
        }
    }

    sealed class Kidoz : Network
    {
        readonly FakeKidoz _sdk = new();

        public Kidoz()
        {
            H.Sdks = NetworkSdks.StandIns() with { Kidoz = _sdk };
            H.StartAdsService(AdsHost.Config(s =>
            {
                s.Kidoz_publisherId = "10001";
                s.Kidoz_securityToken = "tok";
                s.Kidoz_waitLoadAfterNormalSeconds = 1;
            }));
            var impl = new KidozImplementation(H.Container!);
            impl.Init(AdsHost.InitTypes);
            _sdk.RaiseOnMain(E.InitSuccess, "ok");
            _sdk.Raise(E.RewardedReady);
            H.Step();
            Impl = impl;
        }

        public override void Opened() => _sdk.Raise(E.RewardedOpened);
        public override void Closed() => _sdk.Raise(E.RewardedClosed);
        public override void Earned() => _sdk.Raise(E.RewardedDone);

        public override void NextAdLoaded()
        {
            H.StepSeconds(20);
            _sdk.Raise(E.RewardedReady);
            H.Step();
        }
    }

    static Network Make(string network) => network == "admob" ? new Admob() : new Kidoz();

    [Theory]
    [InlineData("admob", 0.1, true)]   // within the 0.25 s after the late close
    [InlineData("admob", 0.4, false)]  // after it
    [InlineData("admob", -1.0, false)] // never
    [InlineData("kidoz", 0.1, true)]
    [InlineData("kidoz", 0.4, false)]
    [InlineData("kidoz", -1.0, false)]
    public void A_late_close_after_the_release_still_waits_for_a_late_reward(string network, double rewardAfter, bool gain)
    {
        using var n = Make(network);
        Assert.True(n.Impl.IsReadyForShow(AdsType.Reward));
        var answers = new List<bool>();
        n.Impl.ShowReward(answers.Add);
        n.Opened();
        n.H.StepSeconds(11);
        ((IAdsCloseWatch)n.Impl).CloseNeverCame(AdsType.Reward); // what the fallback routine does at its tap
        n.H.StepSeconds(2);
        Assert.Empty(answers);

        n.Closed();
        n.H.Step(2);
        Assert.Empty(answers); // not answered at once: a reward may still come
        if (rewardAfter >= 0)
        {
            n.H.StepSeconds(rewardAfter);
            n.Earned();
        }
        n.H.StepSeconds(1);
        Assert.Equal(new[] { gain }, answers);

        // a reward report or a close that comes later still changes nothing
        n.Earned();
        n.Closed();
        n.H.StepSeconds(1);
        Assert.Equal(new[] { gain }, answers);
    }

    [Theory]
    [InlineData("admob")]
    [InlineData("kidoz")]
    public void A_reward_reported_before_the_late_close_answers_it_at_once(string network)
    {
        using var n = Make(network);
        var answers = new List<bool>();
        n.Impl.ShowReward(answers.Add);
        n.Opened();
        n.H.StepSeconds(11);
        ((IAdsCloseWatch)n.Impl).CloseNeverCame(AdsType.Reward);
        n.Earned();
        n.H.StepSeconds(1);
        Assert.Empty(answers);

        n.Closed();
        n.H.Step(2);
        Assert.Equal(new[] { true }, answers);
    }

    [Theory]
    [InlineData("admob", false)] // no reward reported before the next show
    [InlineData("admob", true)]  // reward reported after the release
    [InlineData("kidoz", false)]
    [InlineData("kidoz", true)]
    public void A_new_show_before_the_late_close_answers_the_released_caller_first(string network, bool rewarded)
    {
        using var n = Make(network);
        var first = new List<bool>();
        n.Impl.ShowReward(first.Add);
        n.Opened();
        n.H.StepSeconds(11);
        ((IAdsCloseWatch)n.Impl).CloseNeverCame(AdsType.Reward);
        if (rewarded) n.Earned();
        n.NextAdLoaded();
        Assert.Empty(first);
        Assert.True(n.Impl.IsReadyForShow(AdsType.Reward));

        var second = new List<bool>();
        n.Impl.ShowReward(second.Add);
        n.H.Step(2);
        Assert.Equal(new[] { rewarded }, first);
        Assert.Empty(second);

        n.Opened();
        n.Earned();
        n.Closed();
        n.H.StepSeconds(1);
        Assert.Equal(new[] { true }, second);
        Assert.Equal(new[] { rewarded }, first); // the second show's reward is not the first caller's
    }
}
