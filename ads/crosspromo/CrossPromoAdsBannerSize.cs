using System.Numerics;
using Engine;
using ToviSubmodules.ToviCommon.Anchoring;

/// <summary>Reports the banner's height in screen pixels from its height in canvas units.</summary>
internal class CrossPromoAdsBannerSize : Component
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
