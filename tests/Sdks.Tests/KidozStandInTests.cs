/*
 * Runs KidozStandIn on a SimTestHost set up from a line of YAML and compares the events it raises,
 * in order. Started subscribes an Events recorder, calls Init and lets a second pass, so the start
 * event is normally entry 0 and tests read on with Since(1) or from a count they saved. Each entry
 * ends in the thread it came on: start events are expected on the main thread, ad events on the
 * SDK's. Loads and shows only report while the host's time is moved on.
 */
using Sdks.Kidoz;
using Sdks.Sim;
using E = Sdks.Kidoz.KidozSdk.Event;

namespace Sdks.Tests;

/// <summary>The Kidoz stand-in as the --sim file sets it up; its events are recorded with their thread.</summary>
public class KidozStandInTests
{
    const string Token = "k1d-secret-token-value";

    sealed class Events
    {
        /// <summary>
        /// Taken at construction, so the recorder has to be created on the thread that drives the
        /// host.
        /// </summary>
        readonly int _main = Environment.CurrentManagedThreadId;
        public readonly List<string> Seen = new();

        public Events()
        {
            // A new Event value also needs a case in Subscribe: events cannot be passed around as
            // values, and the switch has no default.
            foreach (var e in Enum.GetValues<E>()) Subscribe(e);
        }

        void Subscribe(E e)
        {
            Action<string> h = text =>
            {
                // Gives "Name text@thread", or "Name@thread" when the text is empty. The lock is
                // needed because handlers may run on the SDK thread while the test thread reads
                // the list.
                lock (Seen) Seen.Add(e + (string.IsNullOrEmpty(text) ? "" : " " + text) + (Environment.CurrentManagedThreadId == _main ? "@main" : SimSdkThread.IsCurrent ? "@sdk" : "@other"));
            };
            switch (e)
            {
                case E.InitSuccess: KidozSdk.initSuccess += h; break;
                case E.InitError: KidozSdk.initError += h; break;
                case E.InterstitialReady: KidozSdk.interstitialReady += h; break;
                case E.InterstitialLoadFailed: KidozSdk.interstitialLoadFailed += h; break;
                case E.InterstitialNoOffers: KidozSdk.interstitialNoOffers += h; break;
                case E.InterstitialOpened: KidozSdk.interstitialOpened += h; break;
                case E.InterstitialClosed: KidozSdk.interstitialClosed += h; break;
                case E.RewardedReady: KidozSdk.rewardedReady += h; break;
                case E.RewardedLoadFailed: KidozSdk.rewardedLoadFailed += h; break;
                case E.RewardedNoOffers: KidozSdk.rewardedNoOffers += h; break;
                case E.RewardedOpened: KidozSdk.rewardedOpened += h; break;
                case E.RewardedClosed: KidozSdk.rewardedClosed += h; break;
                case E.RewardedVideoStarted: KidozSdk.rewardedVideoStarted += h; break;
                case E.RewardedDone: KidozSdk.rewardedDone += h; break;
                case E.BannerReady: KidozSdk.bannerReady += h; break;
                case E.BannerLoadError: KidozSdk.bannerLoadError += h; break;
                case E.BannerClosed: KidozSdk.bannerClosed += h; break;
                case E.BannerShowError: KidozSdk.bannerShowError += h; break;
                case E.BannerNoOffers: KidozSdk.bannerNoOffers += h; break;
            }
        }

        /// <summary>
        /// Copies under the lock, so the result does not change while it is being compared.
        /// </summary>
        public string[] Since(int from) { lock (Seen) return Seen.Skip(from).ToArray(); }
    }

    static (SimTestHost t, KidozStandIn sdk, Events ev) Started(string yaml = "", string token = Token)
    {
        // The order matters: the host comes first because starting one resets process-wide state,
        // and the recorder subscribes before Init so that it catches the start event.
        var t = new SimTestHost(SimTestHost.Yaml(yaml));
        var ev = new Events();
        var sdk = new KidozStandIn(t.hub);
        sdk.Init("10001", token);
        t.Seconds(1);
        return (t, sdk, ev);
    }

    [Theory]
    [InlineData("", Token, "InitSuccess Kidoz SDK 8.9.7 initialized@main")]
    [InlineData("kidoz: { start: { fail: true }, initErrorMessage: go away }", Token, "InitError go away@main")]
    [InlineData("", "", "InitError Missing publisher id or security token.@main")]
    public void The_two_start_events_come_on_the_main_thread(string yaml, string token, string expected)
    {
        var (t, _, ev) = Started(yaml, token);
        using (t)
        {
            // The whole list is compared, so a second start event would fail this too.
            Assert.Equal(new[] { expected }, ev.Seen);
            // The security token must not reach the log, whether the start succeeds or fails.
            Assert.DoesNotContain(t.host.LogCapture.Lines, l => l.Contains(Token, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_second_init_success_can_be_switched_on()
    {
        var (t, _, ev) = Started("kidoz: { secondInitSuccess: true }");
        using (t)
        {
            // Counted by prefix, so the text of the second event does not matter.
            Assert.Equal(2, ev.Seen.Count(s => s.StartsWith("InitSuccess")));
        }
    }

    [Fact]
    public void No_offers_and_load_failures_per_format()
    {
        // Two different ways to get no ad: having no offers raises NoOffers, while a fill rate of
        // 0 raises LoadFailed. Each carries its own configured message.
        var (t, sdk, ev) = Started("kidoz: { noOffers: { interstitial: 1, message: nobody home }, rewarded: { fillRate: 0, loadError: empty } }");
        using (t)
        {
            sdk.LoadInterstitial(false);
            sdk.LoadRewarded(false);
            t.Seconds(1);
            Assert.Equal(new[] { "InterstitialNoOffers nobody home@sdk", "RewardedLoadFailed empty@sdk" }, ev.Since(1));
        }
    }

    /// <summary>
    /// The reward may come before the close, 0.1 s after it, or not at all; game code has to cope
    /// with each order.
    /// </summary>
    [Theory]
    [InlineData("before", "RewardedOpened,RewardedVideoStarted,RewardedDone,RewardedClosed")]
    [InlineData("after0.1", "RewardedOpened,RewardedVideoStarted,RewardedClosed,RewardedDone")]
    [InlineData("never", "RewardedOpened,RewardedVideoStarted,RewardedClosed")]
    public void Rewarded_events_and_the_reward_timing(string timing, string order)
    {
        var (t, sdk, ev) = Started("kidoz: { rewarded: { reward: " + timing + ", closeAfterSeconds: 9 } }");
        using (t)
        {
            sdk.LoadRewarded(false);
            t.Seconds(1);
            Assert.Equal("RewardedReady@sdk", ev.Seen[^1]);
            // Leaves the start and load events out of the comparison below.
            int from = ev.Seen.Count;
            sdk.ShowRewarded();
            t.Seconds(0.5);
            Assert.NotNull(t.FindDeep("TestAd_Kidoz_Rewarded"));
            // Together with the half second above this passes the close at 9 s and a reward 0.1 s
            // later.
            t.Seconds(10);
            // Only the SDK thread's tag is removed, so an event from another thread keeps its tag
            // and fails the comparison.
            Assert.Equal(order.Split(','), ev.Since(from).Select(s => s.Replace("@sdk", "")));
        }
    }

    [Fact]
    public void A_failed_interstitial_show_closes_at_once()
    {
        var (t, sdk, ev) = Started("kidoz: { interstitial: { showFailRate: 1 } }");
        using (t)
        {
            sdk.LoadInterstitial(false);
            t.Seconds(1);
            int from = ev.Seen.Count;
            sdk.ShowInterstitial();
            t.Seconds(0.5);
            // Closed comes without Opened, so code waiting for the end of a show is still
            // released.
            Assert.Equal(new[] { "InterstitialClosed@sdk" }, ev.Since(from));
        }
    }

    [Fact]
    public void The_banner_shows_only_when_loaded_and_hiding_reports_closed()
    {
        // The first load fails and the second succeeds, which covers both in one run.
        var (t, sdk, ev) = Started("kidoz: { banner: { failFirstLoads: 1, loadError: later } }");
        using (t)
        {
            sdk.ShowBanner();
            sdk.LoadBanner(false, KidozBannerPosition.BottomCenter);
            t.Seconds(1);
            // Entry 0 is the start event and these are 1 and 2, hence Since(3) at the end of the
            // test.
            Assert.Equal(new[] { "BannerShowError No banner is loaded.@sdk", "BannerLoadError later@sdk" }, ev.Since(1));

            sdk.LoadBanner(false, KidozBannerPosition.BottomCenter);
            t.Seconds(1);
            // Loading alone does not put the banner on screen.
            Assert.False(sdk.BannerAd!.IsVisible);
            sdk.ShowBanner();
            t.Frames(3);
            Assert.True(sdk.BannerAd.IsVisible);
            // The strip's lower edge sits on the bottom of the screen, where y is 0.
            Assert.Equal(0, SimTestHost.ScreenRect(sdk.BannerAd.View!.Strip!).y, 1);
            sdk.HideBanner();
            t.Seconds(0.2);
            Assert.False(sdk.BannerAd.IsVisible);
            Assert.Equal(new[] { "BannerReady@sdk", "BannerClosed@sdk" }, ev.Since(3));
        }
    }

    [Fact]
    public void Banner_no_offers_and_show_errors_can_be_switched_on()
    {
        var (t, sdk, ev) = Started("kidoz: { noOffers: { banner: 1 } }");
        using (t)
        {
            sdk.LoadBanner(false, KidozBannerPosition.BottomCenter);
            t.Seconds(1);
            // No message is configured here, so the default text appears.
            Assert.Equal("BannerNoOffers No offers available for this audience.@sdk", ev.Seen[^1]);
        }
        // Started only after the first host is disposed, since two hosts must not share the
        // process-wide state.
        var (t2, sdk2, ev2) = Started("kidoz: { bannerShowFailRate: 1, bannerShowError: covered }");
        using (t2)
        {
            sdk2.LoadBanner(false, KidozBannerPosition.BottomCenter);
            t2.Seconds(1);
            sdk2.ShowBanner();
            t2.Seconds(0.2);
            Assert.Equal("BannerShowError covered@sdk", ev2.Seen[^1]);
            // The load succeeded, so the banner exists, but the failed show leaves it hidden.
            Assert.False(sdk2.BannerAd!.IsVisible);
        }
    }
}
