using System.Numerics;
using Engine;
using Engine.UI;

namespace Sdks.VideoAds;

/// <summary>Banner size and placement the VideoAds and Kidoz stand-ins share.</summary>
internal static class SimBannerSize
{
    /// <summary>Screen width by 50 density-independent units, 90 on screens above 6.5 inches, at the screen's dpi.</summary>
    public static (int width, int height) ForScreen()
    {
        var d = EngineHost.Current.Device;
        float dpi = d.dpi > 0 ? d.dpi : 160;
        float w = d.screenWidth / dpi, h = d.screenHeight / dpi;
        float dp = MathF.Sqrt(w * w + h * h) > 6.5f ? 90 : 50;
        return (d.screenWidth, Math.Max(1, (int)MathF.Round(dpi / 160f * dp)));
    }

    /// <summary>Puts the strip at a screen edge or corner (anchor and pivot alike), flush with it.</summary>
    public static void PlaceStrip(RectTransform strip, Vector2 anchor)
    {
        strip.anchorMin = anchor;
        strip.anchorMax = anchor;
        strip.pivot = anchor;
        strip.anchoredPosition = Vector2.Zero;
    }
}
