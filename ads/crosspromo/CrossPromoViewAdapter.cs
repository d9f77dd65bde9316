/*
 * Forwards ad requests to one scene view, handed over at construction and possibly null, while
 * subclasses supply only the identifying texts. Without a view, show requests that carry a
 * callback answer it at once, so a caller waiting for the close is not left hanging; banner calls
 * do nothing. Init must come first, because readiness is judged from the list it stores and not
 * from the view.
 */
using System.Numerics;
using Engine;
using Tovi_common.AdsService;
using Tovi_common.General.Extentions;
using ToviSubmodules.ToviCommon.AdsService.Implementations.CrossPromo;

namespace ToviSubmodules.ToviCommon.AdsService.Implementations.CrossPromo
{
    /// <summary>
    /// What both fallback adapters share: every request goes to the scene's cross-promotion view.
    /// Ready for every format it was initialised with, from the moment of Init; nothing is downloaded.
    /// </summary>
    internal abstract class CrossPromoViewAdapter : IFallbackAdsImplementation
    {
        protected readonly CrossPromoAdsView? _crossPromoAdsView;
        List<AdsType>? _initedAdsTypes;

        protected CrossPromoViewAdapter(CrossPromoAdsView? crossPromoAdsView) { _crossPromoAdsView = crossPromoAdsView; }

        public abstract string ImplId { get; }
        public abstract string Description { get; }
        public abstract string PriorityId { get; }

        public virtual void Init(List<AdsType> adsTypes)
        {
            // The caller's list is kept by reference, so later changes to it also change what
            // IsReadyForShow answers.
            _initedAdsTypes = adsTypes;
            _crossPromoAdsView?.Init();
        }

        public void ShowReward(Action<bool>? closeCallback)
        {
            // False tells the caller that the ad was not completed, so no reward is due when there
            // is no view to show it.
            if (_crossPromoAdsView == null) { closeCallback?.Invoke(false); return; }
            _crossPromoAdsView.ShowReward(closeCallback);
        }

        public void ShowRewardedInterstitial(Action<bool>? closeCallback)
        {
            if (_crossPromoAdsView == null) { closeCallback?.Invoke(false); return; }
            _crossPromoAdsView.ShowRewardedInterstitial(closeCallback);
        }

        public void ShowInterstitial(Action? closeCallback)
        {
            if (_crossPromoAdsView == null) { closeCallback?.Invoke(); return; }
            _crossPromoAdsView.ShowInterstitial(closeCallback);
        }

        /// <summary>
        /// Answers immediately even when a view exists, letting the caller's flow continue as if
        /// the ad had closed.
        /// </summary>
        public void ShowAppOpen(Action? closeCallback) => closeCallback?.Invoke();
        public void ShowBanner() => _crossPromoAdsView?.ShowBanner();
        public void HideBanner() => _crossPromoAdsView?.HideBanner();
        public Vector2 GetBannerSize() => _crossPromoAdsView?.GetBannerSize() ?? Vector2.Zero;
        // neither fallback shows app-open ads
        public bool AppOpen_IsPaused { get => false; set { } }
        /// <summary>
        /// False for all types until Init has supplied a list.
        /// </summary>
        public bool IsReadyForShow(AdsType adsType) => _initedAdsTypes != null && adsType.IsOneOf(_initedAdsTypes);
        public bool IsExecutionNow(AdsType adsType) => _crossPromoAdsView != null && _crossPromoAdsView.IsWindowActive(adsType);
    }
}
