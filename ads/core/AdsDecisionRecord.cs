using Tovi_common.AdsService;

namespace ToviSubmodules.ToviCommon.AdsService
{
    /// <summary>Why a show request came to nothing.</summary>
    internal enum AdsDecisionReason
    {
        None = 0,
        /// <summary>The format is held by a suspender (named in <see cref="AdsDecision.pausedBy"/>).</summary>
        Paused = 1,
        /// <summary>Another full-screen ad is on screen.</summary>
        FullScreenUp = 2,
        /// <summary>The interstitial cooldown runs (<see cref="AdsDecision.cooldownLeft"/> seconds left).</summary>
        Cooldown = 3,
        NoAdapterReady = 4,
        /// <summary>No adapter ready, and the device has no network.</summary>
        Offline = 5,
        /// <summary>No adapter ready, and the user's consent has not been obtained.</summary>
        ConsentNotObtained = 6,
        /// <summary>An app-open request from an adapter that is not the first ready one.</summary>
        NotFirstReady = 7,
        /// <summary>The chosen adapter answered at once with nothing on screen (no cooldown starts).</summary>
        AdapterShowedNothing = 8,
        /// <summary>An interstitial in the grace after the very first start (<see cref="AdsDecision.cooldownLeft"/> seconds left).</summary>
        FirstStartGrace = 9,
        /// <summary>The format's hourly cap (<see cref="AdsDecision.cap"/>) is reached; the next may come in <see cref="AdsDecision.cooldownLeft"/> seconds.</summary>
        HourlyCap = 10,
    }

    /// <summary>One show request and what the ads service made of it.</summary>
    internal struct AdsDecision
    {
        /// <summary>Real time since start, seconds.</summary>
        public double time;
        public AdsType adsType;
        public bool shown;
        public AdsDecisionReason reason;
        /// <summary>The adapter that showed the ad (or asked for it, for app-open).</summary>
        public string? implId;
        /// <summary>Who holds the format when it is paused: the first suspender's name.</summary>
        public string? pausedBy;
        /// <summary>How many suspenders hold the format.</summary>
        public int pausedByCount;
        /// <summary>Seconds until the thing that held the ad back lets go (cooldown, grace, cap).</summary>
        public float cooldownLeft;
        /// <summary>The hourly cap that held it back.</summary>
        public int cap;
    }

    /// <summary>
    /// The last <see cref="Capacity"/> decisions of the ads service, oldest first. Entries are values in a
    /// fixed ring: writing one allocates nothing, and readers see <see cref="Version"/> change only when
    /// something happened.
    /// </summary>
    internal sealed class AdsDecisionRecord
    {
        public const int Capacity = 64;

        readonly AdsDecision[] _items = new AdsDecision[Capacity];
        int _start;
        int _count;

        /// <summary>Raised by every new entry.</summary>
        public long Version { get; private set; }
        public int Count => _count;

        /// <summary>Entry <paramref name="index"/>, 0 the oldest held.</summary>
        public AdsDecision this[int index]
        {
            get
            {
                if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
                return _items[(_start + index) % Capacity];
            }
        }

        public void Add(in AdsDecision decision)
        {
            if (_count < Capacity) _items[(_start + _count++) % Capacity] = decision;
            else
            {
                _items[_start] = decision;
                _start = (_start + 1) % Capacity;
            }
            Version++;
        }

        /// <summary>Answers true when the user's consent is known to be missing; set by whoever knows the consent state (the developer layer).</summary>
        public Func<bool>? IsConsentMissing { get; set; }

        /// <summary>Plain-words form of an entry, e.g. "Interstitial not shown: cooldown, 17 s left".</summary>
        public static string Describe(in AdsDecision d)
        {
            if (d.shown) return d.adsType + " shown by " + (d.implId ?? "?");
            return d.adsType + " not shown: " + d.reason switch
            {
                AdsDecisionReason.Paused => "paused by " + (d.pausedBy ?? "?") + (d.pausedByCount > 1 ? " and " + (d.pausedByCount - 1) + " more" : ""),
                AdsDecisionReason.FullScreenUp => "a full-screen ad is already up",
                AdsDecisionReason.Cooldown => "cooldown, " + (int)d.cooldownLeft + " s left",
                AdsDecisionReason.NoAdapterReady => "no adapter ready",
                AdsDecisionReason.Offline => "no adapter ready, the device is offline",
                AdsDecisionReason.ConsentNotObtained => "no adapter ready, consent not obtained",
                AdsDecisionReason.NotFirstReady => (d.implId ?? "?") + " asked, but it is not the first ready adapter",
                AdsDecisionReason.AdapterShowedNothing => (d.implId ?? "?") + " had nothing to put on screen",
                AdsDecisionReason.FirstStartGrace => "first-start grace, " + (int)MathF.Ceiling(d.cooldownLeft) + " s left",
                AdsDecisionReason.HourlyCap => "hourly cap of " + d.cap + " reached, next in " + (int)MathF.Ceiling(d.cooldownLeft) + " s",
                _ => "unknown",
            };
        }
    }

    /// <summary>Where the developer tools read the ads service's recent decisions.</summary>
    internal interface IAdsDecisionSource
    {
        AdsDecisionRecord Decisions { get; }
        /// <summary>Seconds of interstitial cooldown left now (0 or less: none).</summary>
        float InterstitialCooldownLeft { get; }
        /// <summary>Network adapters the priority list left out.</summary>
        IReadOnlyList<IAdsImplementation> UnusedImplementations { get; }
        /// <summary>True once the priority list has been applied (network adapters join the used list then).</summary>
        bool PriorityApplied { get; }
        /// <summary>Whether the format is paused now, and by whom (the first suspender's name and the count).</summary>
        bool IsFormatPaused(AdsType adsType, out string? firstHolder, out int holders);
        bool IsAnyFullscreenAdsShowing();
        /// <summary>The pacing in one line: shows in the last hour against each cap, and the first-start grace.</summary>
        string PacingSummary { get; }
    }
}

namespace ToviSubmodules.ToviCommon.AdsService
{
    /// <summary>An adapter that can say in words what each of its formats is doing (for the ad inspector).</summary>
    internal interface IAdsInspectorStage
    {
        /// <summary>E.g. "waiting for consent", "loading", "waiting 12 s to reload"; null to let the inspector tell from the adapter's state.</summary>
        string? InspectorStage(AdsType adsType);
    }
}
