/*
 * Answers ad requests at once with nothing shown: a reward closes as not earned and an
 * interstitial simply closes. Pause and Resume log the format, as in "Pause Banner", and leave the
 * suspender out.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Tovi_common.AdsService;

namespace TestKit;

/// <summary>An ads service that only records what the promotion code asks of it.</summary>
internal sealed class FakeAdsService : IAdsService
{
    public event Action? OnBannerStateUpdated;
    public Vector2 BannerSize;
    public readonly List<string> Calls = new();

    public void RaiseBannerChanged(Vector2 size)
    {
        // Stored before the event, so a handler that calls GetBannerSize already gets the new
        // size.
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
