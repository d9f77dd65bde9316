/*
 * Shows the consent implementation's debug status and forwards button presses to it. Start fills
 * the view at once and then a loop refreshes it every UPDATE_SECONDS, so the effect of a press
 * appears at the next refresh. UpdateView also picks which of the two views is visible, depending
 * on whether an implementation exists at that moment.
 */
using System.Collections;
using Engine;
using Engine.DI;
using Tovi_common.Cheats.Panels;
using ToviSubmodules.ToviCommon.ConsentService;

namespace ToviSubmodules.ToviCommon.Cheats.Panels.Consent
{
    /// <summary>
    /// The consent implementation's status and its five debug operations; without an implementation
    /// only the inactive view shows and the buttons do nothing.
    /// </summary>
    internal class ConsentCheatPanel : BaseCheatPanel
    {
        public const float UPDATE_SECONDS = 1f;

        [Inject(Optional = true)] IConsentService? _consentService = null;
        [Inject(Optional = true)] IConsentServiceDebug? _consentServiceDebug = null;
        [SerializeField] Engine.UI.Text? _status = null;
        [SerializeField] SceneObject? _activeView = null;
        [SerializeField] SceneObject? _unactiveView = null;

        /// <summary>
        /// Read through the debug service on every use and not cached, so an implementation that
        /// appears or is replaced later is picked up by the next refresh or press.
        /// </summary>
        IConsentImplementation? _implementation => _consentServiceDebug?.Implementation;

        public string StatusText => _status?.text ?? "";

        protected override void Start()
        {
            UpdateView();
            StartRoutine(UpdateLoop());
        }

        IEnumerator UpdateLoop()
        {
            while (true)
            {
                yield return new WaitSeconds(UPDATE_SECONDS);
                UpdateView();
            }
        }

        public void UpdateView()
        {
            var impl = _implementation;
            if (impl == null)
            {
                ControllViewActive(false);
                return;
            }
            ControllViewActive(true);
            // Without a consent service the first line reads False, the same as for a store that
            // does not need consent.
            var text = string.Format("IsNeedForThisStore: {0}", _consentService?.IsNeedForThisStore ?? false) + "\n" + impl.DebugStatus + "\n";
            // The text is assigned only when it differs, so an unchanged status does not touch the
            // label each second.
            if (_status != null && _status.text != text) _status.text = text;
        }

        public void OnClick_Reset() => _implementation?.DebugReset();
        public void OnClick_Revoke() => _implementation?.Revoke();
        public void OnClick_Update() => _implementation?.DebugUpdate();
        public void OnClick_LoadForm() => _implementation?.DebugLoadForm();
        public void OnClick_ShowForm() => _implementation?.DebugShowForm();

        public void ControllActive(SceneObject? gm, bool targetValue)
        {
            // Skips a view that is not assigned or already in the wanted state, so the periodic
            // refresh causes no needless activation.
            if (gm != null && gm.activeSelf != targetValue) gm.SetActive(targetValue);
        }

        public void ControllViewActive(bool isActiveView)
        {
            ControllActive(_activeView, isActiveView);
            ControllActive(_unactiveView, !isActiveView);
        }
    }
}
