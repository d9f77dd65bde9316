using Engine;
using Engine.DI;
using Tovi_common.AdsService;
using ToviSubmodules.ToviCommon.General.Installers;

namespace TestAds.Core
{
    /// <summary>
    /// The scene's entry point to the monetization framework: registers its services and, once the
    /// container has made them, starts the ads service before any scene component runs its first frame.
    /// </summary>
    public class BootStrapInstaller : SceneInstaller, IInitializable
    {
        [SerializeField] SceneObject? _adsService;
        [SerializeField] SceneObject? _cheatService;

        /// <summary>The formats the ads service is started with: app-open, banner, interstitial and rewarded ads.</summary>
        public static readonly AdsType[] INIT_ADS_TYPES = { AdsType.AppOpen, AdsType.Banner, AdsType.Interstitial, AdsType.Reward };

        DiContainer? _container;

        /// <summary>The object template carrying the ads service and the cross-promotion view (the scene's <c>_adsService</c>).</summary>
        public SceneObject? AdsServiceTemplate { get => _adsService; set => _adsService = value; }

        /// <summary>The object template carrying the developer tool layer (the scene's <c>_cheatService</c>).</summary>
        public SceneObject? CheatServiceTemplate { get => _cheatService; set => _cheatService = value; }

        /// <summary>
        /// Set before the scene starts to register this ads service in place of the framework's, for
        /// example a <see cref="Tovi_common.AdsService.Testing.TestAdsService"/> in a game's own scene tests.
        /// No network is started then.
        /// </summary>
        public IAdsService? AdsServiceInPlace { get; set; }

        /// <summary>Set by a test host before the scene starts: the adapter set the ads service starts with, made from the one the build carries.</summary>
        internal Func<IReadOnlyList<IAdsImplementation>, IEnumerable<IAdsImplementation>>? SwapAdapters { get; set; }

        /// <summary>Set before the scene starts by a game with bindings to the vendors' SDKs; the local stand-ins otherwise.</summary>
        public NetworkSdks? NetworkSdks { get; set; }

        /// <summary>Registers the framework's services; called by the container when the scene starts.</summary>
        public override void InstallBindings(DiContainer container)
        {
            _container = container;
            // Under its own type only: the container runs the initialization step of every made
            // instance, and leaving IInitializable unclaimed lets other services implement it too.
            container.Bind<BootStrapInstaller>().FromInstance(this).AsSingle();
            MonetizationInstaller.Install(container, _adsService, _cheatService, adsInPlace: AdsServiceInPlace, networkSdks: NetworkSdks);
        }

        /// <summary>Starts the ads service once every service is made, before the first frame of any scene component.</summary>
        public void Initialize()
        {
            var container = _container ?? Container ?? throw new DiException("BootStrapInstaller.Initialize before InstallBindings.");
            if (AdsServiceInPlace != null) return;
            var ads = container.Resolve<ToviSubmodules.ToviCommon.AdsService.AdsService>();
            if (SwapAdapters != null) ads.ReplaceImplementations(SwapAdapters(ads.Implementations));
            ads.Init(new List<AdsType>(INIT_ADS_TYPES));
        }
    }
}
