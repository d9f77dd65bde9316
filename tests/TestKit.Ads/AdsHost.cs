using Engine;
using Engine.DI;
using Engine.Services;
using Tovi_common.AdsService;
using ToviSubmodules.ToviCommon.AdsService;
using ToviSubmodules.ToviCommon.App;
using ToviSubmodules.ToviCommon.App.Provider;
using ToviSubmodules.ToviCommon.General.Installers;
using ToviSubmodules.ToviCommon.StoreImplementations.Stores;

namespace TestKit;

/// <summary>A headless host on the stepped clock (1/60 s per frame) with its own data folder.</summary>
internal sealed class AdsHost : HeadlessHost
{
    /// <summary><paramref name="dataDir"/>: a data folder the test keeps (for a restart); by default one of its own, removed at the end.</summary>
    public AdsHost(DeviceInfo? device = null, HttpMessageHandler? http = null, string? contentRoot = null, string? dataDir = null)
        : base(Options(device: device, http: http, contentRoot: contentRoot, dataDir: dataDir))
    {
    }

    /// <summary>A store entry with the test's settings, under the target store.</summary>
    public static AppConfig Config(Action<MobileStoreConfig>? setup = null, string? server = null)
    {
        var store = new MobileStoreConfig();
        setup?.Invoke(store);
        return new AppConfig
        {
            AppId = "com.studio.dressup",
            RemotePriorityServer = server,
            MobileStoreConfigs = new() { [TargetStore.StoreId] = store },
        };
    }

    /// <summary>
    /// Registers the monetization services through the real installer, over the test's configuration
    /// and an empty AdsService template, and makes the ads service with the given adapters in place
    /// of the networks the build carries.
    /// </summary>
    public AdsService StartAdsService(AppConfig config, params IAdsImplementation[] adapters)
    {
        var container = new DiContainer { Scene = Host.Scene };
        var template = new SceneObject("AdsService");
        template.AddComponent<AdsService>();
        MonetizationInstaller.Install(container, template, cheatService: null, appConfig: AppConfigProvider.FromConfig(config), networkSdks: Sdks);
        Container = container;
        var service = container.Resolve<AdsService>();
        service.ReplaceImplementations(adapters);
        return service;
    }

    public DiContainer? Container { get; private set; }

    /// <summary>The SDKs the networks' adapters get from the container (the stand-ins when unset); set before <see cref="StartAdsService"/>.</summary>
    public NetworkSdks? Sdks { get; set; }

    public static readonly List<AdsType> InitTypes = new() { AdsType.AppOpen, AdsType.Banner, AdsType.Interstitial, AdsType.Reward };
}
