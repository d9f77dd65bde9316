using System.Numerics;
using Engine;
using Engine.Content;
using Engine.DI;
using Engine.Services;
using Engine.UI;
using Tovi_common.AdsService;

namespace Game.Tests;

/// <summary>Ads double: rewards granted or refused, ready after a delay; counts requests.</summary>
public sealed class AdsDouble : IAdsService
{
    public bool GrantReward;
    /// <summary>Game-clock seconds after which a rewarded ad reports ready; null never.</summary>
    public float? ReadyAfter;
    public float ReadySince = float.NaN;
    public int Interstitials, Rewards, BannerRequests, ReadyQueries;

    public event Action? OnBannerStateUpdated { add { } remove { } }
    public void ShowReward(Action<bool>? closeCallback) { Rewards++; closeCallback?.Invoke(GrantReward); }
    public void ShowInterstitial(Action? closeCallback) { Interstitials++; closeCallback?.Invoke(); }
    public void ShowBanners() => BannerRequests++;
    public Vector2 GetBannerSize() => Vector2.Zero;
    public void Pause(AdsType adsType, object suspender) { }
    public void Resume(AdsType adsType, object suspender) { }
    public bool IsReadyForShow_RealAd(AdsType adsType)
    {
        ReadyQueries++;
        if (ReadyAfter is not float after) return false;
        if (float.IsNaN(ReadySince)) ReadySince = Time.time;
        return Time.time - ReadySince >= after;
    }
}

/// <summary>Binds the test's ads double ahead of the scene's own installer.</summary>
public sealed class TestAdsInstaller : SceneInstaller
{
    public static AdsDouble? Next;
    public override void InstallBindings(DiContainer container) =>
        container.Bind<IAdsService>().FromInstance(Next ?? new AdsDouble());
}

/// <summary>The real play scene on a headless host, played through the interface by object name.</summary>
public sealed class PlayScene : IDisposable
{
    public EngineHost Host { get; }
    public AdsDouble Ads { get; }

    public PlayScene(IPreferenceStore prefs, AdsDouble? ads = null, int width = 720, int height = 1280, bool draw = false, DeviceInfo? device = null, Engine.Platform.IRenderBackend? renderer = null, string? contentRoot = null)
    {
        Ads = ads ?? new AdsDouble();
        device ??= new DeviceInfo();
        device.screenWidth = width;
        device.screenHeight = height;
        var backends = draw || renderer != null ? Engine.Platform.HeadlessBackend.Create(device, renderer ?? new Engine.Platform.SkiaRenderBackend()) : null;
        Host = new EngineHost(new HostOptions { Prefs = prefs, Device = device, Backends = backends, ContentRoot = contentRoot ?? ContentLocator.Find() });
        var roots = SceneLoader.LoadSceneResource("scenes/Play", Host.Resources);
        Host.NewScene("scenes/Play");
        // the test's ads double stands in for the framework's composition root
        foreach (var r in roots)
            foreach (var boot in r.GetComponentsInChildren<TestAds.Core.BootStrapInstaller>(includeInactive: true))
                SceneObject.Destroy(boot);
        var installer = new SceneObject("TestInstaller");
        TestAdsInstaller.Next = Ads;
        installer.AddComponent<TestAdsInstaller>();
        roots.Insert(0, installer);
        SceneStarter.Start(Host, roots);
        Host.RunFrames(2);
    }

    public GameDressUp Game => Host.Scene.FindComponent<GameDressUp>()!;
    public Doll? Doll => Game.doll;
    public IPreferenceStore Prefs => Host.Prefs;

    public SceneObject Find(string name) => SceneObject.Find(name) ?? throw new InvalidOperationException("No object named " + name);

    public Vector2 ScreenCenterOf(string name)
    {
        var o = Find(name);
        Assert.True(UiLocator.TryGetScreenCenter(o, out var p), name + " has no place on screen");
        return p;
    }

    /// <summary>Presses and releases the mouse over a named interface object, as a player would.</summary>
    public void Tap(string name)
    {
        Assert.True(Find(name).activeInHierarchy, name + " is not shown");
        TapAt(ScreenCenterOf(name));
    }

    public void TapAt(Vector2 p) => Host.TapAt(p);

    /// <summary>Taps a world point of the character (through the controller's camera).</summary>
    public void TapWorld(Vector3 world)
    {
        Host.RunFrames(30); // let any camera ease land
        var s = Game.camera!.WorldToScreenPoint(world);
        TapAt(new Vector2(s.X, s.Y));
    }

    public void SelectGroup(int index) => Tap("BtnItemGroup" + index);
    public void TapItem(int index) => Tap("BtnItem" + index);

    public List<string> WornIds() =>
        Doll == null ? new() : Doll.displayedItems.Where(p => p.Value.IsAlive()).Select(p => p.Key.itemId).ToList();

    public List<string> SavedIds() => RestoringDollState.Inst.LoadEquipped().Select(i => i.ToString()).ToList();

    public int IndexOfItem(string itemName) => Array.FindIndex(Game.itemsInSelectedGroup, i => i.name == itemName);

    public void Dispose() => Host.Dispose();
}
