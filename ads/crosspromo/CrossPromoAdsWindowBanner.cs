using System.Numerics;
using Engine;
using Engine.UI;
using ToviSubmodules.ToviCommon.AdsService;
using ToviSubmodules.ToviCommon.AdsService.Implementations.CrossPromo;

/// <summary>The banner window: pictures and link only; shown and hidden by the view.</summary>
public class CrossPromoAdsWindowBanner : CrossPromoAdsWindow
{
}

/// <summary>Reports the banner's height in screen pixels from its height in canvas units.</summary>
public class CrossPromoAdsBannerSize : Component
{
    [SerializeField] float _bannerHeight = 150f;
    readonly CanvasInfo _canvasInfo = new();

    public float bannerHeight { get => _bannerHeight; set => _bannerHeight = value; }

    public Vector2 GetBannerSize()
    {
        if (!_canvasInfo.IsInited) _canvasInfo.Init(this);
        return new Vector2(0f, _bannerHeight * _canvasInfo.canvas2pixels);
    }
}

/// <summary>Lifts a bottom banner above the unsafe bottom strip, or lowers a top one below the notch.</summary>
public class CrossPromoAdsBannerCorrectToSaveArea : Component
{
    public Align align = Align.Bottom;
    readonly CanvasInfo _canvasInfo = new();
    RectTransform? _rt;

    protected override void Start()
    {
        _canvasInfo.Init(this);
        _rt = RectTransform.Ensure(sceneObject);
        var sa = Engine.Services.Screen.safeArea;
        switch (align)
        {
            case Align.Bottom:
                _rt.anchoredPosition = new Vector2(0, sa.yMin * _canvasInfo.pixels2canvas);
                break;
            case Align.Top:
                _rt.anchoredPosition = new Vector2(0, -(Engine.Services.Screen.height - sa.yMax) * _canvasInfo.pixels2canvas);
                break;
            default:
                throw new InvalidOperationException(string.Format("Can't process value of allign '{0}'!", align));
        }
    }
}
