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
    public abstract class CrossPromoViewAdapter : IFallbackAdsImplementation
    {
        protected readonly CrossPromoAdsView? _crossPromoAdsView;
        List<AdsType>? _initedAdsTypes;

        protected CrossPromoViewAdapter(CrossPromoAdsView? crossPromoAdsView) { _crossPromoAdsView = crossPromoAdsView; }

        public abstract string ImplId { get; }
        public abstract string Description { get; }
        public abstract string PriorityId { get; }

        public virtual void Init(List<AdsType> adsTypes)
        {
            _initedAdsTypes = adsTypes;
            _crossPromoAdsView?.Init();
        }

        public void ShowReward(Action<bool>? closeCallback)
        {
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

        public void ShowAppOpen(Action? closeCallback) => closeCallback?.Invoke();
        public void ShowBanner() => _crossPromoAdsView?.ShowBanner();
        public void HideBanner() => _crossPromoAdsView?.HideBanner();
        public Vector2 GetBannerSize() => _crossPromoAdsView?.GetBannerSize() ?? Vector2.Zero;
        // neither fallback shows app-open ads
        public bool AppOpen_IsPaused { get => false; set { } }
        public bool IsReadyForShow(AdsType adsType) => _initedAdsTypes != null && adsType.IsOneOf(_initedAdsTypes);
        public bool IsExecutionNow(AdsType adsType) => _crossPromoAdsView != null && _crossPromoAdsView.IsWindowActive(adsType);
    }

    /// <summary>The same fallback under other identifiers; no store's adapter set uses it.</summary>
    public class CrossPromoImplementation : CrossPromoViewAdapter, IDisposable
    {
        public CrossPromoImplementation(CrossPromoAdsView? crossPromoAdsView) : base(crossPromoAdsView) { }

        // Kept for subscribers written against other adapters; this adapter shows no app-open ads, so nothing raises them.
        readonly List<Action> _onBeforeShow = new();
        readonly List<Action> _onAfterClose = new();
        public event Action AppOpen_OnBeforeShow { add => _onBeforeShow.Add(value); remove => _onBeforeShow.Remove(value); }
        public event Action AppOpen_OnAfterClose { add => _onAfterClose.Add(value); remove => _onAfterClose.Remove(value); }

        public override string ImplId => "CrossPromo";
        public override string Description => "Not supported";
        public override string PriorityId => "crosspromo";
        public void Dispose() { }
    }
}

namespace ToviSubmodules.ToviCommon.AdsService.Implementations.BackFill
{
    /// <summary>The fallback adapter of the store sets: the publisher's own apps through the cross-promotion view.</summary>
    public class BackFillImplementation : CrossPromoViewAdapter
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
