namespace ToviSubmodules.ToviCommon.AdsService
{
    /// <summary>Where a banner sits on the screen; each banner format maps it to its network's values.</summary>
    public enum BannerPos
    {
        TOP_LEFT = 0,
        TOP_CENTER = 1,
        TOP_RIGHT = 2,
        BOTTOM_LEFT = 3,
        BOTTOM_CENTER = 4,
        BOTTOM_RIGHT = 5,
        CENTER_LEFT = 6,
        CENTER_CENTER = 7,
        CENTER_RIGHT = 8,
    }

    /// <summary>How an interface element is fitted to the screen; its users give each value its meaning.</summary>
    public enum Align
    {
        None = 0,
        Top = 1,
        Bottom = 2,
        Full = 3,
        FullScreen = 4,
    }

    public enum GameTypeId
    {
        DressUp = 0,
        Quest = 1,
    }

    /// <summary>Static ad settings shared by every adapter.</summary>
    public static class AdServiceConfig
    {
        public const BannerPos BANNER_ORIENTATION = BannerPos.BOTTOM_CENTER;
        public static bool GooglePlay_Use_RemovePermission_AD_ID = true;
        public static GameTypeId GameType = GameTypeId.DressUp;
    }
}

namespace ToviSubmodules.ToviCommon.AdsService.Implementations
{
    /// <summary>Marker base for placeholder adapters; the developer panel makes no buttons for them.</summary>
    public abstract class ADummyAdsImplementation
    {
    }
}
