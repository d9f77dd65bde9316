using Engine;
using Engine.DI;
using Tovi_common.General.Extentions;
using ToviSubmodules.ToviCommon.ConsentService.Implementations.Admob;
using ToviSubmodules.ToviCommon.General.Scripts;

namespace ToviSubmodules.ToviCommon.ConsentService
{
    /// <summary>What the game needs to know about the user's consent to personalised ads.</summary>
    internal interface IConsentService
    {
        /// <summary>Raised (on the main thread) when the consent status may have changed.</summary>
        event Action OnUpdate;
        bool IsNeedForThisStore { get; }
        bool IsNeedRevokeButton { get; }
        void Revoke();
    }

    /// <summary>The developer panel's way to the consent mechanism itself.</summary>
    internal interface IConsentServiceDebug
    {
        IConsentImplementation? Implementation { get; }
    }

    /// <summary>One consent mechanism.</summary>
    internal interface IConsentImplementation
    {
        event Action OnUpdateStatus;
        bool IsNeedRevokeButton { get; }
        void Init(IMainThreadExecutor mainThreadExecutor, Component routinePlayer);
        void Revoke();
        string DebugStatus { get; }
        void DebugReset();
        void DebugUpdate();
        void DebugLoadForm();
        void DebugShowForm();
    }

    /// <summary>Makes the consent mechanism of the device.</summary>
    internal static class ConsentImplementation
    {
        public static IConsentImplementation Create(IAdmobConsentSdk sdk) => new AdmobConsentImplementation(sdk);
    }

    /// <summary>Makes one consent implementation, starts it with the scene and forwards its updates.</summary>
    internal class ConsentService : IConsentService, IConsentServiceDebug, IInitializable
    {
        public const string NO_IMPLEMENTATION_ERROR = "ConsentService: ConsentImplementation are not defined! Maybe something wrong!";

        IMainThreadExecutor? _mainThreadExecutor;
        GlobalRoutinePlayer? _routinePlayer;
        IConsentImplementation? _implementation;

        DiContainer? _container;
        AdsService.AdsService? _ads;

        [Inject]
        public void Constuct(IMainThreadExecutor mainThreadExecutor, GlobalRoutinePlayer routinePlayer, DiContainer container)
        {
            _mainThreadExecutor = mainThreadExecutor;
            _routinePlayer = routinePlayer;
            _container = container;
            _implementation = ConsentImplementation.Create(container.Resolve<AdsService.Implementations.Admob.IAdmobSdk>().Consent);
        }

        /// <summary>True while the ads service has a full-screen ad up (the consent form waits for it).</summary>
        bool IsFullScreenAdUp()
        {
            _ads ??= _container?.TryResolve<AdsService.AdsService>();
            return _ads != null && _ads.IsAnyFullscreenAdsShowing();
        }

        /// <summary>For tests and development runs: replaces the implementation before Initialize.</summary>
        internal void SetImplementation(IConsentImplementation? implementation) => _implementation = implementation;

        public void Initialize() => InitConsent();

        public void InitConsent()
        {
            if (_implementation is AdmobConsentImplementation admob) admob.IsFullScreenAdUp ??= IsFullScreenAdUp;
            if (_implementation != null && _mainThreadExecutor != null && _routinePlayer != null)
                _implementation.Init(_mainThreadExecutor, _routinePlayer);
            else NO_IMPLEMENTATION_ERROR.LogEditor("red");
        }

        public event Action OnUpdate
        {
            add { if (_implementation != null) _implementation.OnUpdateStatus += value; }
            remove { if (_implementation != null) _implementation.OnUpdateStatus -= value; }
        }

        public bool IsNeedForThisStore => true;

        public bool IsNeedRevokeButton => _implementation != null && _implementation.IsNeedRevokeButton;

        public void Revoke()
        {
            if (_implementation != null) _implementation.Revoke();
            else NO_IMPLEMENTATION_ERROR.LogEditor("red");
        }

        public IConsentImplementation? Implementation => _implementation;

        /// <summary>A consent mechanism without any SDK, for development runs.</summary>
        public class EditorDummyImplementation : IConsentImplementation
        {
            public event Action? OnUpdateStatus;

            public bool IsNeedRevokeButton => true;
            public string DebugStatus => "Editor dummy!";

            public void Init(IMainThreadExecutor mainThreadExecutor, Component routinePlayer) => OnUpdateStatus?.Invoke();

            public void Revoke() => "ConsentService.EditorDummyImplementation: Revoke".LogEditor();

            public void DebugReset() { }
            public void DebugUpdate() { }
            public void DebugLoadForm() { }
            public void DebugShowForm() { }
        }
    }
}
