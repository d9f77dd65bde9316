using System.Numerics;
using Engine;
using Tovi_common.AdsService;
using Tovi_common.General.Extentions;
using ToviSubmodules.ToviCommon.AdsService.Implementations.CrossPromo;

namespace ToviSubmodules.ToviCommon.AdsService.Implementations.BackFill
{
    /// <summary>
    /// The fallback adapter: every request goes to the scene's cross-promotion view. Ready for every
    /// format it was initialised with, from the moment of Init; nothing is downloaded.
    /// </summary>
    public class BackFillImplementation : IAdsImplementation
    {
        readonly CrossPromoAdsView? _crossPromoAdsView;
        List<AdsType>? _initedAdsTypes;
        readonly CrossPromoLocalizator _localizator = new();

        public BackFillImplementation(CrossPromoAdsView? crossPromoAdsView)
        {
            _crossPromoAdsView = crossPromoAdsView;
            if (crossPromoAdsView == null) Log.Error("BackFill - no cross-promotion view: nothing will be shown");
        }

        public string ImplId => "BackFill";
        public string Description => "";
        public string PriorityId => "backfill";

        public void Init(List<AdsType> adsTypes)
        {
            _initedAdsTypes = adsTypes;
            _crossPromoAdsView?.Init();
            Log.Info("CrossPromo lang - " + _localizator.CurrentLangCode);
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
        public bool AppOpen_IsPaused { set { } }
        public bool IsReadyForShow(AdsType adsType) => _initedAdsTypes != null && adsType.IsOneOf(_initedAdsTypes);
        public bool IsExecutionNow(AdsType adsType) => _crossPromoAdsView != null && _crossPromoAdsView.IsWindowActive(adsType);
    }
}

namespace ToviSubmodules.ToviCommon.AdsService.Implementations.CrossPromo
{
    /// <summary>The same fallback under other identifiers; no store's adapter set uses it.</summary>
    public class CrossPromoImplementation : IAdsImplementation
    {
        readonly CrossPromoAdsView? _crossPromoAdsView;
        List<AdsType>? _initedAdsTypes;

        public CrossPromoImplementation(CrossPromoAdsView? crossPromoAdsView) { _crossPromoAdsView = crossPromoAdsView; }

        // Kept for subscribers written against other adapters; this adapter shows no app-open ads, so nothing raises them.
        readonly List<Action> _onBeforeShow = new();
        readonly List<Action> _onAfterClose = new();
        public event Action AppOpen_OnBeforeShow { add => _onBeforeShow.Add(value); remove => _onBeforeShow.Remove(value); }
        public event Action AppOpen_OnAfterClose { add => _onAfterClose.Add(value); remove => _onAfterClose.Remove(value); }

        public string ImplId => "CrossPromo";
        public string Description => "Not supported";
        public string PriorityId => "crosspromo";
        public bool AppOpen_IsPaused { get => false; set { } }

        public void Init(List<AdsType> adsTypes)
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
        public bool IsReadyForShow(AdsType adsType) => _initedAdsTypes != null && adsType.IsOneOf(_initedAdsTypes);
        public bool IsExecutionNow(AdsType adsType) => _crossPromoAdsView != null && _crossPromoAdsView.IsWindowActive(adsType);

        public void Dispose() { }
    }
}

namespace ToviSubmodules.ToviCommon.AdsService
{
    public partial class AdsImplementationsSetBuilder
    {
        partial void AddBackFill(Component? crossPromoAdsView, List<IAdsImplementation> into)
        {
            var view = crossPromoAdsView as CrossPromoAdsView;
            if (crossPromoAdsView != null && view == null)
                Log.Error("AdsService: the configured cross-promotion view is a " + crossPromoAdsView.GetType().Name + ", not a CrossPromoAdsView");
            into.Add(new Implementations.BackFill.BackFillImplementation(view));
        }
    }
}
