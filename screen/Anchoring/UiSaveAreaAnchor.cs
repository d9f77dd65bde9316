using System.Numerics;
using Engine;
using Engine.DI;
using Engine.UI;
using Tovi_common.AdsService;
using ToviSubmodules.ToviCommon.Anchoring;

namespace ToviSubmodules.ToviCommon.AdsService
{
    /// <summary>
    /// Keeps an interface element clear of the notch and of the banner: recomputed when made,
    /// when enabled and whenever the ads service reports a banner change.
    /// </summary>
    [RequireComponent(typeof(RectTransform))]
    internal class UiSaveAreaAnchor : Component
    {
        [SerializeField] Align _align = Align.Top;
        public bool needToSaveY = true;
        readonly CanvasInfo _canvasInfo = new();
        IAdsService? _adsService;
        RectTransform? _rt;
        [NonSerialized] public float y;
        bool _subscribed;

        public Align align { get => _align; set => _align = value; }

        [Inject]
        public void Construct(IAdsService adsService) => _adsService = adsService;

        protected override void Awake()
        {
            _rt = RectTransform.Ensure(sceneObject);
            // Resolve first so an element placed by its local position reports its real anchored y.
            _rt.ForceUpdateRectTransforms();
            y = needToSaveY ? _rt.anchoredPosition.Y : 0f;
            _canvasInfo.Init(this);
            UpdatePosition();
        }

        protected override void OnEnable()
        {
            if (_adsService != null && !_subscribed)
            {
                _adsService.OnBannerStateUpdated += UpdatePosition;
                _subscribed = true;
            }
            UpdatePosition();
        }

        protected override void OnDisable()
        {
            if (_adsService != null && _subscribed) _adsService.OnBannerStateUpdated -= UpdatePosition;
            _subscribed = false;
        }

        public void UpdatePosition()
        {
            if (_rt == null || !_canvasInfo.IsInited) return;
            float k = _canvasInfo.pixels2canvas;
            var sa = Engine.Services.Screen.safeArea;
            float sw = Engine.Services.Screen.width, sh = Engine.Services.Screen.height;
            // Without an ads service (an element made outside the container) there is no banner to avoid.
            float hb = (_adsService?.GetBannerSize().Y ?? 0f) * k;
            float t = (sh - sa.yMax) * k;
            float b = sa.yMin * k;
            float l = sa.xMin * k;
            float r = (sw - sa.xMax) * k;
            switch (_align)
            {
                case Align.None:
                    break;
                case Align.Top:
                    _rt.anchoredPosition = new Vector2(0, y - t);
                    break;
                case Align.Bottom:
                    _rt.anchoredPosition = new Vector2(0, b + hb + y);
                    break;
                case Align.Full:
                    _rt.offsetMax = new Vector2(_rt.offsetMax.X, -t);
                    _rt.offsetMin = new Vector2(_rt.offsetMin.X, hb + b);
                    break;
                case Align.FullScreen:
                    _rt.offsetMin = new Vector2(l, hb + b);
                    _rt.offsetMax = new Vector2(-r, -t);
                    break;
            }
        }
    }
}
