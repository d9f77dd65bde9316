/*
 * Drives VideoAdsStandIn through start, load, show and banner calls under various settings, and
 * compares the exact reports that come back, including the thread each arrives on. Most tests get
 * a host, SDK and Recorder from Started, which has already run one simulated second, then call the
 * SDK and advance time so that the reports can arrive. Start reports are expected on the main
 * thread, load and show reports on the SDK thread.
 */
using Engine;
using Sdks.Sim;
using Sdks.VideoAds;

namespace Sdks.Tests;

/// <summary>The VideoAds stand-in as the --sim file sets it up.</summary>
public class VideoAdsStandInTests
{
    /// <summary>Records every report with the thread it came on ("main" or "sdk").</summary>
    sealed class Recorder : IVideoAdsInitializationListener, IVideoAdsLoadListener, IVideoAdsShowListener
    {
        readonly int _main = Environment.CurrentManagedThreadId;
        public readonly List<string> Seen = new();
        /// <summary>
        /// Reports can come from two threads, hence the lock around the list. The tag is worked out
        /// during the callback, because the thread is not known afterwards.
        /// </summary>
        void Add(string s) { lock (Seen) Seen.Add(s + (Environment.CurrentManagedThreadId == _main ? "@main" : SimSdkThread.IsCurrent ? "@sdk" : "@other")); }

        public void OnInitializationComplete() => Add("complete");
        public void OnInitializationFailed(VideoAdsInitError error, string message) => Add($"initFailed {error} {message}");
        public void OnAdLoaded(string placementId) => Add("loaded " + placementId);
        public void OnAdFailedToLoad(string placementId, VideoAdsLoadError error, string message) => Add($"loadFailed {placementId} {error} {message}");
        public void OnShowStart(string placementId) => Add("start " + placementId);
        public void OnShowClick(string placementId) => Add("click " + placementId);
        public void OnShowComplete(string placementId, VideoAdsCompletionState state) => Add($"complete {placementId} {state}");
        public void OnShowFailure(string placementId, VideoAdsShowError error, string message) => Add($"showFailed {placementId} {error} {message}");
    }

    /// <summary>
    /// By the time this returns, a default start has finished and Seen already holds
    /// "complete@main" as its first entry. The caller owns the host and must dispose it.
    /// </summary>
    static (SimTestHost t, VideoAdsStandIn sdk, Recorder r) Started(string yaml = "")
    {
        var t = new SimTestHost(SimTestHost.Yaml(yaml));
        var sdk = new VideoAdsStandIn(t.hub);
        var r = new Recorder();
        sdk.Initialize("5000001", false, r);
        t.Seconds(1);
        return (t, sdk, r);
    }

    /// <summary>
    /// A null report means that nothing may arrive at all. With startReport: poll the start
    /// succeeds but only IsInitialized tells; with never: true the flag stays false as well.
    /// </summary>
    [Theory]
    [InlineData("", true, "complete@main")]
    [InlineData("videoads: { startReport: poll }", true, null)]
    [InlineData("videoads: { start: { fail: true }, initError: AdBlockerDetected, initErrorMessage: blocked }", false, "initFailed AdBlockerDetected blocked@main")]
    [InlineData("videoads: { start: { never: true } }", false, null)]
    public void The_start_is_reported_on_the_main_thread_or_seen_only_by_the_flag(string yaml, bool initialized, string? report)
    {
        var (t, sdk, r) = Started(yaml);
        using (t)
        {
            Assert.Equal(initialized, sdk.IsInitialized);
            Assert.Equal(report == null ? Array.Empty<string>() : new[] { report }, r.Seen);
        }
    }

    [Fact]
    public void A_failed_start_can_come_up_later_without_a_report()
    {
        // The start fails after 0.2 s, within the second that Started runs, and recovery is due
        // about 2 s later. The flag is therefore still false at 1 s and true at 3 s, while the
        // single entry in Seen is the earlier failure.
        var (t, sdk, r) = Started("videoads: { start: { fail: true, latency: 0.2 }, upAfterFailSeconds: 2 }");
        using (t)
        {
            Assert.False(sdk.IsInitialized);
            t.Seconds(2);
            Assert.True(sdk.IsInitialized);
            Assert.Single(r.Seen);
        }
    }

    [Fact]
    public void Loads_answer_on_the_sdk_thread_by_placement()
    {
        var (t, sdk, r) = Started("videoads: { rewarded: { fillRate: 0, loadError: none here }, loadErrorKind: Timeout }");
        using (t)
        {
            sdk.Load("Interstitial_Android", r);
            sdk.Load("Rewarded_Android", r);
            sdk.Load("Mystery", r);
            t.Seconds(1);
            // Order is part of the check: the unknown placement was requested last but is answered
            // first. The rewarded failure takes its kind from loadErrorKind and its text from the
            // rewarded group's loadError.
            Assert.Equal(new[]
            {
                "complete@main",
                "loadFailed Mystery InvalidArgument Placement 'Mystery' is not configured.@sdk",
                "loaded Interstitial_Android@sdk",
                "loadFailed Rewarded_Android Timeout none here@sdk",
            }, r.Seen);
        }
    }

    [Fact]
    public void Loads_before_the_start_fail_as_not_initialized()
    {
        // Builds the pieces by hand because Started would initialize the SDK.
        using var t = new SimTestHost();
        var sdk = new VideoAdsStandIn(t.hub);
        var r = new Recorder();
        sdk.Load("Interstitial_Android", r);
        t.Seconds(1);
        Assert.Equal(new[] { "loadFailed Interstitial_Android Initialization The SDK is not initialized.@sdk" }, r.Seen);
    }

    /// <summary>
    /// With no completion setting the state depends on the 8 s countdown: closing at 2 s gives
    /// Skipped, at 9 s Completed. A completion setting overrides the timing, so the last row is
    /// Completed after only 1 s.
    /// </summary>
    [Theory]
    [InlineData("", 2.0, "Skipped")]          // closed before the 8 s countdown
    [InlineData("", 9.0, "Completed")]        // watched to the end
    [InlineData("videoads: { completion: unknown }", 9.0, "Unknown")]
    [InlineData("videoads: { completion: completed }", 1.0, "Completed")]
    public void The_completion_state_follows_the_close_and_the_settings(string yaml, double closeAfter, string state)
    {
        var (t, sdk, r) = Started(yaml);
        using (t)
        {
            sdk.Load("Rewarded_Android", r);
            t.Seconds(1);
            sdk.Show("Rewarded_Android", r);
            t.Seconds(closeAfter);
            // Shows that the ad stays up by itself until the close button is tapped, even after
            // its countdown has ended.
            Assert.NotNull(t.FindDeep("TestAd_VideoAds_Rewarded"));
            t.Tap(SimFullScreenAdView.CloseButtonName);
            t.Seconds(0.2);
            Assert.Null(t.FindDeep("TestAd_VideoAds_Rewarded"));
            // The two skipped entries are the start report and the load report, which come before
            // the show.
            Assert.Equal(new[] { "start Rewarded_Android@sdk", "complete Rewarded_Android " + state + "@sdk" }, r.Seen.Skip(2));
        }
    }

    [Fact]
    public void A_failed_show_and_a_show_without_a_loaded_ad_report_failure()
    {
        var (t, sdk, r) = Started("videoads: { interstitial: { showFailRate: 1, showError: broken }, showErrorKind: NoConnection }");
        using (t)
        {
            sdk.Load("Interstitial_Android", r);
            t.Seconds(1);
            sdk.Show("Interstitial_Android", r);
            // No time passes between the two calls. The single loaded ad is used up by the first,
            // which fails with the configured error, so the second finds nothing ready. The checks
            // below leave the order of the two reports open.
            sdk.Show("Interstitial_Android", r);
            t.Seconds(0.5);
            Assert.Contains("showFailed Interstitial_Android NoConnection broken@sdk", r.Seen);
            Assert.Contains("showFailed Interstitial_Android NotReady Placement 'Interstitial_Android' is not ready.@sdk", r.Seen);
            Assert.Null(t.FindDeep("TestAd_VideoAds_Interstitial"));
        }
    }

    [Fact]
    public void The_banner_loads_hidden_shows_at_its_position_and_hides_without_being_destroyed()
    {
        var (t, sdk, _) = Started();
        using (t)
        {
            // Set before the banner is loaded, since its pixel height depends on it: 50 dp x 320 /
            // 160 = 100 px.
            t.host.Device.dpi = 320; // 720 x 1280 at 320 dpi: a 4.6 in phone, 50 dp = 100 px
            var seen = new List<string>();
            sdk.SetBannerPosition(VideoAdsBannerPosition.TopCenter);
            sdk.LoadBanner("Banner_Android", new VideoAdsBannerLoadOptions { loadCallback = () => seen.Add("loaded"), errorCallback = m => seen.Add("error " + m) });
            t.Seconds(1);
            Assert.Equal(new[] { "loaded" }, seen);
            // Loading alone must not put the banner on screen; that waits for ShowBanner.
            Assert.False(sdk.BannerAd!.IsVisible);

            var show = new VideoAdsBannerShowOptions { showCallback = () => seen.Add("shown"), hideCallback = () => seen.Add("hidden") };
            sdk.ShowBanner("Banner_Android", show);
            t.Frames(5);
            Assert.True(sdk.BannerAd.IsVisible);
            // The strip spans the full 720 px width, and its bottom edge plus its height must
            // reach 1280. The last argument of these comparisons is the number of decimals, so
            // they allow for float rounding.
            var rect = SimTestHost.ScreenRect(sdk.BannerAd.View!.Strip!);
            Assert.Equal(720, rect.width, 1);
            Assert.Equal(100, rect.height, 1);
            Assert.Equal(1280, rect.y + rect.height, 1); // flush with the top (origin bottom-left)

            // Passing false hides the banner but keeps the ad, so the next ShowBanner works
            // without another LoadBanner.
            sdk.HideBanner(false);
            t.Frames(5);
            Assert.False(sdk.BannerAd.IsVisible);
            sdk.ShowBanner("Banner_Android", show);
            t.Frames(5);
            Assert.True(sdk.BannerAd.IsVisible);
            // One "loaded" for two "shown" proves that the same ad was reused. The "hidden"
            // callback came from the options given to ShowBanner, not from the hide call.
            Assert.Equal(new[] { "loaded", "shown", "hidden", "shown" }, seen);
        }
    }

    [Fact]
    public void A_banner_load_error_is_reported_with_its_message()
    {
        // failFirstLoads: 1 makes the first load fail for certain, with no reliance on random
        // draws, and loadError must reach the callback unchanged.
        var (t, sdk, _) = Started("videoads: { banner: { failFirstLoads: 1, loadError: no banners } }");
        using (t)
        {
            string? error = null;
            sdk.LoadBanner("Banner_Android", new VideoAdsBannerLoadOptions { errorCallback = m => error = m });
            t.Seconds(1);
            Assert.Equal("no banners", error);
        }
    }
}
