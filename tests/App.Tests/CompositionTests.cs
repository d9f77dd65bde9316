/*
 * Checks how the installer wires the application and in which order its services come to life.
 * Most tests write a small scene to a temporary file and load it, and SceneStarter then builds the
 * container before the first frame is stepped. One test runs the stages by hand instead:
 * InstallBindings only registers, ResolveNonLazy creates, and InitializeAll starts the services.
 * The probe component sits in the scene as the game would and records what it finds in its own
 * Start.
 */
using Engine;
using Engine.Content;
using Engine.DI;
using TestAds.Core;
using Tovi_common.AdsService;
using ToviSubmodules.ToviCommon.AdsService;
using ToviSubmodules.ToviCommon.App.Provider;
using ToviSubmodules.ToviCommon.ExternalCmds;
using ToviSubmodules.ToviCommon.General.Scripts;
using ToviSubmodules.ToviCommon.Signal;

namespace App.Tests;

/// <summary>Stands in for the game's scene controller: what it sees at its first frame.</summary>
public sealed class FirstFrameProbe : Component
{
    [Inject] IAdsService? _ads = null;
    public bool SawInitedService { get; private set; }
    /// <summary>
    /// Stays at -1 until Start has run.
    /// </summary>
    public long StartFrame { get; private set; } = -1;
    public int Starts { get; private set; }

    protected override void Start()
    {
        Starts++;
        StartFrame = Time.frameCount;
        // The result is stored during Start because a later look would find the service
        // initialized whatever the order had been. The pattern is false for null, for another
        // implementation and for a service not yet initialized.
        SawInitedService = _ads is AdsService { IsInited: true };
        _ads?.ShowBanners();
    }
}

/// <summary>The composition root: registrations, start-up order and what is made when.</summary>
public sealed class CompositionTests : IDisposable
{
    readonly OfflineHttp _http = new();
    readonly AdsHost _h;
    /// <summary>
    /// The random part keeps test cases that run side by side from sharing a scene file.
    /// </summary>
    readonly string _sceneFile = Path.Combine(Path.GetTempPath(), "ads-play-" + Guid.NewGuid().ToString("N") + ".yaml");

    public CompositionTests() { _h = new AdsHost(http: _http); }

    public void Dispose()
    {
        _h.Dispose();
        // Deleting a file that does not exist does not throw, so tests that never write a scene
        // need no special case.
        File.Delete(_sceneFile);
    }

    /// <summary>The scene form the game's scene uses: an installer object with the AdsService template, and a game object.</summary>
    List<SceneObject> LoadPlayScene()
    {
        // The order of the objects matters: tests take roots[0] as the installer's object and
        // roots[1] as the game's.
        File.WriteAllText(_sceneFile, """
            objects:
              - name: Bootstrap
                components:
                  - type: BootStrapInstaller
                    _adsService: "@ads/AdsService"
              - name: Game
                components:
                  - type: FirstFrameProbe
            """);
        return SceneLoader.LoadSceneFile(_sceneFile, _h.Host.Resources);
    }

    [Fact]
    public void Ads_service_is_initialized_once_before_the_games_first_frame()
    {
        var roots = LoadPlayScene();
        var container = SceneStarter.Start(_h.Host, roots);
        var probe = roots[1].GetComponent<FirstFrameProbe>()!;
        // SceneStarter.Start has already built and initialized the services, but component Start
        // methods wait for the first step. That gap is what puts the ads service ahead of the
        // game.
        Assert.Equal(0, probe.Starts);

        _h.Step();
        Assert.Equal(1, probe.Starts);
        Assert.True(probe.SawInitedService);

        var service = container.Resolve<AdsService>();
        // The class and both interfaces must lead to one instance; separate ones would split the
        // banner and pause state.
        Assert.Same(service, container.Resolve<IAdsService>());
        Assert.Same(service, container.Resolve<IAdsDebugInfo>());
        Assert.False(service.IsBannerPaused); // the game's ShowBanners released Init's hold
        // The network adapters of the build, then the template's cross-promotion view's fallback, which shows the first banner.
        Assert.Equal(new[] { "Admob", "Kidoz", "VideoAds", "BackFill" }, service.ImplementationsToTrack.Select(i => i.ImplId).ToArray());
        Assert.True(service.IsBannerShowed);

        var deadline = DateTime.UtcNow.AddSeconds(20);
        // The download finishes in real time rather than in frames, so the loop steps and sleeps
        // for up to 20 seconds. On a timeout it simply ends and the count below fails. The 120
        // extra frames give a second, unwanted request time to appear.
        while (_http.Count == 0 && DateTime.UtcNow < deadline) { _h.Step(); Thread.Sleep(1); }
        _h.Step(120);
        Assert.Equal(1, _http.Count); // one priority download: one Init
        Assert.DoesNotContain(_h.Log.Errors, l => l.Contains("Init called more than once", StringComparison.Ordinal));
        Assert.Single(_h.Host.Scene.FindComponents<AdsService>());
    }

    [Fact]
    public void A_test_hosts_adapter_swap_sets_what_the_service_starts_with()
    {
        var roots = LoadPlayScene();
        string[]? built = null;
        var network = new FakeAdapter("Net", "net");
        var fallback = new TestKit.Fallbacks.BackFillImplementation();
        // The hook has to be set after the scene is loaded and before SceneStarter.Start, which
        // uses it. It receives the full set the build would use, and what it returns replaces that
        // set, in the same order.
        roots[0].GetComponent<BootStrapInstaller>()!.SwapAdapters = set =>
        {
            built = set.Select(i => i.ImplId).ToArray();
            return new IAdsImplementation[] { network, fallback };
        };
        var container = SceneStarter.Start(_h.Host, roots);
        _h.Step();

        Assert.Equal(new[] { "Admob", "Kidoz", "VideoAds", "BackFill" }, built);
        var service = container.Resolve<AdsService>();
        Assert.True(service.IsInited);
        Assert.Equal(new IAdsImplementation[] { network, fallback }, service.Implementations);
        Assert.Equal(1, fallback.InitCount); // a fallback starts at once
    }

    /// <summary>
    /// Splits start-up into its stages to show what each one creates. After InstallBindings nothing
    /// checked here exists yet; ResolveNonLazy makes the eager services and, through their
    /// dependencies, the others listed.
    /// </summary>
    [Fact]
    public void Services_made_on_first_request_exist_only_once_asked_for()
    {
        var roots = LoadPlayScene();
        var container = new DiContainer { Scene = _h.Host.Scene };
        var installer = roots[0].GetComponent<BootStrapInstaller>()!;
        installer.Container = container;
        installer.InstallBindings(container);

        Assert.False(container.IsMade<AdsService>());
        Assert.False(container.IsMade<IAppOpenEventDispatcher>());

        container.ResolveNonLazy();
        Assert.True(container.IsMade<IAppConfigProvider>());
        Assert.True(container.IsMade<AdsService>());
        Assert.True(container.IsMade<ISignalService>());
        Assert.True(container.IsMade<ApplicationEventService>());
        // Asked for while the ads service was made: the dispatcher by the service, the bridge by the set builder.
        Assert.True(container.IsMade<IAppOpenEventDispatcher>());
        Assert.True(container.IsMade<IExternalCmdsService>());
        // The dispatcher's Construct asks for the routine player, so it comes with it.
        Assert.True(container.IsMade<GlobalRoutinePlayer>());
        // The consent service's construction step asks for the main-thread dispatcher.
        Assert.True(container.IsMade<IMainThreadExecutor>());
        Assert.True(container.IsMade<ToviSubmodules.ToviCommon.ConsentService.ConsentService>());

        // Being made is not being started: this separate pass is what initializes the ads service.
        container.InitializeAll();
        Assert.True(container.Resolve<AdsService>().IsInited);
    }

    /// <summary>
    /// The installer is added in code instead of loaded from a scene, so its template field is
    /// never filled. The error comes while bindings are installed and names the field, not later
    /// when the service is first requested.
    /// </summary>
    [Fact]
    public void Installer_without_the_ads_service_template_says_which_field_is_missing()
    {
        var boot = new SceneObject("Bootstrap");
        var installer = boot.AddComponent<BootStrapInstaller>();
        var ex = Assert.Throws<DiException>(() => installer.InstallBindings(new DiContainer()));
        Assert.Contains("_adsService", ex.Message);
    }

    /// <summary>
    /// An exception thrown while a service is being created can arrive wrapped in another one.
    /// FindIn looks inside the wrapper for the configuration error, and returns null when there is
    /// none.
    /// </summary>
    [Fact]
    public void Configuration_error_survives_the_containers_wrapping()
    {
        var wrapped = new System.Reflection.TargetInvocationException(new AppConfigException("AppConfig/STORE_GOOGLEPLAY", "does not exist in the content folder."));
        Assert.Equal("AppConfig/STORE_GOOGLEPLAY", AppConfigException.FindIn(wrapped)?.ResourcePath);
        Assert.Null(AppConfigException.FindIn(new InvalidOperationException()));
    }
}
