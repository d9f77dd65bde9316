using Engine;
using Engine.DI;
using ToviSubmodules.ToviCommon.AdsService;
using ToviSubmodules.ToviCommon.App.Provider;
using ToviSubmodules.ToviCommon.ExternalCmds;
using ToviSubmodules.ToviCommon.General.Scripts;
using ToviSubmodules.ToviCommon.Signal;

namespace ToviSubmodules.ToviCommon.General.Installers
{
    /// <summary>
    /// Registers the monetization services as single instances, in the order their start-up needs.
    /// </summary>
    internal static class MonetizationInstaller
    {
        /// <param name="appConfig">The configuration to use in place of the built-in resource (a test host's own settings).</param>
        /// <param name="adsInPlace">An ads service to register in place of the framework's (a test host's double); the networks are then not made.</param>
        /// <param name="networkSdks">The SDKs the network adapters talk to; the local stand-ins when none are given.</param>
        public static void Install(DiContainer container, SceneObject? adsService, SceneObject? cheatService, AppConfigProvider? appConfig = null,
            Tovi_common.AdsService.IAdsService? adsInPlace = null, NetworkSdks? networkSdks = null)
        {
            if (adsService == null)
                throw new DiException("MonetizationInstaller: no AdsService template is set (field _adsService of BootStrapInstaller).");

            if (appConfig != null) container.BindInterfacesAndSelfTo<AppConfigProvider>().FromInstance(appConfig).AsSingle().NonLazy();
            else container.BindInterfacesAndSelfTo<AppConfigProvider>().FromNew().AsSingle().NonLazy();
            if (adsInPlace != null) container.Bind<Tovi_common.AdsService.IAdsService>().FromInstance(adsInPlace);
            else container.BindInterfacesAndSelfTo<AdsService.AdsService>().FromComponentInNewCopy(adsService).AsSingle().NonLazy();
            container.BindInterfacesAndSelfTo<ConsentService.ConsentService>().FromNew().AsSingle().NonLazy();
            // Registered only when the scene supplies the developer-tool template.
            if (cheatService != null) container.Bind<Tovi_common.Cheats.CheatService>().FromComponentInNewCopy(cheatService).AsSingle().NonLazy();
            container.Bind<IAppOpenEventDispatcher>().To<AppOpenEventDispatcher>().FromNew().AsSingle();
            container.Bind<ApplicationEventService>().FromNewComponentOnNewSceneObject().AsSingle().NonLazy();
            container.Bind<GlobalRoutinePlayer>().FromNewComponentOnNewSceneObject().AsSingle();
            container.Bind<IMainThreadExecutor>().To<MainThreadDispatcher>().FromNewComponentOnNewSceneObject().AsSingle();
            container.Bind<IExternalCmdsService>().To<ExternalCmdsService>().FromNewComponentOnNewSceneObject().AsSingle();
            container.Bind<ISignalService>().To<SignalService>().FromNew().AsSingle().NonLazy();
            (networkSdks ?? NetworkSdks.StandIns()).BindTo(container);
        }
    }
}
