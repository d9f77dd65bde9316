using System.Numerics;
using Engine;
using Engine.Services;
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
    /// <summary>Keeps each rewarded answer in <see cref="Held"/> instead of giving it at once (an ad still on screen).</summary>
    public bool HoldRewards;
    public Action<bool>? Held;
    /// <summary>Every answer held, in the order asked.</summary>
    public readonly List<Action<bool>?> AllHeld = new();
    public void ShowReward(Action<bool>? closeCallback)
    {
        Rewards++;
        if (HoldRewards) { Held = closeCallback; AllHeld.Add(closeCallback); }
        else closeCallback?.Invoke(GrantReward);
    }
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

/// <summary>The real play scene on a headless host, with the test's ads double in place of the framework's ads service, played through the interface by object name.</summary>
public sealed class PlayScene : PlaySceneHost
{
    public AdsDouble Ads { get; }

    public PlayScene(IPreferenceStore prefs, AdsDouble? ads = null, int width = 720, int height = 1280, bool draw = false, DeviceInfo? device = null, Engine.Platform.IRenderBackend? renderer = null, string? contentRoot = null)
        : this(prefs, ads ?? new AdsDouble(), width, height, draw || renderer != null ? renderer ?? new Engine.Platform.OnDemandRenderBackend() : null, device, contentRoot)
    {
    }

    PlayScene(IPreferenceStore prefs, AdsDouble ads, int width, int height, Engine.Platform.IRenderBackend? renderer, DeviceInfo? device, string? contentRoot)
        : base(Options(prefs: prefs, device: device, width: width, height: height, renderer: renderer, contentRoot: contentRoot), ads: ads, frames: 2)
    {
        Ads = ads;
    }

    public GameDressUp Game => Host.Scene.FindComponent<GameDressUp>()!;
    public Doll? Doll => Game.doll;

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
}
