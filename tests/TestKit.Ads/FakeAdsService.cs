using System.Numerics;
using Engine;
using Engine.UI;
using Tovi_common.AdsService;

namespace Promo.Tests;

/// <summary>An ads service that only records what the promotion code asks of it.</summary>
sealed class FakeAdsService : IAdsService
{
    public event Action? OnBannerStateUpdated;
    public Vector2 BannerSize;
    public readonly List<string> Calls = new();

    public void RaiseBannerChanged(Vector2 size)
    {
        BannerSize = size;
        OnBannerStateUpdated?.Invoke();
    }

    public int Subscribers => OnBannerStateUpdated?.GetInvocationList().Length ?? 0;

    public void ShowReward(Action<bool>? closeCallback) => closeCallback?.Invoke(false);
    public void ShowInterstitial(Action? closeCallback) => closeCallback?.Invoke();
    public void ShowBanners() { }
    public Vector2 GetBannerSize() => BannerSize;
    public void Pause(AdsType adsType, object suspender) => Calls.Add("Pause " + adsType);
    public void Resume(AdsType adsType, object suspender) => Calls.Add("Resume " + adsType);
    public bool IsReadyForShow_RealAd(AdsType adsType) => false;
}

static class Ui
{
    /// <summary>A detached canvas scaled against 1080 × 1920 (matched on height unless told).</summary>
    public static SceneObject Canvas(string name = "Canvas", float match = 1f, ScreenMatchMode mode = ScreenMatchMode.MatchWidthOrHeight)
    {
        var o = new SceneObject(name);
        RectTransform.Ensure(o);
        o.AddComponent<Canvas>();
        var s = o.AddComponent<CanvasScaler>();
        s.uiScaleMode = ScaleMode.ScaleWithScreenSize;
        s.referenceResolution = new Vector2(1080, 1920);
        s.screenMatchMode = mode;
        s.matchWidthOrHeight = match;
        return o;
    }

    public static RectTransform Child(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 anchored, Vector2 size)
    {
        var o = new SceneObject(name);
        var rt = RectTransform.Ensure(o);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.anchoredPosition = anchored;
        rt.sizeDelta = size;
        o.transform.SetParent(parent.transform, false);
        return rt;
    }
}
