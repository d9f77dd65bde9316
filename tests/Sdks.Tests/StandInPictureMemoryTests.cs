using Sdks.VideoAds;
using TestKit;

namespace Sdks.Tests;

// Heap bytes are the process's: these tests run alone, so no other test's garbage moves them.
[CollectionDefinition(nameof(StandInPictureMemoryTests), DisableParallelization = true)]
public sealed class StandInPictureMemoryCollection { }

/// <summary>A stand-in's ad picture costs memory only once the ad is on screen.</summary>
[Collection(nameof(StandInPictureMemoryTests))]
public sealed class StandInPictureMemoryTests
{
    const long MB = 1 << 20;

    static long LiveHeap()
    {
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        return GC.GetTotalMemory(true);
    }

    sealed class Quiet : IVideoAdsInitializationListener
    {
        public void OnInitializationComplete() { }
        public void OnInitializationFailed(VideoAdsInitError error, string message) { }
    }

    [Fact]
    public void A_banner_loaded_hidden_holds_none_of_its_pictures_colours_and_shows_the_picture_once_shown()
    {
        var drawn = new RecordingRenderer();
        using var t = new SimTestHost(renderer: drawn);
        // the picture at a large display's size: about 1900 x 1400 pixels, 11 MB of colours
        t.host.Resources.RasterScale = 4f;
        var sdk = new VideoAdsStandIn(t.hub);
        sdk.Initialize("5000001", false, new Quiet());
        t.Seconds(1);
        var before = LiveHeap();

        sdk.LoadBanner("Banner_Android", new VideoAdsBannerLoadOptions());
        t.Seconds(1);
        Assert.False(sdk.BannerAd!.IsVisible);
        var held = LiveHeap() - before;
        Assert.True(held < 4 * MB, $"a hidden banner holds {held / MB} MB");

        sdk.ShowBanner("Banner_Android", new VideoAdsBannerShowOptions());
        t.Frames(3);
        var picture = drawn.draws.Select(d => d.texture).FirstOrDefault(x => x?.name == "videoads_test");
        Assert.NotNull(picture);
        Assert.True(picture!.width > 1000, $"the banner's picture is drawn from a {picture.width} px wide texture");
    }
}
