using System.Collections;
using System.Numerics;
using Engine;
using Engine.DI;
using Engine.Services;
using Tovi_common.AdsService;
using Tovi_common.General.Extentions;
using ToviSubmodules.ToviCommon.App;
using ToviSubmodules.ToviCommon.App.Provider;
using ToviSubmodules.ToviCommon.General.Scripts;
using ToviSubmodules.ToviCommon.StoreImplementations.Stores;

namespace ToviSubmodules.ToviCommon.AdsService.Implementations.Kidoz
{
    /// <summary>
    /// The Kidoz network: waits for a network, starts the SDK once per host, then starts its format
    /// scripts. A failed start ends the network's part in the run.
    /// </summary>
    internal class KidozImplementation : StandaloneNetworkImplementation, IAdsImplementation, IAdsCloseWatch
    {
        // the SDK version the build carries
        public const string SDK_VERSION = "8.9.7";

        readonly IKidozSdk _sdk;
        readonly KidozBanner _banner;
        readonly KidozInterstitial _interstitial;
        readonly KidozReward _reward;
        readonly MobileStoreConfig _mobileStoreConfig;
        Action? _onFinish;

        // The SDK starts once per host (the game has one).
        static readonly NetworkStart s_start = new("Kidoz");

        public KidozImplementation(DiContainer container) : base(container)
        {
            _sdk = container.Resolve<IKidozSdk>();
            _banner = new KidozBanner(AdsType.Banner, _sdk);
            _interstitial = new KidozInterstitial(AdsType.Interstitial, _sdk);
            _reward = new KidozReward(AdsType.Reward, _sdk);
            _mobileStoreConfig = TargetEntry(_appConfig);
        }

        /// <summary>The target store's entry; defaults (no ids) when the configuration lacks it (said once, by the adapter, not again by each script).</summary>
        internal static MobileStoreConfig TargetEntry(AppConfig appConfig, bool quiet = false)
        {
            var entry = appConfig.TargetStoreConfig;
            if (entry != null) return entry;
            if (!quiet) Log.Error("Kidoz: the configuration has no " + TargetStore.StoreId + " entry; using the defaults.");
            return new MobileStoreConfig();
        }

        public static InitState State => s_start.State;

        public string ImplId => "Kidoz";
        public string Description => "Standalone " + SDK_VERSION;
        public string PriorityId => "kidoz_standalone";

        internal KidozInterstitial Interstitial => _interstitial;
        internal KidozReward Reward => _reward;
        internal KidozBanner Banner => _banner;

        protected override string NetworkName => "Kidoz";
        protected override BaseAdScript[] AllScripts => new BaseAdScript[] { _interstitial, _reward, _banner };
        protected override void StartSdk(Action? onFinish) => InitKidoz(onFinish);

        public void InitKidoz(Action? onFinish)
        {
            if (!s_start.TryBegin()) return;
            _onFinish = onFinish;
            _sdk.InitSuccess += OnInitSucces;
            _sdk.InitError += OnInitError;
            // The token is a credential: it goes to the SDK and nowhere else.
            _sdk.Init(_mobileStoreConfig.Kidoz_publisherId ?? "", _mobileStoreConfig.Kidoz_securityToken ?? "");
        }

        public void OnInitSucces(string value) => OnMainThread(() => InitSuccessOnMain(value));

        void InitSuccessOnMain(string value)
        {
            if (s_start.State == InitState.Finished)
            {
                // A repeated report would subscribe every script's handlers again and deliver each close
                // (and each reward) twice; the scripts are started once.
                Log.Info("Kidoz initialization complete again ('" + (value ?? "") + "'); already started, ignored.");
                return;
            }
            if (!s_start.TryFinish()) return;
            Log.Info("Kidoz initialization complete. ('" + (value ?? "") + "')");
            _onFinish?.Invoke();
        }

        public void OnInitError(string message) => OnMainThread(() =>
            // the SDK's own text may echo what it was given: the token never reaches the log
            Log.Info("Kidoz Initialization Failed: " + SecretText.Mask(message, _mobileStoreConfig.Kidoz_securityToken)));

        public void ShowInterstitial(Action? closeCallback) => _interstitial.Show(closeCallback);
        public void ShowReward(Action<bool>? closeCallback) => _reward.Show(closeCallback);

        public void ShowBanner() => _banner.Show();
        public void HideBanner() => _banner.Hide();
        public Vector2 GetBannerSize() => _banner.GetBannerSize();
    }
}
