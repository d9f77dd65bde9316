namespace Sdks.Sim;

/// <summary>What a stand-in full-screen ad did: on screen, failed to open, and each report as it is sent.</summary>
public enum SimAdReport
{
    /// <summary>The ad is on screen.</summary>
    Shown,
    /// <summary>The ad did not open.</summary>
    ShowFailed,
    /// <summary>Its opened report is sent.</summary>
    Opened,
    /// <summary>Its earned-reward report is sent.</summary>
    Earned,
    /// <summary>Its closed report is sent.</summary>
    Closed,
    /// <summary>The ad left the screen.</summary>
    Gone,
}

/// <summary>Watches the stand-ins' full-screen ads of one run (the soak's checks); called on the main thread.</summary>
public interface ISimAdObserver
{
    /// <summary>A full-screen ad did this.</summary>
    void Report(SimFullScreenAd ad, SimAdReport report);

    /// <summary>A full-screen load was asked for (<paramref name="answered"/> false), or its answer is about to be sent (<paramref name="ad"/> null: no ad).</summary>
    void Load(string network, string format, bool answered, SimFullScreenAd? ad) { }

    /// <summary>The owner asked for this ad to be shown (its outcome is reported after).</summary>
    void ShowAsked(SimFullScreenAd ad) { }

    /// <summary>A loaded ad was let go by its owner before it was shown.</summary>
    void Destroyed(SimFullScreenAd ad) { }
}

/// <summary>
/// A stand-in banner: loads after its latency, is visible once loaded until hidden, refreshes its
/// content on its own timer, and reports loaded / load failed / opened / closed / paid on the
/// stand-ins' thread.
/// </summary>
internal sealed class SimBannerAd
{
    readonly SimHub _hub;
    readonly SimAdLook _look;
    readonly SimBannerSettings _settings;
    readonly SimRandom _random;
    readonly Action _refreshOnMain;
    readonly Action _reportLoaded, _reportRefreshFailed, _reportPaid;
    SimBannerView? _view;
    readonly string _stream;
    bool _loaded, _hidden, _destroyed, _loading;

    /// <summary><paramref name="stream"/> names the network's banner in random draws and counts, e.g. "admob.banner".</summary>
    public SimBannerAd(SimHub hub, SimAdLook look, SimBannerSettings settings, string stream, int widthPx, int heightPx)
    {
        _hub = hub; _look = look; _settings = settings; _stream = stream; _random = hub.Random(stream);
        WidthPx = widthPx; HeightPx = heightPx;
        // made once: a refresh on a steady screen allocates nothing
        _refreshOnMain = Refresh;
        _reportLoaded = () => Loaded?.Invoke();
        _reportRefreshFailed = () => LoadFailed?.Invoke(settings.loadError);
        _reportPaid = () => Paid?.Invoke(1000);
    }

    public event Action? Loaded;
    public event Action<string>? LoadFailed;
    public event Action? Opened;
    public event Action? Closed;
    /// <summary>Paid report: the value in micro-units.</summary>
    public event Action<long>? Paid;

    /// <summary>Hears of the first load only (refreshes load again) and of the load errors before it.</summary>
    public void ReportFirstLoad(Action loaded, Action<string> failedBeforeIt)
    {
        bool reported = false;
        Loaded += () =>
        {
            if (reported && !_settings.reportRefreshes) return;
            reported = true;
            loaded();
        };
        LoadFailed += message => { if (!reported || _settings.reportRefreshes) failedBeforeIt(message); };
    }

    public int WidthPx { get; }
    public int HeightPx { get; }
    public bool IsLoaded => _loaded;
    /// <summary>True while drawn on screen.</summary>
    public bool IsVisible => _view != null && _view.IsAlive && _view.sceneObject.activeSelf;
    public SimBannerView? View => _view;

    /// <summary>Loads (the first time) the banner's content.</summary>
    public void Load()
    {
        if (_destroyed || _loading || _loaded) return;
        _loading = true;
        var s = _settings;
        // the first failFirstLoads loads of this network's banners fail, counted over the run
        bool fill = _hub.Count(_stream + ".loads") > s.failFirstLoads & _random.Chance(s.fillRate);
        _hub.Post(s.loadLatency, () =>
        {
            _loading = false;
            if (_destroyed || !fill) return;
            _loaded = true;
            _view = SimBannerView.Create(_hub, _look, WidthPx, HeightPx, OnTapped);
            _view.SetVisible(!_hidden);
            _hub.Post(s.refreshSeconds, _refreshOnMain, null);
        }, () =>
        {
            if (_destroyed) return;
            if (fill) { Loaded?.Invoke(); Paid?.Invoke(1000); }
            else LoadFailed?.Invoke(s.loadError);
        });
    }

    void Refresh()
    {
        if (_destroyed || !_loaded) return;
        if (_random.Chance(_settings.refreshFailRate))
            _hub.Post(0, null, _reportRefreshFailed);
        else
        {
            _view?.NextContent();
            _hub.Post(0, null, _reportLoaded);
            _hub.Post(0, null, _reportPaid);
        }
        _hub.Post(_settings.refreshSeconds, _refreshOnMain, null);
    }

    /// <summary>
    /// A tap leaves the game for the advertiser's page, as a network's banner does: through the host's
    /// opener, which asks a grown-up first. The banner reports opened and closed only once the page
    /// really opened; a wrong answer leaves it as it was.
    /// </summary>
    void OnTapped()
    {
        if (_look.ClickUrl is not { } url) { ReportClickThrough(); return; }
        _hub.Host.UrlOpener.Open(url, ReportClickThrough);
    }

    void ReportClickThrough()
    {
        if (_destroyed) return;
        _hub.Post(0.05, () => Opened?.Invoke());
        _hub.Post(0.6, () => Closed?.Invoke());
    }

    public void Show()
    {
        _hidden = false;
        _view?.SetVisible(true);
    }

    public void Hide()
    {
        _hidden = true;
        _view?.SetVisible(false);
    }

    public void Destroy()
    {
        _destroyed = true;
        _view?.Remove();
        _view = null;
        Loaded = null; LoadFailed = null; Opened = null; Closed = null; Paid = null;
    }
}
