/*
 * Holds the ad format and adapter id that one button stands for and passes both to a callback when
 * it is pressed. The owner calls Init after creating the button and later SetColor to show state;
 * the button itself knows nothing of the ads service.
 */
using Engine;
using Engine.UI;
using Tovi_common.AdsService;

namespace ToviSubmodules.ToviCommon.Cheats.Panels.Ads
{
    /// <summary>One adapter's button in one format's section; its colour tells the adapter's state.</summary>
    internal class AdsBtn : Component
    {
        [SerializeField] Text? _text = null;
        [SerializeField] Image? _image = null;
        Action<AdsType, string>? _onClick;
        AdsType _adsType;
        string _implId = "";
        bool _listening;

        public string ImplId => _implId;
        public AdsType AdsType => _adsType;
        public Color CurrentColor => _image?.color ?? Color.clear;

        public void Init(AdsType adsType, string implId, Action<AdsType, string>? onClick)
        {
            _adsType = adsType;
            _implId = implId;
            _onClick = onClick;
            if (_text != null) _text.text = implId;
            Listen();
        }

        protected override void Awake() => Listen();

        /// <summary>
        /// Called from both Awake and Init, whichever runs first. The flag keeps OnClick from being
        /// added twice, which would run each press twice; without a Button it stays false, so a
        /// later call tries again.
        /// </summary>
        void Listen()
        {
            if (_listening || GetComponent<Button>() is not { } button) return;
            button.onClick.AddListener(OnClick);
            _listening = true;
        }

        public void SetColor(Color clr)
        {
            if (_image != null) _image.color = clr;
        }

        public void OnClick() => _onClick?.Invoke(_adsType, _implId);
    }
}
