/*
 * Holds the banner position as a compile-time constant, and two settings in static fields that can
 * be reassigned at run time.
 */
namespace ToviSubmodules.ToviCommon.AdsService
{
    /// <summary>Static ad settings shared by every adapter.</summary>
    internal static class AdServiceConfig
    {
        public const BannerPos BANNER_ORIENTATION = BannerPos.BOTTOM_CENTER;
        public static bool GooglePlay_Use_RemovePermission_AD_ID = true;
        public static GameTypeId GameType = GameTypeId.DressUp;
    }
}
