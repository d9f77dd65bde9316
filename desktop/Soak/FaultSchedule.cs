using Sdks.Admob;
using Sdks.Kidoz;
using Sdks.Sim;
using Sdks.VideoAds;

namespace DressUp.Desktop.Soak;

/// <summary>The kinds of fault a soak switches on and off.</summary>
public enum FaultKind
{
    StartFails,
    StartNever,
    NoFill,
    LoadErrors,
    ShowFails,
    RewardTiming,
    SecondClose,
    NeverCloses,
    SlowReports,
    BannerRefreshFails,
    ConsentChange,
    ConsentFailures,
    NetworkGone,
    PriorityReordered,
    PriorityUnreachable,
    /// <summary>A start that comes late or oddly: a slow start, Kidoz's second init success, VideoAds seen only by its poll or up after a failed start.</summary>
    StartQuirks,
    SlowLoads,
    /// <summary>The network's simulated player closes its ads by itself, and its countdowns are shorter or longer.</summary>
    AutoClose,
    BannerLoadFails,
    ConsentSlow,
    /// <summary>Reports out of their usual shape: both closes in one frame or far apart, loads reported twice, starts completed twice or off the main thread, every banner refresh reported.</summary>
    OddReports,
    /// <summary>Loaded ads that expire, loads refused while another is pending, Kidoz loading by itself after each show.</summary>
    StaleAds,
}

/// <summary>One fault switched on over [Start, End) simulated seconds; Network is null for the device-wide ones.</summary>
public sealed class FaultWindow
{
    public required FaultKind Kind { get; init; }
    public string? Network { get; init; }
    public double Start { get; init; }
    public double End { get; init; }
    /// <summary>A draw of the window's own: which format, which timing, which order.</summary>
    public int Variant { get; init; }
    public bool Active { get; set; }

    public string Describe() => (Network == null ? "" : Network + " ") + Kind + (Variant != 0 ? " #" + Variant : "");
}

/// <summary>
/// Faults drawn from the seed and switched on and off over the run by changing the stand-ins' live
/// settings (they read them at each use), the device's network, and the priority list the stand-in
/// server answers with. Switching off puts back the value the run started with.
/// </summary>
public sealed class FaultSchedule
{
    public static readonly string[] Networks = { "admob", "videoads", "kidoz" };
    static readonly FaultKind[] s_networkKinds =
    {
        FaultKind.StartFails, FaultKind.StartNever, FaultKind.NoFill, FaultKind.LoadErrors, FaultKind.ShowFails, FaultKind.RewardTiming,
        FaultKind.SecondClose, FaultKind.NeverCloses, FaultKind.SlowReports, FaultKind.BannerRefreshFails,
        FaultKind.StartQuirks, FaultKind.SlowLoads, FaultKind.AutoClose, FaultKind.BannerLoadFails,
        FaultKind.OddReports, FaultKind.StaleAds,
    };
    static readonly FaultKind[] s_deviceKinds =
    {
        FaultKind.ConsentChange, FaultKind.ConsentFailures, FaultKind.NetworkGone, FaultKind.PriorityReordered, FaultKind.PriorityUnreachable,
        FaultKind.ConsentSlow,
    };

    /// <summary>Kinds whose effect is read when a network or the consent flow starts: they hold for the whole process started inside them.</summary>
    public static bool BitesAtStart(FaultKind k) => k is FaultKind.StartFails or FaultKind.StartNever or FaultKind.StartQuirks or FaultKind.OddReports
        or FaultKind.ConsentChange or FaultKind.ConsentFailures or FaultKind.ConsentSlow or FaultKind.NetworkGone or FaultKind.PriorityUnreachable;

    readonly List<FaultWindow> _windows = new();
    readonly SimSettings _live;
    readonly SimSettings _base;
    int _next;
    readonly List<FaultWindow> _active = new();

    public IReadOnlyList<FaultWindow> Windows => _windows;
    public int[] InjectedPerKind { get; } = new int[Enum.GetValues<FaultKind>().Length];

    /// <summary>True while the device reports no network.</summary>
    public bool Offline { get; private set; }
    /// <summary>The priority server does not answer.</summary>
    public bool PriorityUnreachable { get; private set; }
    /// <summary>Order of the priority list the server answers with (0 = shipped order).</summary>
    public int PriorityOrder => _reorderedBy != 0 ? _reorderedBy : _calmOrder;
    int _reorderedBy, _calmOrder, _calmAt;
    bool _lateRewards;

    /// <summary>
    /// In a calm every rewarded ad's reward is reported just after its close (in time to count) and
    /// VideoAds' completion is in the state that tells neither: quirks of real SDKs, not faults, met
    /// here while every network serves.
    /// </summary>
    void LateRewards(bool on)
    {
        foreach (var n in Networks)
        {
            var (l, b) = (Net(_live, n), Net(_base, n));
            l.rewarded.reward = on ? SimRewardTiming.After100ms : b.rewarded.reward;
            if (l is AdmobSimSettings a) a.rewardedInterstitial.reward = on ? SimRewardTiming.After100ms : ((AdmobSimSettings)b).rewardedInterstitial.reward;
            if (l is VideoAdsSimSettings v) v.completion = on ? VideoAdsCompletionSetting.Unknown : ((VideoAdsSimSettings)b).completion;
        }
    }

    /// <summary>
    /// The list the server answers in a calm: the shipped order and the others in turn (no fault: lists
    /// the publisher may send). A calm begins with a start that reads it, so every network loads and
    /// the order is played with nothing else amiss.
    /// </summary>
    public static int CalmOrder(int calm) => calm % 5;

    FaultSchedule(SimSettings live, SimSettings baseSettings)
    {
        _live = live;
        _base = baseSettings;
    }

    /// <summary>No faults beyond what the settings file says.</summary>
    public static FaultSchedule None(SimSettings live) => new(live, live);

    const double FirstHour = 3600, FirstHourGap = 8 * 60;
    /// <summary>
    /// Spans with no fault on, every ten minutes in the first hour and every half hour after: long
    /// enough for every format to load again after its faults, so that rule is tested in a busy hour too.
    /// </summary>
    const double FirstCalm = 7 * 60, CalmSeconds = 200;
    readonly List<(double from, double to)> _calms = new();
    public IReadOnlyList<(double from, double to)> Calms => _calms;

    /// <summary>[from, to) moved out of the calm it starts in, and ended at the next calm's start.</summary>
    (double from, double to) OutsideCalms(double from, double to)
    {
        double length = to - from;
        foreach (var (c0, c1) in _calms)
            if (from >= c0 && from < c1) { from = c1; to = c1 + length; }
        foreach (var (c0, _) in _calms)
            if (c0 > from && c0 < to) { to = c0; break; }
        return (from, to);
    }

    /// <summary>Windows for every network and kind over <paramref name="seconds"/>: on for a while, off for a while, again.</summary>
    public static FaultSchedule Draw(long seed, double seconds, SimSettings live, SimSettings baseSettings)
    {
        var s = new FaultSchedule(live, baseSettings);
        var rng = SimRandom.ForStream(seed, "soak.faults");
        for (double c = FirstCalm; c < seconds; c += c < FirstHour ? 10 * 60 : 30 * 60)
            s._calms.Add((c, Math.Min(seconds, c + CalmSeconds)));
        double meanGap = Math.Clamp(seconds / 3, 20, 40 * 60);
        double maxLength = Math.Clamp(seconds / 5, 10, 10 * 60);
        // the first hour is busier: a fault that only some timing of some setting brings out shows
        // in an hour's soak too, and in the first hour of a long one
        double GapAt(double t) => t < FirstHour ? Math.Min(meanGap, FirstHourGap) : meanGap;
        void Lane(FaultKind kind, string? network)
        {
            double t = rng.NextDouble() * GapAt(0);
            // the variants take turns from a drawn start, so a lane's first four windows hold all four
            int turn = rng.Next(4);
            // a list in another order is in force only from a start inside its window: long windows
            // (and twice as often in the first hour) to be met by the player's restarts
            bool reordered = kind == FaultKind.PriorityReordered;
            double longest = reordered ? Math.Min(seconds, 2 * maxLength) : maxLength;
            while (t < seconds)
            {
                double length = 5 + rng.NextDouble() * (longest - 5);
                var (from, to) = s.OutsideCalms(t, t + length);
                if (from >= seconds) break;
                s._windows.Add(new FaultWindow { Kind = kind, Network = network, Start = from, End = Math.Min(seconds, to), Variant = 1 + turn++ % 4 });
                t += length + GapAt(t) * (reordered && t < FirstHour ? 0.5 : 1) * (0.3 + rng.NextDouble() * 1.4);
            }
        }
        foreach (var n in Networks)
            foreach (var k in s_networkKinds) Lane(k, n);
        foreach (var k in s_deviceKinds) Lane(k, null);
        s._windows.Sort((a, b) => a.Start.CompareTo(b.Start));
        return s;
    }

    /// <summary>Switches windows on and off up to simulated time <paramref name="now"/>; returns true when anything changed.</summary>
    /// <summary>True inside a calm.</summary>
    public bool InCalm(double now) => _calmAt < _calms.Count && _calms[_calmAt].from <= now && now < _calms[_calmAt].to;

    public bool Advance(double now, Action<FaultWindow, bool>? changed)
    {
        bool any = false;
        while (_calmAt < _calms.Count && _calms[_calmAt].to <= now) _calmAt++;
        bool inCalm = _calmAt < _calms.Count && _calms[_calmAt].from <= now;
        _calmOrder = inCalm ? CalmOrder(_calmAt) : 0;
        bool late = inCalm;
        if (late != _lateRewards)
        {
            _lateRewards = late;
            LateRewards(late);
        }
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            var w = _active[i];
            if (w.End > now) continue;
            _active.RemoveAt(i);
            w.Active = false;
            Apply(w, on: false);
            // another window of the same kind still on keeps its effect
            foreach (var o in _active) Apply(o, on: true);
            changed?.Invoke(w, false);
            any = true;
        }
        while (_next < _windows.Count && _windows[_next].Start <= now)
        {
            var w = _windows[_next++];
            if (w.End <= now) continue;
            w.Active = true;
            _active.Add(w);
            InjectedPerKind[(int)w.Kind]++;
            Apply(w, on: true);
            changed?.Invoke(w, true);
            any = true;
        }
        return any;
    }

    /// <summary>Windows on now.</summary>
    public IReadOnlyList<FaultWindow> ActiveWindows => _active;

    static SimNetworkSettings Net(SimSettings s, string network) => network switch
    {
        "admob" => s.Section<AdmobSimSettings>(),
        "videoads" => s.Section<VideoAdsSimSettings>(),
        _ => s.Section<KidozSimSettings>(),
    };

    static IEnumerable<SimFullScreenSettings> FullScreens(SimNetworkSettings n)
    {
        yield return n.interstitial;
        yield return n.rewarded;
        if (n is AdmobSimSettings a) { yield return a.rewardedInterstitial; yield return a.appOpen; }
    }

    static SimFullScreenSettings Pick(SimNetworkSettings n, int variant)
    {
        var all = FullScreens(n).ToArray();
        return all[variant % all.Length];
    }

    // outside its windows a reward comes before the close; inside, the late one that still counts comes twice as often
    static readonly SimRewardTiming[] s_timings = { SimRewardTiming.After100ms, SimRewardTiming.After100ms, SimRewardTiming.After300ms, SimRewardTiming.Never };

    void Apply(FaultWindow w, bool on)
    {
        if (w.Network == null) { ApplyDevice(w, on); return; }
        var live = Net(_live, w.Network);
        var b = Net(_base, w.Network);
        switch (w.Kind)
        {
            // a start is made once per host: these bite at the restarts inside the window
            case FaultKind.StartFails: live.start.fail = on || b.start.fail; break;
            case FaultKind.StartNever: live.start.never = on || b.start.never; break;
            case FaultKind.NoFill:
                foreach (var (l, o) in FullScreens(live).Zip(FullScreens(b))) l.fillRate = on ? 0 : o.fillRate;
                live.banner.fillRate = on ? 0 : b.banner.fillRate;
                if (live is KidozSimSettings k)
                {
                    var kb = (KidozSimSettings)b;
                    k.noOffers.interstitial = on ? 0.5 : kb.noOffers.interstitial;
                    k.noOffers.rewarded = on ? 0.5 : kb.noOffers.rewarded;
                }
                break;
            case FaultKind.LoadErrors:
                foreach (var (l, o) in FullScreens(live).Zip(FullScreens(b))) l.fillRate = on ? 0.5 : o.fillRate;
                live.banner.fillRate = on ? 0.5 : b.banner.fillRate;
                if (live is VideoAdsSimSettings v)
                    v.loadErrorKind = on ? (VideoAdsLoadError)(w.Variant % 5) : ((VideoAdsSimSettings)b).loadErrorKind;
                break;
            case FaultKind.ShowFails:
                foreach (var (l, o) in FullScreens(live).Zip(FullScreens(b))) l.showFailRate = on ? 0.5 : o.showFailRate;
                if (live is VideoAdsSimSettings vs) vs.showErrorKind = on ? (VideoAdsShowError)(w.Variant % 7) : ((VideoAdsSimSettings)b).showErrorKind;
                if (live is KidozSimSettings kz) kz.bannerShowFailRate = on ? 0.5 : ((KidozSimSettings)b).bannerShowFailRate;
                break;
            case FaultKind.RewardTiming:
                live.rewarded.reward = on ? s_timings[w.Variant % 4] : b.rewarded.reward;
                if (live is AdmobSimSettings am) am.rewardedInterstitial.reward = on ? s_timings[(w.Variant + 1) % 4] : ((AdmobSimSettings)b).rewardedInterstitial.reward;
                if (live is VideoAdsSimSettings va)
                    // completed, skipped, and twice the state that tells neither
                    va.completion = on ? (VideoAdsCompletionSetting)Math.Min(w.Variant, 3) : ((VideoAdsSimSettings)b).completion;
                break;
            case FaultKind.SecondClose:
                Pick(live, w.Variant).secondClose = on || Pick(b, w.Variant).secondClose;
                break;
            case FaultKind.NeverCloses:
                Pick(live, w.Variant).neverCloses = on || Pick(b, w.Variant).neverCloses;
                break;
            case FaultKind.SlowReports:
                foreach (var (l, o) in FullScreens(live).Zip(FullScreens(b))) l.reportLatency = on ? 0.05 + 0.4 * w.Variant : o.reportLatency;
                break;
            case FaultKind.BannerRefreshFails:
                live.banner.refreshFailRate = on ? 0.7 : b.banner.refreshFailRate;
                live.banner.refreshSeconds = on ? 5 : b.banner.refreshSeconds;
                break;
            case FaultKind.StartQuirks:
                live.start.latency = on ? 0.5 + 4 * w.Variant : b.start.latency;
                if (live is KidozSimSettings kq) kq.secondInitSuccess = on || ((KidozSimSettings)b).secondInitSuccess;
                if (live is VideoAdsSimSettings vq)
                {
                    var vb = (VideoAdsSimSettings)b;
                    vq.startReport = on && w.Variant % 2 == 1 ? VideoAdsStartReport.PollOnly : vb.startReport;
                    // a failed start that the poll sees come up later
                    vq.start.fail = on && w.Variant % 2 == 0 || vb.start.fail;
                    vq.upAfterFailSeconds = on && w.Variant % 2 == 0 ? 2 + w.Variant : vb.upAfterFailSeconds;
                    vq.initError = on ? (VideoAdsInitError)(w.Variant % 3) : vb.initError;
                }
                break;
            case FaultKind.SlowLoads:
                foreach (var (l, o) in FullScreens(live).Zip(FullScreens(b))) l.loadLatency = on ? 2 + 5 * w.Variant : o.loadLatency;
                live.banner.loadLatency = on ? 1 + 3 * w.Variant : b.banner.loadLatency;
                break;
            case FaultKind.AutoClose:
                foreach (var (l, o) in FullScreens(live).Zip(FullScreens(b)))
                {
                    l.closeAfterSeconds = on ? 1 + 3 * w.Variant : o.closeAfterSeconds;
                    l.countdownSeconds = on ? o.countdownSeconds * (w.Variant % 2 == 0 ? 0.5 : 1.5) : o.countdownSeconds;
                }
                break;
            case FaultKind.OddReports:
                foreach (var (l, o) in FullScreens(live).Zip(FullScreens(b)))
                {
                    l.secondCloseDelay = on ? (w.Variant % 2 == 0 ? 0 : 0.5 * w.Variant) : o.secondCloseDelay;
                    l.secondClose = on && w.Variant >= 3 || o.secondClose;
                    l.duplicateLoaded = on && w.Variant != 2 || o.duplicateLoaded;
                    // the opened report only after the close
                    l.openedAfterClosed = on && w.Variant % 2 == 1 || o.openedAfterClosed;
                }
                live.start.secondCompletion = on || b.start.secondCompletion;
                live.start.reportOffMainThread = on && w.Variant % 2 == 0 || b.start.reportOffMainThread;
                live.banner.reportRefreshes = on || b.banner.reportRefreshes;
                break;
            case FaultKind.StaleAds:
                foreach (var (l, o) in FullScreens(live).Zip(FullScreens(b)))
                {
                    l.expiresAfterSeconds = on ? 5 + 20 * w.Variant : o.expiresAfterSeconds;
                    l.failLoadWhilePending = on || o.failLoadWhilePending;
                }
                if (live is KidozSimSettings ks) ks.readyBySelfSeconds = on ? 1 + w.Variant : ((KidozSimSettings)b).readyBySelfSeconds;
                break;
            case FaultKind.BannerLoadFails:
                live.banner.failFirstLoads = on ? w.Variant : b.banner.failFirstLoads;
                live.banner.fillRate = on ? 0.5 : b.banner.fillRate;
                if (live is KidozSimSettings kb2) kb2.noOffers.banner = on ? 0.5 : ((KidozSimSettings)b).noOffers.banner;
                break;
        }
    }

    void ApplyDevice(FaultWindow w, bool on)
    {
        var c = _live.Section<ConsentSimSettings>();
        var cb = _base.Section<ConsentSimSettings>();
        switch (w.Kind)
        {
            // read at the next start of the consent flow (a restart), or by the revoke button's new form
            case FaultKind.ConsentChange:
                c.storedAnswer = on ? (ConsentStoredAnswer)(w.Variant % 4) : cb.storedAnswer;
                c.region = on && w.Variant % 2 == 0 ? ConsentRegion.Other : cb.region;
                c.formAvailableOutsideRegion = on && w.Variant == 2 || cb.formAvailableOutsideRegion;
                break;
            case FaultKind.ConsentSlow:
                c.updateLatency = on ? 1 + 3 * w.Variant : cb.updateLatency;
                c.formLoadLatency = on ? 0.5 + 2 * w.Variant : cb.formLoadLatency;
                // and with the device offline every consent request fails
                c.failWhileOffline = on && w.Variant % 2 == 0 || cb.failWhileOffline;
                break;
            case FaultKind.ConsentFailures:
                c.updateFailures = on ? w.Variant : cb.updateFailures;
                c.formLoadFailures = on ? w.Variant : cb.formLoadFailures;
                break;
            case FaultKind.NetworkGone: Offline = on; break;
            case FaultKind.PriorityReordered: _reorderedBy = on ? w.Variant : 0; break;
            case FaultKind.PriorityUnreachable: PriorityUnreachable = on; break;
        }
    }

    /// <summary>The load latencies a network's formats have now.</summary>
    public static IEnumerable<double> NetworkSettings(SimSettings s, string network) => FullScreens(Net(s, network)).Select(f => f.loadLatency);

    /// <summary>
    /// <paramref name="now"/> while a fault of the network (or of the device) is on, else when the last
    /// one ended (one that bites at a start: for as long as the process it started in runs).
    /// </summary>
    public double LastTroubleOf(string network, double now, double processStart = double.NegativeInfinity)
    {
        double last = double.NegativeInfinity;
        foreach (var w in _windows)
        {
            if (w.Start > now) break;
            if (w.Network != null && w.Network != network) continue;
            if (w.End > now) return now;
            if (BitesAtStart(w.Kind) && w.Start <= processStart && w.End > processStart) return now;
            last = Math.Max(last, w.End);
        }
        return last;
    }

    /// <summary>The windows of this kind that touch [from, to].</summary>
    public IEnumerable<FaultWindow> Touching(double from, double to)
    {
        foreach (var w in _windows)
        {
            if (w.Start > to) break;
            if (w.End >= from) yield return w;
        }
    }

    /// <summary>A copy of settings (the run's starting values), made by loading the same source or from the defaults.</summary>
    public static SimSettings CopyOf(SimSettings s) => s.Source != null ? SimSettings.Load(s.Source) : new SimSettings { seed = s.seed };
}
