using System.Globalization;
using System.Text;
using Engine.Services;
using Tovi_common.AdsService;
using ToviSubmodules.ToviCommon.App;

namespace ToviSubmodules.ToviCommon.AdsService
{
    /// <summary>
    /// The ads service's memory across restarts: the first start of the installation, the last
    /// interstitial's close, and the full-screen ads of the last hour, all in calendar seconds in the
    /// preference store. It answers the grace and the hourly caps; the cooldown itself stays the
    /// service's timer, which starts from what is left of the remembered one.
    /// </summary>
    internal sealed class AdPacing
    {
        public const string FIRST_START_KEY = "ads_first_start";
        public const string INTERSTITIAL_CLOSED_KEY = "ads_interstitial_closed";
        public const string INTERSTITIAL_SHOWS_KEY = "ads_interstitial_shows";
        public const string APPOPEN_SHOWS_KEY = "ads_appopen_shows";
        public const double HOUR_SECONDS = 3600;

        readonly AdPacingConfig _config;
        readonly Func<double> _now;
        readonly double _firstStart;
        readonly List<double> _interstitials;
        readonly List<double> _appOpens;

        public AdPacing(AdPacingConfig? config, Func<double> now)
        {
            _config = config ?? new AdPacingConfig();
            _now = now;
            double t = now();
            if (!TryRead(FIRST_START_KEY, out _firstStart) || _firstStart > t)
            {
                // a first start, or a clock set back past it: the grace counts from now
                _firstStart = t;
                Prefs.SetString(FIRST_START_KEY, Format(t));
            }
            _interstitials = ReadList(INTERSTITIAL_SHOWS_KEY, t);
            _appOpens = ReadList(APPOPEN_SHOWS_KEY, t);
        }

        public AdPacingConfig Config => _config;

        /// <summary>What is left of the cooldown <paramref name="cooldownSeconds"/> counted from the last remembered close; never more than the whole cooldown.</summary>
        public float CooldownLeft(int cooldownSeconds)
        {
            if (cooldownSeconds <= 0 || !TryRead(INTERSTITIAL_CLOSED_KEY, out var closed)) return 0;
            // a clock set back makes the close look like the future: at most one whole cooldown then
            double left = Math.Min(cooldownSeconds, closed + cooldownSeconds - _now());
            return left > 0 ? (float)left : 0;
        }

        /// <summary>The cooldown starts now (an interstitial shows, or closed): remembered for the next start.</summary>
        public void NoteCooldownStarted() => Prefs.SetString(INTERSTITIAL_CLOSED_KEY, Format(_now()));

        /// <summary>The remembered start of the cooldown as stored, or none; for taking back a show that came to nothing.</summary>
        public string? CooldownMark => Prefs.HasKey(INTERSTITIAL_CLOSED_KEY) ? Prefs.GetString(INTERSTITIAL_CLOSED_KEY) : null;

        public void RestoreCooldownMark(string? mark)
        {
            if (mark == null) Prefs.DeleteKey(INTERSTITIAL_CLOSED_KEY);
            else Prefs.SetString(INTERSTITIAL_CLOSED_KEY, mark);
        }

        /// <summary>Seconds of the first-start grace still to run (0 once over, or with no grace).</summary>
        public double GraceLeft()
        {
            if (_config.FirstStartGraceSeconds <= 0) return 0;
            return Math.Max(0, _firstStart + _config.FirstStartGraceSeconds - _now());
        }

        /// <summary>The hourly cap of <paramref name="type"/> (0: none).</summary>
        public int CapOf(AdsType type) => type switch
        {
            AdsType.Interstitial => _config.InterstitialsPerHour,
            AdsType.AppOpen => _config.AppOpensPerHour,
            _ => 0,
        };

        /// <summary>Shows of <paramref name="type"/> in the last 60 minutes.</summary>
        public int ShownInLastHour(AdsType type)
        {
            var list = ListOf(type);
            if (list == null) return 0;
            Prune(list, _now());
            return list.Count;
        }

        /// <summary>True when the cap of <paramref name="type"/> is reached; <paramref name="nextInSeconds"/> says when the oldest show leaves the hour.</summary>
        public bool CapReached(AdsType type, out int cap, out double nextInSeconds)
        {
            cap = CapOf(type);
            nextInSeconds = 0;
            var list = ListOf(type);
            if (cap <= 0 || list == null) return false;
            double now = _now();
            Prune(list, now);
            if (list.Count < cap) return false;
            nextInSeconds = Math.Max(0, list[list.Count - cap] + HOUR_SECONDS - now);
            return true;
        }

        public void NoteShown(AdsType type)
        {
            var list = ListOf(type);
            if (list == null) return;
            list.Add(_now());
            Save(type, list);
        }

        /// <summary>The last noted show came to nothing on screen: it does not count.</summary>
        public void UndoShown(AdsType type)
        {
            var list = ListOf(type);
            if (list == null || list.Count == 0) return;
            list.RemoveAt(list.Count - 1);
            Save(type, list);
        }

        /// <summary>One line for the developer tools, e.g. "2/6 interstitials and 0/2 app-open ads in the last hour; first-start grace 95 s left".</summary>
        public string Summary()
        {
            var sb = new StringBuilder(96);
            sb.Append(ShownInLastHour(AdsType.Interstitial)).Append('/').Append(CapText(_config.InterstitialsPerHour)).Append(" interstitials and ")
              .Append(ShownInLastHour(AdsType.AppOpen)).Append('/').Append(CapText(_config.AppOpensPerHour)).Append(" app-open ads in the last hour; ");
            double grace = GraceLeft();
            sb.Append(grace > 0 ? "first-start grace " + ((int)Math.Ceiling(grace)).ToString(CultureInfo.InvariantCulture) + " s left" : "first-start grace over");
            return sb.ToString();
        }

        static string CapText(int cap) => cap > 0 ? cap.ToString(CultureInfo.InvariantCulture) : "no cap";

        List<double>? ListOf(AdsType type) => type switch
        {
            AdsType.Interstitial => _interstitials,
            AdsType.AppOpen => _appOpens,
            _ => null,
        };

        void Save(AdsType type, List<double> list)
        {
            var sb = new StringBuilder(list.Count * 16);
            for (int i = 0; i < list.Count; i++)
            {
                if (i > 0) sb.Append(',');
                sb.Append(Format(list[i]));
            }
            Prefs.SetString(type == AdsType.Interstitial ? INTERSTITIAL_SHOWS_KEY : APPOPEN_SHOWS_KEY, sb.ToString());
        }

        static void Prune(List<double> list, double now)
        {
            int drop = 0;
            while (drop < list.Count && list[drop] <= now - HOUR_SECONDS) drop++;
            if (drop > 0) list.RemoveRange(0, drop);
        }

        /// <summary>The saved shows still inside the hour, oldest first; unreadable entries are skipped, future ones (a clock set back) count as now.</summary>
        static List<double> ReadList(string key, double now)
        {
            var list = new List<double>();
            foreach (var part in Prefs.GetString(key).Split(',', StringSplitOptions.RemoveEmptyEntries))
                if (TryParse(part, out var t) && t > now - HOUR_SECONDS) list.Add(Math.Min(t, now));
            list.Sort();
            return list;
        }

        static bool TryRead(string key, out double value)
        {
            value = 0;
            return Prefs.HasKey(key) && TryParse(Prefs.GetString(key), out value);
        }

        static bool TryParse(string s, out double value) =>
            double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);

        static string Format(double t) => t.ToString("0.###", CultureInfo.InvariantCulture);
    }
}
