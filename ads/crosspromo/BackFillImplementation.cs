/*
 * Adapts the cross-promotion view to serve as the fallback ad network, adding identifiers and a
 * start-up language log line to what the base adapter does. Callers normally go through the
 * factory method, which checks the component's type before constructing. A missing view is logged
 * rather than thrown, so the adapter still exists.
 */
using System.Numerics;
using Engine;
using Tovi_common.AdsService;
using Tovi_common.General.Extentions;
using ToviSubmodules.ToviCommon.AdsService.Implementations.CrossPromo;

namespace ToviSubmodules.ToviCommon.AdsService.Implementations.BackFill
{
    /// <summary>The fallback adapter of the store sets: the publisher's own apps through the cross-promotion view.</summary>
    internal class BackFillImplementation : CrossPromoViewAdapter
    {
        readonly CrossPromoLocalizator _localizator = new();

        public BackFillImplementation(CrossPromoAdsView? crossPromoAdsView) : base(crossPromoAdsView)
        {
            if (crossPromoAdsView == null) Log.Error("BackFill - no cross-promotion view: nothing will be shown");
        }

        public override string ImplId => "BackFill";
        public override string Description => "";
        public override string PriorityId => "backfill";

        /// <summary>The fallback over the ads service's configured view, which must be a <see cref="CrossPromoAdsView"/>.</summary>
        public static BackFillImplementation Over(Component? crossPromoAdsView)
        {
            // The cast gives null for a missing component and for one of another type. Only the
            // second is reported here; the constructor then logs its own error in both cases.
            var view = crossPromoAdsView as CrossPromoAdsView;
            if (crossPromoAdsView != null && view == null)
                Log.Error("AdsService: the configured cross-promotion view is a " + crossPromoAdsView.GetType().Name + ", not a CrossPromoAdsView");
            return new BackFillImplementation(view);
        }

        public override void Init(List<AdsType> adsTypes)
        {
            base.Init(adsTypes);
            Log.Info("CrossPromo lang - " + _localizator.CurrentLangCode);
        }
    }
}
