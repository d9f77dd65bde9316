using Engine;
using Engine.DI;
using ToviSubmodules.ToviAds.AdsService.Implementations;
using ToviSubmodules.ToviCommon.AdsService.Implementations.BackFill;
using ToviSubmodules.ToviCommon.ExternalCmds;
using ToviSubmodules.ToviCommon.StoreImplementations.Stores;

namespace ToviSubmodules.ToviCommon.AdsService
{
    /// <summary>Builds (but does not initialize) the adapters of the target store.</summary>
    internal class AdsImplementationsSetBuilder
    {
        // The scene's cross-promotion view, as the ads service's template holds it (checked when the fallback is made).
        Component? _crossPromoAdsView;
        List<IAdsImplementation> _implementations = new();
        readonly Dictionary<StoreId, Action> _storeBuilder = new();
        IExternalCmdsService? _externalCmdsService;
        DiContainer? _diContainer;

        public IExternalCmdsService? ExternalCmdsService => _externalCmdsService;

        public List<IAdsImplementation> Build(Component? crossPromoAdsView, DiContainer container)
        {
            _diContainer = container;
            // Asking makes the bridge (registered to be made on first request).
            _externalCmdsService = container.TryResolve<IExternalCmdsService>();
            _crossPromoAdsView = crossPromoAdsView;
            _implementations = new List<IAdsImplementation>();

            if (_storeBuilder.Count == 0)
            {
                _storeBuilder[StoreId.STORE_GOOGLEPLAY] = GooglePlayStore;
                _storeBuilder[StoreId.STORE_APPSTORE] = AppStore;
                _storeBuilder[StoreId.STORE_AMAZON] = AmazonStore;
                _storeBuilder[StoreId.STORE_HUAWEI] = HuaweiStore;
                _storeBuilder[StoreId.STORE_YANDEX] = YandexStore;
                _storeBuilder[StoreId.STORE_CRAZY] = CrazyGamesStore;
                _storeBuilder[StoreId.STORE_PIX] = GamePixStore;
                _storeBuilder[StoreId.STORE_DISTRIBUTION] = GameDistributionStore;
            }

            if (_storeBuilder.TryGetValue(TargetStore.StoreId, out var fill)) fill();
            else Log.Error("AdsService: no adapter set for the target store " + TargetStore.StoreId + "; no ads will be served.");
            return _implementations;
        }

        void GooglePlayStore()
        {
            _implementations.AddRange(AdsImplementations.Create(_diContainer!));
            _implementations.Add(BackFillImplementation.Over(_crossPromoAdsView));
        }

        void AppStore() { }
        void AmazonStore() { }
        void HuaweiStore() { }
        void YandexStore() { }
        void CrazyGamesStore() { }
        void GamePixStore() { }
        void GameDistributionStore() { }

        /// <summary>For scenes run in the scene editor: the fallback alone. Not in the store map.</summary>
        void Editor() => _implementations.Add(BackFillImplementation.Over(_crossPromoAdsView));
    }
}
