/*
 * Ties a tool bar button to one panel id: Init stores the id and callback, and a click passes the
 * id back to that callback. Awake and Init both subscribe to the Button through Listen, whichever
 * runs first.
 */
using Engine;
using Engine.UI;

namespace Tovi_common.Cheats.Core
{
    /// <summary>One button of the tool bar: shows its panel's identifier and reports it when clicked.</summary>
    internal class BtnCheatTool : Component
    {
        [SerializeField] Text? _text = null;
        string? _cheatPanelId;
        Action<string>? _clickCallback;
        bool _listening;

        public string? CheatPanelId => _cheatPanelId;

        public void Init(string cheatPanelId, Action<string>? clickCallback)
        {
            _cheatPanelId = cheatPanelId;
            _clickCallback = clickCallback;
            if (_text != null) _text.text = cheatPanelId;
            sceneObject.SetActive(true);
            Listen();
        }

        protected override void Awake() => Listen();

        void Listen()
        {
            // The flag keeps the second call from adding OnClick twice, which would report one
            // click two times.
            if (_listening) return;
            var button = GetComponent<Button>();
            // Leaves the flag unset, so a later call tries again.
            if (button == null) return;
            button.onClick.AddListener(OnClick);
            _listening = true;
        }

        public void OnClick()
        {
            // Clicks before Init do nothing.
            if (_cheatPanelId != null) _clickCallback?.Invoke(_cheatPanelId);
        }
    }
}
