/*
 * Runs the ads service from a priority download to an actual show, with a local TLS server for the
 * list and hand-driven fakes for the network SDKs. The constructor joins them into one host. The
 * test swaps in two adapters, starts the service and steps frames until the log reports the list
 * as processed. It then makes both networks ready, so the choice between them rests on the order
 * in the list and not on which one loaded.
 */
using Tovi_common.AdsService;
using ToviSubmodules.ToviCommon.AdsService;
using ToviSubmodules.ToviCommon.AdsService.Implementations.Kidoz;
using ToviSubmodules.ToviCommon.AdsService.Implementations.VideoAds;
using ToviSubmodules.ToviCommon.General.Installers;
using ToviSubmodules.ToviCommon.StandIns;
using E = TestKit.FakeKidoz.Event;

namespace Ads.Tests;

/// <summary>A priority list downloaded over TLS decides which of two ready networks serves.</summary>
public sealed class NetworkPriorityTests : IDisposable
{
    readonly TlsTestServer _server = new(new(200, """{ "ads_priority": ["videoads_standalone", "kidoz_standalone", "admob"] }"""));
    readonly AdsHost _h;
    readonly FakeVideoAds _videoAdsSdk = new();
    readonly FakeKidoz _kidozSdk = new();

    public NetworkPriorityTests()
    {
        // Field initialisers run before this body, so the server and both fakes already exist when
        // the host takes them.
        _h = new AdsHost(http: _server.MakeTrustingHandler()) { Sdks = new NetworkSdks(new StandInAdmobSdk(), _kidozSdk, _videoAdsSdk) };
    }

    public void Dispose()
    {
        // The host goes first because its HTTP client talks to the server.
        _h.Dispose();
        _server.Dispose();
    }

    [Fact]
    public void VideoAds_serves_first_once_the_downloaded_list_puts_it_first()
    {
        var config = AdsHost.Config(s =>
        {
            s.VideoAds_idInterstitial = "Interstitial_Android";
            s.VideoAds_idBanner = "Banner_Android";
            s.Kidoz_publisherId = "10001";
        }, server: _server.BaseAddress);
        var service = _h.StartAdsService(config);
        var kidoz = new KidozImplementation(_h.Container!);
        var videoAds = new VideoAdsImplementation(_h.Container!);
        // Built order puts Kidoz before VideoAds, as the Google Play set does.
        service.ReplaceImplementations(new IAdsImplementation[] { kidoz, videoAds });
        // Init follows the replacement, so the start and the priority list work on these two
        // adapters.
        service.Init(AdsHost.InitTypes);

        // Thirty real seconds bound the wait. The loop ends quietly when they run out, and the
        // assertion after it then reports the missing list.
        var limit = DateTime.UtcNow.AddSeconds(30);
        while (!_h.Log.Contains("RemotePriority.Process DONE") && DateTime.UtcNow < limit)
        {
            _h.Step();
            Thread.Sleep(2);
        }
        // The served list has three entries, but no adapter for admob is in the set, so two
        // remain.
        Assert.Contains("RemotePriority - USED: (2) [VideoAds, Kidoz, ]", _h.Log.Infos);
        Assert.Contains(_server.RequestLines, l => l.StartsWith("GET /ads/ads.php?id=com.studio.dressup&store=gp", StringComparison.Ordinal));

        // Both networks start and load everything.
        _kidozSdk.RaiseOnMain(E.InitSuccess, "ok");
        _videoAdsSdk.InitListener!.OnInitializationComplete();
        _kidozSdk.Raise(E.InterstitialReady);
        _kidozSdk.Raise(E.BannerReady);
        _videoAdsSdk.Loaded("Interstitial_Android");
        FakeVideoAds.OnSdkThread(() => _videoAdsSdk.BannerLoad!.loadCallback!());
        _h.Step();
        // Kidoz could serve too, which rules out readiness as the reason for VideoAds being chosen
        // below.
        Assert.True(kidoz.IsReadyForShow(AdsType.Interstitial));

        service.ShowBanners();
        service.ShowInterstitial(null);
        _h.Step();

        Assert.Equal(1, _videoAdsSdk.Count("Show Interstitial_Android"));
        Assert.Equal(0, _kidozSdk.Count("ShowInterstitial"));
        Assert.True(videoAds.IsExecutionNow(AdsType.Banner));
        Assert.False(kidoz.IsExecutionNow(AdsType.Banner));
    }
}
