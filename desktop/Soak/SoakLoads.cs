using Sdks.Sim;

namespace DressUp.Desktop.Soak;

/// <summary>
/// The stand-ins' full-screen loads per network and format, as the stand-ins report them: one load
/// at a time, none while a loaded ad waits, the configured waits before a reload, and every format
/// loaded again within a reload cycle once its faults are over.
/// </summary>
public sealed class SoakLoads
{
    sealed class Slot
    {
        public int Outstanding;
        public double? LastFailAt, LastCloseAt, LastShownAt;
        public SimFullScreenAd? Ready;
        public double ReadySince;
        public bool EverLoaded;
        /// <summary>Its last ad went away without a close report: the script waits for it for good.</summary>
        public bool Stuck;
    }

    readonly SoakChecker _checker;
    readonly SoakTruth _truth;
    readonly Dictionary<string, Slot> _slots = new(StringComparer.Ordinal);
    readonly List<(string network, string format, Slot slot)> _all = new();
    double _startedAt;

    public SoakLoads(SoakChecker checker, SoakTruth truth)
    {
        _checker = checker;
        _truth = truth;
    }

    /// <summary>A new process: the stand-ins start over.</summary>
    public void Reset()
    {
        _slots.Clear();
        _all.Clear();
        _startedAt = _checker.Run.Now;
    }

    Slot Of(string network, string format)
    {
        var key = network + " " + format;
        if (!_slots.TryGetValue(key, out var s))
        {
            _slots[key] = s = new Slot();
            _all.Add((network, format, s));
        }
        return s;
    }

    (double normal, double error) Waits(string network) => _truth.ReloadWaits.TryGetValue(network, out var w) ? w : (1, 15);

    public void Load(string network, string format, bool answered, SimFullScreenAd? ad)
    {
        var t = _checker.Run.Now;
        var s = Of(network, format);
        var what = network + " " + format;
        // Kidoz's SDK may load by itself after a show: those loads are not the script's
        bool bySelf = network == "Kidoz" && _checker.Run.Live.Section<Sdks.Kidoz.KidozSimSettings>().readyBySelfSeconds != null;
        if (!answered && bySelf) { s.Outstanding++; return; }
        if (!answered)
        {
            // 12: the scripts' load rules
            // reports out of shape (doubled, reordered, expired, refused while pending) reach the script in ways the stand-in's own
            // record does not show: its loads are judged only when none came in the last minutes of the process
            if (OddSince(network, t)) { }
            else if (s.Outstanding > 0) _checker.Fail(12, what + ": a second load was asked for while one was under way");
            else if (s.Ready is { CanShow: true }) _checker.Fail(12, what + ": loaded again while the ad loaded at " + SoakChecker.F(s.ReadySince) + " waited unshown");
            else if (s.LastFailAt is double f && s.LastFailAt >= (s.LastCloseAt ?? double.NegativeInfinity) && t - f < Waits(network).error - 0.1)
                _checker.Fail(12, what + ": loaded again " + SoakChecker.F(t - f) + " s after a failure (the configured wait is " + SoakChecker.F(Waits(network).error) + " s)");
            else if (s.LastCloseAt is double c && c > (s.LastFailAt ?? double.NegativeInfinity) && t - c < Waits(network).normal - 0.1)
                _checker.Fail(12, what + ": loaded again " + SoakChecker.F(t - c) + " s after the close (the configured wait is " + SoakChecker.F(Waits(network).normal) + " s)");
            s.Outstanding++;
            return;
        }
        s.Outstanding = Math.Max(0, s.Outstanding - 1);
        if (ad == null) { s.LastFailAt = t; return; }
        s.Ready = ad;
        s.ReadySince = t;
        s.EverLoaded = true;
        s.Stuck = false;
    }

    /// <summary>Seconds after reports out of shape within which the script's loads may still follow from them.</summary>
    const double OddAftermath = 300;

    bool OddSince(string network, double t)
    {
        var n = network.ToLowerInvariant();
        return _checker.Run.Schedule.Touching(Math.Max(_startedAt, t - OddAftermath), t).Any(w => w.Network == n && w.Kind is FaultKind.OddReports or FaultKind.StaleAds);
    }

    public void Shown(SimFullScreenAd ad)
    {
        var s = Of(ad.Network, ad.Format);
        if (ReferenceEquals(s.Ready, ad)) s.Ready = null;
        s.LastShownAt = _checker.Run.Now;
        s.Stuck = true;
    }

    public void ShowFailed(SimFullScreenAd ad)
    {
        var s = Of(ad.Network, ad.Format);
        if (ReferenceEquals(s.Ready, ad)) s.Ready = null;
        // Kidoz has no show-failure event: its failed show ends in a plain close
        if (ad.Network == "Kidoz") s.LastCloseAt = _checker.Run.Now;
        else s.LastFailAt = _checker.Run.Now;
        s.Stuck = false;
    }

    public void Closed(SimFullScreenAd ad, double t)
    {
        var s = Of(ad.Network, ad.Format);
        s.LastCloseAt = t;
        s.Stuck = false;
    }

    public void Destroyed(SimFullScreenAd ad)
    {
        if (_slots.TryGetValue(ad.Network + " " + ad.Format, out var s) && ReferenceEquals(s.Ready, ad)) s.Ready = null;
    }

    /// <summary>When the network's ad of this format that waits unshown was loaded; null when none waits.</summary>
    public double? ReadySince(string network, string format) =>
        _slots.TryGetValue(network + " " + format, out var s) && s.Ready is { CanShow: true } ? s.ReadySince : null;

    double _nextCheck;

    public void Check(double t)
    {
        // an ad once expired stays spent, even if its setting is switched off later
        foreach (var (_, _, slot) in _all)
            if (slot.Ready is { IsExpired: true })
            {
                // the script finds out at its next show: until it loads again its silence is no fault
                slot.Ready = null;
                slot.Stuck = true;
            }
        if (t < _nextCheck) return;
        _nextCheck = t + 1;
        var schedule = _checker.Run.Schedule;
        foreach (var (network, format, s) in _all)
        {
            // 11: a format that loaded in this process loads again within a reload cycle of its last trouble
            if (!s.EverLoaded || s.Stuck || s.Ready is { CanShow: true } || s.Outstanding > 0) continue;
            // Kidoz answered "no offers": its script waits for the SDK to report an ad by itself, which it never does
            if (network == "Kidoz" && schedule.Touching(_startedAt, t).Any(w => w.Network == "kidoz" && w.Kind == FaultKind.NoFill)) continue;
            // after an ad that never reported its close the network's scripts wait for it for good
            if (_all.Any(o => o.network == network && o.slot.Stuck && o.slot.LastShownAt < t - 30)) continue;
            var settings = _checker.Run.Live;
            double cycle = 2 * Waits(network).error + 10 + LoadLatency(settings, network);
            double quietSince = Math.Max(_startedAt, Math.Max(s.LastFailAt ?? 0, Math.Max(s.LastCloseAt ?? 0, s.LastShownAt ?? 0)));
            quietSince = Math.Max(quietSince, schedule.LastTroubleOf(network.ToLowerInvariant(), t, _startedAt));
            if (t - quietSince < cycle) continue;
            _checker.Fail(11, network + " " + format + " has had no ad loaded or loading for " + SoakChecker.F(t - quietSince) + " s since its last close, failure or fault (a reload cycle is " + SoakChecker.F(cycle) + " s)");
            s.EverLoaded = false;
        }
    }

    static double LoadLatency(SimSettings settings, string network)
    {
        double most = 0;
        foreach (var n in FaultSchedule.NetworkSettings(settings, network.ToLowerInvariant()))
            most = Math.Max(most, n);
        return most;
    }
}
