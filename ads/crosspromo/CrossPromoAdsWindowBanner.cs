using ToviSubmodules.ToviCommon.AdsService.Implementations.CrossPromo;

/// <summary>The banner window: pictures and link only; shown and hidden by the view.</summary>
public class CrossPromoAdsWindowBanner : CrossPromoAdsWindow
{
}
