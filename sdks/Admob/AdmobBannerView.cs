using Sdks.Sim;

namespace Sdks.Admob;

/// <summary>
/// A banner view: made with an ad unit, a size and a position (bottom centre is drawn; others are
/// accepted), visible from its first load until hidden, refreshing itself.
/// </summary>
internal sealed class AdmobBannerView
{
    readonly SimBannerAd _banner;
    readonly string? _adUnitId;
    bool _loadedOnce;

    public AdmobBannerView(string? adUnitId, AdmobAdSize size, AdmobAdPosition position)
    {
        var hub = AdmobSdk.Hub;
        _adUnitId = adUnitId;
        Size = size;
        Position = position;
        float density = MathF.Max(0.1f, hub.Host.Device.dpi / 160f);
        int widthPx = (int)MathF.Round(size.Width * density), screen = hub.Host.Device.screenWidth;
        // a full-width size (whole dp, rounded down, then to whole pixels) covers the whole screen width
        if (Math.Abs(widthPx - screen) < density + 1) widthPx = screen;
        _banner = new SimBannerAd(hub, AdmobSdk.Look, AdmobSdk.Settings.banner, "admob.banner", widthPx, (int)MathF.Round(size.Height * density));
        _banner.Loaded += () => OnBannerAdLoaded?.Invoke();
        _banner.LoadFailed += m => OnBannerAdLoadFailed?.Invoke(new AdmobError(3, m));
        _banner.Opened += () => OnAdFullScreenContentOpened?.Invoke();
        _banner.Closed += () => OnAdFullScreenContentClosed?.Invoke();
        _banner.Paid += v => OnAdPaid?.Invoke(v);
    }

    public AdmobAdSize Size { get; }
    public AdmobAdPosition Position { get; }

    public event Action? OnBannerAdLoaded;
    public event Action<AdmobError>? OnBannerAdLoadFailed;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    /// <summary>Paid report with the value in micro-units.</summary>
    public event Action<long>? OnAdPaid;

    public void LoadAd(AdmobAdRequest? request)
    {
        var hub = AdmobSdk.Hub;
        var error = AdmobSdk.CheckLoad(_adUnitId, request);
        if (error != null) { hub.Post(AdmobSdk.Settings.banner.loadLatency, () => OnBannerAdLoadFailed?.Invoke(error)); return; }
        if (_loadedOnce) return; // a loaded view refreshes itself
        _loadedOnce = true;
        Engine.Log.Info("[AdMob stand-in] Banner request: " + AdmobSdk.Describe(request!));
        _banner.Load();
    }

    public void Show() => _banner.Show();
    public void Hide() => _banner.Hide();

    public void Destroy()
    {
        _banner.Destroy();
        OnBannerAdLoaded = null; OnBannerAdLoadFailed = null; OnAdFullScreenContentOpened = null; OnAdFullScreenContentClosed = null; OnAdPaid = null;
    }

    public float GetWidthInPixels() => _banner.WidthPx;
    public float GetHeightInPixels() => _banner.HeightPx;

    /// <summary>The stand-in behind this view (tests).</summary>
    public SimBannerAd StandIn => _banner;
}
