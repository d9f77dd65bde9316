using System.Numerics;
using Tovi_common.AdsService;
using Tovi_common.AdsService.Testing;
using Xunit;

namespace Ads.Tests;

/// <summary>The double games test against must keep the promises the real service makes.</summary>
public class TestAdsServiceTests
{
    [Theory]
    [InlineData(true, false, true)]   // watched to the end
    [InlineData(false, false, false)] // closed early
    [InlineData(true, true, false)]   // held back: at once, no reward
    public void A_rewarded_ad_calls_back_once_with_the_chosen_outcome(bool earned, bool paused, bool expected)
    {
        var ads = new TestAdsService { RewardEarned = earned };
        if (paused) ads.Pause(AdsType.Reward, this);
        var results = new List<bool>();
        ads.ShowReward(results.Add);
        Assert.Equal(new[] { expected }, results);
    }

    [Fact]
    public void A_deferred_ad_stays_open_until_closed_and_a_second_request_gets_nothing()
    {
        var ads = new TestAdsService { Deferred = true };
        var results = new List<bool>();
        ads.ShowReward(results.Add);
        Assert.True(ads.AdOpen);
        Assert.Empty(results);
        int interstitials = 0;
        ads.ShowInterstitial(() => interstitials++);
        Assert.Equal(1, interstitials); // refused at once while the reward is open
        Assert.True(ads.CloseAd());
        Assert.Equal(new[] { true }, results);
        Assert.False(ads.CloseAd());
    }

    [Fact]
    public void The_banner_has_a_size_only_while_allowed_and_not_held_and_each_change_is_announced()
    {
        var ads = new TestAdsService();
        int changes = 0;
        ads.OnBannerStateUpdated += () => changes++;
        Assert.Equal(Vector2.Zero, ads.GetBannerSize());
        ads.ShowBanners();
        Assert.Equal(new Vector2(320, 50), ads.GetBannerSize());
        object a = new(), b = new();
        ads.Pause(AdsType.Banner, a);
        ads.Pause(AdsType.Banner, b);
        ads.Resume(AdsType.Banner, a);
        Assert.Equal(Vector2.Zero, ads.GetBannerSize()); // b still holds it
        ads.Resume(AdsType.Banner, b);
        Assert.Equal(new Vector2(320, 50), ads.GetBannerSize());
        Assert.Equal(3, changes); // shown, held, released
    }
}
