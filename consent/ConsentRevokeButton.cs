using Engine;
using Engine.DI;
using Engine.UI;

namespace ToviSubmodules.ToviCommon.ConsentService
{
    /// <summary>A menu button that reopens the consent form; shown only while the consent mechanism asks for it.</summary>
    internal class ConsentRevokeButton : Component
    {
        // optional: a scene without the consent service has no consent to change, and hides the button
        [Inject(Optional = true)] IConsentService? _consentService = null;
        Button? _button;

        protected override void Start()
        {
            if (_consentService == null)
            {
                ControlActive(false);
                return;
            }
            _consentService.OnUpdate += UpdateButton;
            UpdateButton();
            _button = GetComponent<Button>();
            _button?.onClick.AddListener(OnClick_Revoke);
        }

        public void UpdateButton()
        {
            if (_consentService != null) ControlActive(_consentService.IsNeedRevokeButton);
        }

        public void ControlActive(bool value)
        {
            if (sceneObject.activeSelf != value) sceneObject.SetActive(value);
        }

        public const string GATE_PURPOSE = "the consent settings";

        /// <summary>The choice is a parent's: the form reopens only after the grown-up gate.</summary>
        public void OnClick_Revoke()
        {
            if (_consentService == null) return;
            Application.AskGrownUp(GATE_PURPOSE, () => _consentService?.Revoke());
        }

        protected override void OnDestroy()
        {
            if (_consentService != null) _consentService.OnUpdate -= UpdateButton;
        }
    }
}
