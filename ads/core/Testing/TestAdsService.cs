using System.Numerics;

namespace Tovi_common.AdsService.Testing
{
    /// <summary>
    /// An <see cref="IAdsService"/> for a game's own tests: no networks, no windows; each ad closes
    /// at once (or when <see cref="Deferred"/> is set, when the test calls <see cref="CloseAd"/>)
    /// with the outcome the test chose, and every request is recorded in <see cref="Calls"/>.
    /// </summary>
    public sealed class TestAdsService : IAdsService
    {
        readonly Dictionary<AdsType, HashSet<object>> _holds = new();
        Action? _closeOpenAd;

        /// <inheritdoc/>
        public event Action? OnBannerStateUpdated;

        /// <summary>Whether a rewarded ad pays (true) or is closed early (false). True by default.</summary>
        public bool RewardEarned { get; set; } = true;

        /// <summary>The formats for which <see cref="IsReadyForShow_RealAd"/> says a network has an ad. All by default.</summary>
        public HashSet<AdsType> Ready { get; } = new() { AdsType.Banner, AdsType.Interstitial, AdsType.Reward, AdsType.RewardedInterstitial, AdsType.AppOpen };

        /// <summary>Full-screen ads stay open until <see cref="CloseAd"/>, as a player watching would keep them.</summary>
        public bool Deferred { get; set; }

        /// <summary>Every request in order: "ShowReward", "ShowInterstitial", "ShowBanners", "Pause Banner", "Resume Banner", …</summary>
        public List<string> Calls { get; } = new();

        /// <summary>The banner's size in screen pixels once <see cref="ShowBanners"/> was called; (0, 0) before.</summary>
        public Vector2 BannerSize { get; set; } = new(320, 50);

        /// <summary>The game allowed banners (and nothing holds them back).</summary>
        public bool BannerShown => _bannersAllowed && !IsPaused(AdsType.Banner);

        /// <summary>A full-screen ad is open (only with <see cref="Deferred"/>).</summary>
        public bool AdOpen => _closeOpenAd != null;

        bool _bannersAllowed;

        /// <inheritdoc/>
        public void ShowReward(Action<bool>? closeCallback)
        {
            Calls.Add("ShowReward");
            // as the real service: nothing to show (or one already open) calls back at once, without a reward
            if (IsPaused(AdsType.Reward) || !Ready.Contains(AdsType.Reward) || AdOpen) { closeCallback?.Invoke(false); return; }
            Open(() => closeCallback?.Invoke(RewardEarned));
        }

        /// <inheritdoc/>
        public void ShowInterstitial(Action? closeCallback)
        {
            Calls.Add("ShowInterstitial");
            if (IsPaused(AdsType.Interstitial) || !Ready.Contains(AdsType.Interstitial) || AdOpen) { closeCallback?.Invoke(); return; }
            Open(() => closeCallback?.Invoke());
        }

        /// <inheritdoc/>
        public void ShowBanners()
        {
            Calls.Add("ShowBanners");
            _bannersAllowed = true;
            OnBannerStateUpdated?.Invoke();
        }

        /// <inheritdoc/>
        public Vector2 GetBannerSize() => BannerShown ? BannerSize : Vector2.Zero;

        /// <inheritdoc/>
        public void Pause(AdsType adsType, object suspender)
        {
            Calls.Add("Pause " + adsType);
            if (!_holds.TryGetValue(adsType, out var set)) _holds[adsType] = set = new HashSet<object>(ReferenceEqualityComparer.Instance);
            if (set.Add(suspender) && adsType == AdsType.Banner && set.Count == 1) OnBannerStateUpdated?.Invoke();
        }

        /// <inheritdoc/>
        public void Resume(AdsType adsType, object suspender)
        {
            Calls.Add("Resume " + adsType);
            if (_holds.TryGetValue(adsType, out var set) && set.Remove(suspender) && adsType == AdsType.Banner && set.Count == 0) OnBannerStateUpdated?.Invoke();
        }

        /// <inheritdoc/>
        public bool IsReadyForShow_RealAd(AdsType adsType) => Ready.Contains(adsType) && !IsPaused(adsType);

        /// <summary>Closes the open full-screen ad (with <see cref="Deferred"/>); false when none is open.</summary>
        public bool CloseAd()
        {
            var close = _closeOpenAd;
            if (close == null) return false;
            _closeOpenAd = null;
            close();
            return true;
        }

        /// <summary>Something holds this format back.</summary>
        public bool IsPaused(AdsType adsType) => _holds.TryGetValue(adsType, out var set) && set.Count > 0;

        void Open(Action close)
        {
            if (Deferred) _closeOpenAd = close;
            else close();
        }
    }
}
