/*
 * Offsets a banner once, at start, so that it clears the screen's safe-area margins. Set the
 * alignment before then, because later changes move nothing.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using ToviSubmodules.ToviCommon.AdsService;
using ToviSubmodules.ToviCommon.Anchoring;

/// <summary>Lifts a bottom banner above the unsafe bottom strip, or lowers a top one below the notch.</summary>
internal class CrossPromoAdsBannerCorrectToSaveArea : Component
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
                // Safe-area pixels are converted to canvas units. With height 2400, yMax 2300 and
                // a factor of 0.5, the banner moves to -50, that is, down.
                _rt.anchoredPosition = new Vector2(0, -(Engine.Services.Screen.height - sa.yMax) * _canvasInfo.pixels2canvas);
                break;
            default:
                throw new InvalidOperationException(string.Format("Can't process value of allign '{0}'!", align));
        }
    }
}
