using Engine;
using Engine.DI;
using Engine.Rendering;
using Engine.UI;
using Tovi_common.AdsService;
using ToviSubmodules.ToviCommon.App;
using ToviSubmodules.ToviCommon.App.Provider;
using ToviSubmodules.ToviCommon.StoreImplementations.Stores;

namespace ToviSubmodules.ToviCommon.AdsService.Implementations.CrossPromo
{
    /// <summary>
    /// A prepared window advertising one of our own apps: its pictures, its name and a button to
    /// its store page. The first Init draws one promoted app and the window keeps it for its
    /// lifetime, so its pictures, name and link always agree and a later show loads nothing again.
    /// </summary>
    internal class CrossPromoAdsWindow : Component
    {
        public const int BANNER_W = 1024;
        public const int BANNER_H = 150;
        public const string DEFAULT_PUBLISHER_SITE = "https://studio.example.com/games";

        [Inject] public IAppConfigProvider? appConfigProvider;

        [SerializeField] protected List<GraphicsImageType> _graphicsImageTypes = new();
        [SerializeField] protected AdsType _adsType;
        [SerializeField] protected Button? _linkButton;
        /// <summary>Where the link leads when the promoted app has no page in the target store.</summary>
        [SerializeField] protected string _publisherSiteUrl = DEFAULT_PUBLISHER_SITE;

        protected Action? _onLinkClick;
        protected Action<bool>? _onClose;
        protected string _linkUri = "";
        [NonSerialized] public AppConfig? crossPromoAppConfig;
        protected AppConfig? _backFillCfg;

        readonly Dictionary<string, AppConfig> _records = new(StringComparer.Ordinal);
        readonly Dictionary<string, Sprite> _pictures = new(StringComparer.Ordinal);
        HashSet<Image>? _sceneImages;
        // The promoted app is drawn once, at the first Init; a draw that found none is not repeated
        // (its error line was written once, and a later show stays empty rather than log again).
        bool _drawn;

        public AdsType AdsType => _adsType;
        public string LinkUri => _linkUri;
        public Button? LinkButton => _linkButton;
        public IReadOnlyList<GraphicsImageType> GraphicsImageTypes => _graphicsImageTypes;

        /// <summary>True when the last Init found a promoted app to show; without one the window must not be shown.</summary>
        public bool HasPromotedApp => crossPromoAppConfig != null;

        /// <summary>Starts decoding the banner pictures this window may show (a start puts the banner on before its first frame).</summary>
        public void DecodeBannersAhead()
        {
            if (_adsType == AdsType.Banner) PromotedApps.DecodeBannersAhead(CrossPromoConfigOrNull()?.GetPromosList());
        }

                public void Init(Action? onLinkClick, Action<bool>? onClose)
        {
            if (!_drawn)
            {
                _drawn = true;
                DrawPromotedApp();
            }
            _onLinkClick = onLinkClick;
            _onClose = onClose;
            _linkUri = _backFillCfg?.Links != null && _backFillCfg.Links.TryGetValue(TargetStore.StoreId, out var link) && !string.IsNullOrEmpty(link)
                ? link
                : _publisherSiteUrl;
            LoadGraphics();
        }

        public void Show() => sceneObject.SetActive(true);

        public void Close()
        {
            sceneObject.SetActive(false);
            _onClose?.Invoke(true);
        }

        public void Skip()
        {
            sceneObject.SetActive(false);
            _onClose?.Invoke(false);
        }

        public void OnLinkClick()
        {
            Log.Info(OutsideText.Escape(_linkUri));
            // The host's opener refuses anything but web and store addresses.
            Application.OpenURL(_linkUri);
            _onLinkClick?.Invoke();
        }

        public void SetBtnColor(Color color)
        {
            if (_linkButton == null) return;
            var g = _linkButton.targetGraphic ?? _linkButton.GetComponent<Graphic>();
            if (g != null) g.color = color;
        }

        /// <summary>One draw for the window's lifetime, so the pictures, the name and the link agree.</summary>
        protected void DrawPromotedApp()
        {
            var id = CrossPromoConfigOrNull()?.BackFillAppId;
            var record = GetRecord(id, developmentLog: true);
            crossPromoAppConfig = record;
            _backFillCfg = record;
        }

        public void LoadCrossPromoBackFillConfig()
        {
            if (crossPromoAppConfig != null) return;
            crossPromoAppConfig = GetRecord(CrossPromoConfigOrNull()?.BackFillAppId, developmentLog: true);
        }

        public virtual void LoadBackFillCfg()
        {
            _backFillCfg = GetRecord(CrossPromoConfigOrNull()?.BackFillAppId, developmentLog: false);
        }

        CrossPromoConfig? CrossPromoConfigOrNull() => appConfigProvider?.AppConfig.CrossPromoConfig;

        protected AppConfig? GetRecord(string? id, bool developmentLog)
        {
            if (id != null && _records.TryGetValue(id, out var known)) return known;
            var record = PromotedApps.LoadRecord(id, developmentLog);
            if (record != null && id != null) _records[id] = record;
            return record;
        }

        public void LoadGraphics()
        {
            var cfg = crossPromoAppConfig;
            if (cfg?.AppId == null) return;
            if (_sceneImages == null)
            {
                // Holders filled in the scene keep their own pictures for good.
                _sceneImages = new HashSet<Image>();
                foreach (var e in _graphicsImageTypes)
                    if (e?.Image != null && e.Image.sprite != null) _sceneImages.Add(e.Image);
            }
            // A holder still showing another app's picture is emptied, so a show never mixes two apps.
            foreach (var entry in _graphicsImageTypes)
            {
                var image = entry?.Image;
                if (entry != null && image?.sprite != null && !_sceneImages.Contains(image)
                    && image.sprite.name != cfg.AppId + "_" + entry.GraphicsType)
                    image.sprite = null;
            }
            foreach (var entry in _graphicsImageTypes)
            {
                var image = entry?.Image;
                if (entry == null || image == null || _sceneImages.Contains(image)) continue;
                var key = cfg.AppId + "_" + entry.GraphicsType;
                if (!_pictures.TryGetValue(key, out var sprite))
                {
                    sprite = PromotedApps.LoadPicture(cfg.AppId, entry.GraphicsType, out var missing);
                    if (missing) return;
                    if (sprite == null) continue;
                    _pictures[key] = sprite;
                    if (entry.GraphicsType == CrossPromoGraphicsType.Banner
                        && (sprite.texture.width != BANNER_W || sprite.texture.height != BANNER_H))
                    {
                        Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                            "BackFill Banner loaded with wrong size({0}x{1}) use ({2}x{3})!",
                            sprite.texture.width, sprite.texture.height, BANNER_W, BANNER_H));
                    }
                }
                if (image.sprite == sprite) continue;
                image.sprite = sprite;
                image.type = Image.Type.Simple;
                image.preserveAspect = true;
            }
        }
    }
}
