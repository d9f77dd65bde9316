using Engine;
using Engine.DI;
using Engine.UI;

namespace Tovi_common.Cheats.Core
{
    /// <summary>
    /// The dedicated button: on a trusted device every sixth press switches the developer layer.
    /// On other devices it never reacts.
    /// </summary>
    internal class CheatBtnForTrustedDevice : Component
    {
        public const int CLICKS_MAX_COUNT = 5;

        CheatService? _cheatService;
        int _clicksCount;
        bool _isSupported;
        bool _listening;

        public int ClicksCount => _clicksCount;
        public bool IsSupported => _isSupported;

        public void Construct(CheatService cheatService) => _cheatService = cheatService;

        // Optional: a scene whose installer brings no developer layer still loads (the component then does nothing).
        [Inject(Optional = true)]
        CheatService? InjectedCheatService { set { if (value != null) Construct(value); } }

        protected override void Start()
        {
            _isSupported = CheatService.IsTrustedDevice();
            if (!_listening && GetComponent<Button>() is { } button)
            {
                button.onClick.AddListener(OnClick);
                _listening = true;
            }
        }

        public void OnClick()
        {
            if (!_isSupported) return;
            _clicksCount++;
            if (_clicksCount > CLICKS_MAX_COUNT)
            {
                _clicksCount = 0;
                _cheatService?.Toggle();
            }
        }
    }
}
