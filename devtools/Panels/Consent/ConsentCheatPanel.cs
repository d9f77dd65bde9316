using System.Collections;
using Engine;
using Tovi_common.Cheats.Panels;

namespace ToviSubmodules.ToviCommon.Cheats.Panels.Consent
{
    /// <summary>
    /// The consent implementation's status and its five debug operations; without an implementation
    /// only the inactive view shows and the buttons do nothing.
    /// </summary>
    public class ConsentCheatPanel : BaseCheatPanel
    {
        public const float UPDATE_SECONDS = 1f;

        [SerializeField] Engine.UI.Text? _status = null;
        [SerializeField] SceneObject? _activeView = null;
        [SerializeField] SceneObject? _unactiveView = null;

        // This build has no consent service yet: the panel shows its inactive view.
        static object? _implementation => null;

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
            if (_implementation == null)
            {
                ControllViewActive(false);
                return;
            }
            ControllViewActive(true);
        }

        public void OnClick_Reset() { }
        public void OnClick_Revoke() { }
        public void OnClick_Update() { }
        public void OnClick_LoadForm() { }
        public void OnClick_ShowForm() { }

        public void ControllActive(SceneObject? gm, bool targetValue)
        {
            if (gm != null && gm.activeSelf != targetValue) gm.SetActive(targetValue);
        }

        public void ControllViewActive(bool isActiveView)
        {
            ControllActive(_activeView, isActiveView);
            ControllActive(_unactiveView, !isActiveView);
        }
    }
}
