using Tovi_common.AdsService;
using ToviSubmodules.ToviCommon.AdsService;
using ToviSubmodules.ToviCommon.AdsService.Implementations.Admob;
using ToviSubmodules.ToviCommon.AdsService.Implementations.Kidoz;
using ToviSubmodules.ToviCommon.AdsService.Implementations.VideoAds;
using ToviSubmodules.ToviCommon.ConsentService.Implementations.Admob;
using ToviSubmodules.ToviCommon.General.Installers;
using E = TestKit.FakeKidoz.Event;

namespace Ads.Tests;

/// <summary>
/// A rewarded ad whose close came only after the ads service had given up on it (the fallback
/// routine released it): its late close still waits the late-reward window, like any close; a close
/// that never comes leaves its caller answered once after a bounded wait, or before the next show.
/// </summary>
public sealed class LateRewardAfterReleaseTests
{
    /// <summary>One network's rewarded format driven through its SDK interface.</summary>
    abstract class Network : IDisposable
    {
        public readonly AdsHost H = new();
        public IAdsImplementation Impl = null!;
        public AdsType Type = AdsType.Reward;
        public void Show(Action<bool> answer)
        {
            Assert.True(Impl.IsReadyForShow(Type));
            if (Type == AdsType.RewardedInterstitial) Impl.ShowRewardedInterstitial(answer);
            else Impl.ShowReward(answer);
        }
        /// <summary>What the fallback routine does at its tap, 10 s after the show, when no close came.</summary>
        public void Release() => ((IAdsCloseWatch)Impl).CloseNeverCame(Type);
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

        public Admob(AdsType type = AdsType.Reward)
        {
            Type = type;
            _sdk.ConsentSdk.ConsentStatus = AdmobConsentStatus.Obtained;
            H.Sdks = NetworkSdks.StandIns() with { Admob = _sdk };
            H.StartAdsService(AdsHost.Config(c =>
            {
                c.Admob_idReward = "unit/reward";
                c.Admob_idRewardInterstitial = "unit/rewarded-interstitial";
            }));
            var impl = new AdmobImplementation(H.Container!);
            impl.Init(new List<AdsType> { type });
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
            H.StepSeconds(3);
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
            H.StepSeconds(3);
            _sdk.Raise(E.RewardedReady);
            H.Step();
        }
    }

    /// <summary>VideoAds: the reward comes only inside the close report (a completed show).</summary>
    sealed class VideoAds : Network
    {
        const string Placement = "Rewarded_Android";
        readonly FakeVideoAds _sdk = new();

        public VideoAds()
        {
            H.Sdks = NetworkSdks.StandIns() with { VideoAds = _sdk };
            H.StartAdsService(AdsHost.Config(s =>
            {
                s.VideoAds_gameId = "5000001";
                s.VideoAds_idReward = Placement;
                s.VideoAds_waitLoadAfterNormalSeconds = 1;
            }));
            var impl = new VideoAdsImplementation(H.Container!);
            impl.Init(AdsHost.InitTypes);
            _sdk.InitListener!.OnInitializationComplete();
            _sdk.Loaded(Placement);
            H.Step();
            Impl = impl;
        }

        public override void Opened() => _sdk.Started(Placement);
        public override void Closed() => _sdk.Completed(Placement, VideoAdsCompletionState.Completed);
        public override void Earned() { } // no report of its own

        public override void NextAdLoaded()
        {
            H.StepSeconds(3);
            _sdk.Loaded(Placement);
            H.Step();
        }
    }

    static Network Make(string network) => network switch
    {
        "admob" => new Admob(),
        "admob-ri" => new Admob(AdsType.RewardedInterstitial),
        "kidoz" => new Kidoz(),
        "videoads" => new VideoAds(),
        _ => throw new ArgumentException(network),
    };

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
        n.Release();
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
        n.Release();
        n.Earned();
        n.H.StepSeconds(1);
        Assert.Empty(answers);

        n.Closed();
        n.H.Step(2);
        Assert.Equal(new[] { true }, answers);
    }

    [Theory]
    [InlineData("admob", false, false)] // no reward reported before the next show
    [InlineData("admob", true, true)]   // reward reported after the release
    [InlineData("kidoz", false, false)]
    [InlineData("kidoz", true, true)]
    [InlineData("videoads", false, false)] // its reward is known only at the close, which never came
    public void A_new_show_before_the_late_close_answers_the_released_caller_first(string network, bool earned, bool gain)
    {
        using var n = Make(network);
        var first = new List<bool>();
        n.Show(first.Add);
        n.Opened();
        n.H.StepSeconds(11);
        n.Release();
        if (earned) n.Earned();
        n.NextAdLoaded();
        Assert.Empty(first);

        var second = new List<bool>();
        n.Show(second.Add);
        n.H.Step(2);
        Assert.Equal(new[] { gain }, first);
        Assert.Empty(second);

        n.Opened();
        n.Earned();
        n.Closed();
        n.H.StepSeconds(1);
        Assert.Equal(new[] { true }, second);
        Assert.Equal(new[] { gain }, first); // the second show's reward is not the first caller's
    }

    /// <summary>When the reward is reported: before the release, after it, or never.</summary>
    public enum RewardAt { BeforeRelease, AfterRelease, Never }

    [Theory]
    [InlineData("admob", RewardAt.BeforeRelease, true)]
    [InlineData("admob", RewardAt.AfterRelease, true)]
    [InlineData("admob", RewardAt.Never, false)]
    [InlineData("admob-ri", RewardAt.AfterRelease, true)]
    [InlineData("admob-ri", RewardAt.Never, false)]
    [InlineData("kidoz", RewardAt.BeforeRelease, true)]
    [InlineData("kidoz", RewardAt.AfterRelease, true)]
    [InlineData("kidoz", RewardAt.Never, false)]
    [InlineData("videoads", RewardAt.Never, false)] // its reward would come only with the close
    public void A_released_ad_that_never_closes_is_answered_after_the_close_wait_once(string network, RewardAt reward, bool gain)
    {
        using var n = Make(network);
        var first = new List<bool>();
        n.Show(first.Add);
        n.Opened();
        if (reward == RewardAt.BeforeRelease) n.Earned();
        n.H.StepSeconds(11);
        n.Release();
        if (reward == RewardAt.AfterRelease) n.Earned();

        // a late close may still come, as long as the ads service waited for it before its way out
        n.H.StepSeconds(BaseAdScript.RELEASED_CLOSE_WAIT_SECONDS - 0.5);
        Assert.Empty(first);
        n.H.StepSeconds(1);
        Assert.Equal(new[] { gain }, first);

        // the ad's reward and close, coming after all, change nothing
        n.Earned();
        n.Closed();
        n.H.StepSeconds(1);
        Assert.Equal(new[] { gain }, first);

        // the format's next show answers its own caller only
        n.NextAdLoaded();
        var second = new List<bool>();
        n.Show(second.Add);
        n.Opened();
        n.Earned();
        n.Closed();
        n.H.StepSeconds(1);
        Assert.Equal(new[] { true }, second);
        Assert.Equal(new[] { gain }, first);
    }
}
