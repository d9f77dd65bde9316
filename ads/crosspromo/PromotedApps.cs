using System.Text.Json;
using System.Text.RegularExpressions;
using Engine;
using Engine.Rendering;
using Engine.UI;
using ToviSubmodules.ToviCommon.App;
using ToviSubmodules.ToviCommon.App.Provider;
using ToviSubmodules.ToviCommon.AdsService.Implementations.CrossPromo;

/// <summary>A picture holder of a window and the kind of picture it shows.</summary>
[Serializable]
internal class GraphicsImageType
{
    [SerializeField] Image? _image;
    [SerializeField] CrossPromoGraphicsType _graphicsType = CrossPromoGraphicsType.Splash;

    public GraphicsImageType() { }

    public GraphicsImageType(Image image, CrossPromoGraphicsType type)
    {
        _image = image;
        _graphicsType = type;
    }

    public Image? Image => _image;
    public CrossPromoGraphicsType GraphicsType => _graphicsType;
}

namespace ToviSubmodules.ToviCommon.AdsService.Implementations.CrossPromo
{
    /// <summary>Which picture of a promoted app goes into a holder; the name is part of the resource name.</summary>
    internal enum CrossPromoGraphicsType
    {
        Splash = 1,
        Banner = 2,
        Icon = 3,
    }

    /// <summary>Promoted-app records and pictures from the built-in resources under "AppConfig/BackFill/".</summary>
    internal static partial class PromotedApps
    {
        public const string FOLDER = "AppConfig/BackFill/";

        // A promoted-app identifier is only a resource name: it must never name a folder or leave content/.
        [GeneratedRegex("^[A-Za-z0-9_.-]{1,100}$")]
        private static partial Regex IdPattern();

        public static bool IsValidId(string? id) =>
            id != null && IdPattern().IsMatch(id) && id.Trim('.').Length > 0;

        public static string RecordPath(string id) => FOLDER + id;

        public static string PicturePath(string appId, CrossPromoGraphicsType kind) => FOLDER + appId + "_" + kind;

        /// <summary>The record of an app, or none (with an error line) when the id is unusable or the record is missing or broken.</summary>
        public static AppConfig? LoadRecord(string? id, bool developmentLog)
        {
            if (id == null)
            {
                Log.Error("CrossPromo - no promoted app is listed for the target store");
                return null;
            }
            if (!IsValidId(id))
            {
                Log.Error("CrossPromo - promoted app id is not a valid resource name: '" + Printable(id) + "'");
                return null;
            }
            var path = RecordPath(id);
            if (developmentLog) Tovi_common.General.Extentions.StringXts.LogEditor(path);
            var text = Engine.Content.Resources.LoadText(path);
            if (text == null)
            {
                Log.Error("CrossPromo - promoted app record missing: '" + path + "'");
                return null;
            }
            try
            {
                var cfg = Engine.Content.ContentFileException.ReadJson<AppConfig>(path, text, AppConfigProvider.JsonOptions);
                if (cfg == null || !IsValidId(cfg.AppId))
                {
                    Log.Error("CrossPromo - promoted app record '" + path + "' has no usable AppId");
                    return null;
                }
                // the record, not its text: a token placed in it is masked like any configuration secret
                if (developmentLog)
                    Tovi_common.General.Extentions.StringXts.LogEditor("CrossPromo - record " + path + ": "
                        + OutsideText.OneLine(ConfigDisplay.Describe(cfg).TrimEnd('\n').Replace("\n", "; "), 2000));
                return cfg;
            }
            catch (Engine.Content.ContentFileException ex)
            {
                Log.Error("CrossPromo - promoted app record is not valid JSON: " + ex.Message);
                return null;
            }
        }

        /// <summary>Decoded picture, or none when the resource does not exist (or cannot be decoded, with an error line).</summary>
        public static Sprite? LoadPicture(string appId, CrossPromoGraphicsType kind, out bool missing)
        {
            missing = false;
            var path = PicturePath(appId, kind);
            if (TakeDecodedAhead(path, out var ahead))
            {
                if (ahead == null) Log.Error("CrossPromo - picture '" + path + "' could not be decoded");
                return ahead;
            }
            var bytes = Engine.Content.Resources.LoadBytes(path);
            if (bytes == null) { missing = true; return null; }
            var sprite = Engine.Content.ResourceStore.DecodeSprite(bytes, appId + "_" + kind);
            if (sprite == null) Log.Error("CrossPromo - picture '" + path + "' could not be decoded");
            return sprite;
        }

        // Banner pictures of the apps a start may promote, decoded on the pool while the scene wakes;
        // the banner shown before the first frame is then only handed over. Taken once; the first
        // take drops the others (a later draw decodes its own).
        static readonly HostSlot<Dictionary<string, Task<Sprite?>>?> s_aheadSlot = new();

        /// <summary>
        /// Starts decoding the banner picture of each of <paramref name="appIds"/> (once per host). The
        /// files are read here, on the caller's thread; only the decode, which touches nothing but its
        /// own bytes and the picture decoder's lock, runs on the pool.
        /// </summary>
        public static void DecodeBannersAhead(IEnumerable<string>? appIds)
        {
            if (appIds == null || s_aheadSlot.Value != null) return;
            var ahead = new Dictionary<string, Task<Sprite?>>(StringComparer.Ordinal);
            foreach (var id in appIds)
            {
                if (!IsValidId(id)) continue;
                var path = PicturePath(id, CrossPromoGraphicsType.Banner);
                if (ahead.ContainsKey(path) || Engine.Content.Resources.LoadBytes(path) is not { } bytes) continue;
                var name = id + "_" + CrossPromoGraphicsType.Banner;
                ahead[path] = Task.Run(() => Engine.Content.ResourceStore.DecodeSprite(bytes, name));
            }
            s_aheadSlot.Value = ahead;
        }

        static bool TakeDecodedAhead(string path, out Sprite? sprite)
        {
            sprite = null;
            var ahead = s_aheadSlot.Value;
            if (ahead == null || ahead.Count == 0) return false;
            bool found = ahead.TryGetValue(path, out var task);
            ahead.Clear();
            if (!found) return false;
            // a decoder fault comes out as it would have here
            sprite = task!.GetAwaiter().GetResult();
            return true;
        }

        static string Printable(string s)
        {
            var t = s.Length > 60 ? s[..60] + "…" : s;
            return Regex.Replace(t, @"[\p{C}]", "?");
        }
    }
}
