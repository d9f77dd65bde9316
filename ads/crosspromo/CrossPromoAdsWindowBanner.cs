using ToviSubmodules.ToviCommon.AdsService.Implementations.CrossPromo;

/// <summary>The banner window: pictures and link only; shown and hidden by the view.</summary>
internal class CrossPromoAdsWindowBanner : CrossPromoAdsWindow
{
}
