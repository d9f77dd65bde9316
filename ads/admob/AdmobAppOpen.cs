/*
 * Keeps an app-open ad loaded through the inherited full-screen cycle and turns a return to the
 * foreground into a request to show it. SDK state reports are moved to the main thread and reach
 * OnAppStateChanged, which raises OnAppOpenRequest if showing is not paused and an ad is ready.
 * The event shows nothing itself: AdmobImplementation passes it to the dispatcher, and the ad
 * appears when Show is called. Init must run first, since it stores the configuration, starts
 * loading and subscribes to the SDK.
 */
using Engine;
using Tovi_common.AdsService;
using ToviSubmodules.ToviCommon.App;

namespace ToviSubmodules.ToviCommon.AdsService.Implementations.Admob
{
    /// <summary>App-open format: asks to be shown when the application comes back to the foreground.</summary>
    internal class AdmobAppOpen : AdmobNoRewardScript
    {
        IAdmobAd? _appOpenAd;
        /// <summary>
        /// Holds back only the foreground request; loading goes on and a direct Show is not
        /// blocked.
        /// </summary>
        bool _isPaused;
        readonly Action<AdmobAppState> _appStateFromSdk;

        public event Action? OnAppOpenRequest;

        public AdmobAppOpen(IAdmobSdk sdk) : base(AdsType.AppOpen, sdk)
        {
            _appStateFromSdk = state => CallInMainThread(() => OnAppStateChanged(state));
        }

        public bool IsPaused { set => _isPaused = value; }

        protected override string Name => "Admob - AppOpen";
        protected override IAdmobAd? HeldAd { get => _appOpenAd; set => _appOpenAd = value; }
        protected override string? AdUnitId => _mobileStoreConfig?.Admob_idAppopen;

        protected override void LoadFromSdk(string? adUnitId, AdmobAdRequest? request, Action<IAdmobAd?, AdmobError?> answer) =>
            _sdk.LoadAppOpen(adUnitId, _mobileStoreConfig?.Admob_appOpenOrientation ?? Engine.Services.ScreenOrientation.Portrait, request, answer);

        public override void Init(Component routinePlayer, IMainThreadExecutor mainThreadExecutor, AppConfig appConfig)
        {
            _mobileStoreConfig = StoreConfigOf(appConfig);
            // With the format switched off nothing is loaded or subscribed, so HeldAd stays null
            // and IsReadyToShow stays false.
            if (_mobileStoreConfig == null || !_mobileStoreConfig.Admob_useAppOpen) return;
            base.Init(routinePlayer, mainThreadExecutor, appConfig);
            _sdk.AppStateChanged += _appStateFromSdk;
        }

        public void OnAppStateChanged(AdmobAppState state)
        {
            var name = state.ToString();
            if (state == AdmobAppState.Foreground)
            {
                if (_isPaused) ScriptLog(string.Format("App State is '{0}' - PAUSED!", name));
                else if (IsReadyToShow())
                {
                    ScriptLog(string.Format("App State is '{0}' - SHOW!", name));
                    RequestShow();
                }
                else ScriptLog(string.Format("App State is '{0}' - NOT LOADED!", name));
            }
            else ScriptLog(string.Format("App State is '{0}' - no actions", name));
        }

        public void RequestShow() => OnAppOpenRequest?.Invoke();
    }
}
