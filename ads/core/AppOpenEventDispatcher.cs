/*
 * Gates app-open show requests behind a pause flag and, separately, republishes window focus
 * changes through a static event. DispatchShowEvent either raises its event within the call or
 * drops the request; nothing is queued. Pause(true) shuts the gate at once, while Pause(false)
 * opens it when a routine on the injected player ends, so Construct must run first for that delay
 * to apply.
 */
using System.Collections;
using Engine;
using Engine.DI;
using ToviSubmodules.ToviCommon.General.Scripts;

namespace ToviSubmodules.ToviCommon.AdsService
{
    internal interface IAppOpenEventDispatcher
    {
        event Action<IAdsImplementation> OnOnAppOpenRequestToShow;
        void DispatchShowEvent(IAdsImplementation implementation);
        void Pause(bool paused);
    }

    /// <summary>
    /// Passes adapters' app-open show requests to the ads service, dropping them while an app-open
    /// ad is up and for a short while after it closed (so the closing itself cannot trigger another).
    /// </summary>
    internal class AppOpenEventDispatcher : IAppOpenEventDispatcher
    {
        public event Action<IAdsImplementation>? OnOnAppOpenRequestToShow;

        GlobalRoutinePlayer? _routinePlayer;
        float _unpauseDelay = 0.5f;
        bool _paused;
        Routine? _delayedUnpause;

        [Inject]
        public void Construct(GlobalRoutinePlayer routinePlayer)
        {
            _routinePlayer = routinePlayer;
        }

        public bool IsPaused => _paused;

        public void DispatchShowEvent(IAdsImplementation implementation)
        {
            if (_paused) return;
            OnOnAppOpenRequestToShow?.Invoke(implementation);
        }

        public void Pause(bool paused)
        {
            // Stops a pending unpause first; otherwise Pause(false) followed 0.2 s later by
            // Pause(true) would be undone by the old routine about 0.3 s after that.
            CancelDelayedUnpause();
            if (paused)
            {
                _paused = true;
                return;
            }
            // Without a player no delay can run, so the gate opens immediately instead of staying
            // shut.
            if (_routinePlayer == null)
            {
                _paused = false;
                return;
            }
            _delayedUnpause = _routinePlayer.StartRoutine(DelayedUnpause(_unpauseDelay));
        }

        void CancelDelayedUnpause()
        {
            if (_delayedUnpause == null) return;
            _routinePlayer?.StopRoutine(_delayedUnpause);
            _delayedUnpause = null;
        }

        IEnumerator DelayedUnpause(float delay)
        {
            yield return new WaitSeconds(delay);
            _paused = false;
            // Forgets the finished routine, so the next Pause does not try to stop it.
            _delayedUnpause = null;
        }
    }
}

namespace ToviSubmodules.ToviCommon.General.Scripts
{
    /// <summary>Forwards the window's focus changes as one class-level event.</summary>
    internal class ApplicationEventService : Component
    {
        static readonly HostSlot<Action<bool>?> s_onAppFocusSlot = new();
        public static event Action<bool>? OnAppFocus { add => s_onAppFocusSlot.Value += value; remove => s_onAppFocusSlot.Value -= value; }

        protected override void OnApplicationFocus(bool hasFocus)
        {
            // A null value means nobody subscribed, and the change is dropped.
            s_onAppFocusSlot.Value?.Invoke(hasFocus);
        }
    }
}
