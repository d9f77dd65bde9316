using System.Numerics;
using Engine;
using Tovi_common.AdsService;

namespace DressUp.Desktop.Soak;

/// <summary>
/// Stands between the game (and the soak's player) and the ads service: every show request and
/// every answer to it is told to the checker, which judges them against what the stand-ins did.
/// The requests go on to the real service unchanged.
/// </summary>
public sealed class WatchedAdsService : IAdsService
{
    readonly IAdsService _inner;
    readonly SoakChecker _checker;
    readonly string _caller;

    public WatchedAdsService(IAdsService inner, SoakChecker checker, string caller)
    {
        _inner = inner;
        _checker = checker;
        _caller = caller;
    }

    public IAdsService Inner => _inner;

    public event Action OnBannerStateUpdated
    {
        add => _inner.OnBannerStateUpdated += value;
        remove => _inner.OnBannerStateUpdated -= value;
    }

    public void ShowReward(Action<bool>? closeCallback)
    {
        var call = _checker.Asking(AdsType.Reward, _caller);
        try { _inner.ShowReward(r => _checker.Answered(call, r, () => closeCallback?.Invoke(r))); }
        finally { _checker.Asked(call); }
    }

    public void ShowInterstitial(Action? closeCallback)
    {
        var call = _checker.Asking(AdsType.Interstitial, _caller);
        try { _inner.ShowInterstitial(() => _checker.Answered(call, null, closeCallback)); }
        finally { _checker.Asked(call); }
    }

    public void ShowBanners() => _inner.ShowBanners();
    public Vector2 GetBannerSize() => _inner.GetBannerSize();
    public void Pause(AdsType adsType, object suspender) => _inner.Pause(adsType, suspender);
    public void Resume(AdsType adsType, object suspender) => _inner.Resume(adsType, suspender);
    public bool IsReadyForShow_RealAd(AdsType adsType) => _inner.IsReadyForShow_RealAd(adsType);

    /// <summary>Puts a watcher in front of every game component's ads service (those made since the last look too).</summary>
    public static void WatchGame(Scene scene, SoakChecker checker)
    {
        foreach (var c in scene.FindComponents<Component>(includeInactive: true))
        {
            var type = c.GetType();
            if (type.Assembly != typeof(LoadingReward).Assembly) continue;
            var field = type.GetField("_adsService");
            if (field == null || field.FieldType != typeof(IAdsService)) continue;
            if (field.GetValue(c) is IAdsService real and not WatchedAdsService)
                field.SetValue(c, new WatchedAdsService(real, checker, "game " + type.Name));
        }
    }
}
