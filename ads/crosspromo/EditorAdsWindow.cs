/*
 * Drives a simple ad window whose close button is locked until a short timer ends. Init stores the
 * callbacks and should precede Show; activation then reaches OnEnable, which starts the timer for
 * interstitial and reward types. The window ends through Close, reporting true, or Skip, reporting
 * false.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;
using ToviSubmodules.ToviCommon.Tweens;

namespace Tovi_common.AdsService
{
    /// <summary>A plain ad window with a fixed address and a short timer, for scene controls only.</summary>
    internal class EditorAdsWindow : Component
    {
        public const string DEFAULT_URL = ToviSubmodules.ToviCommon.AdsService.Implementations.CrossPromo.CrossPromoAdsWindow.DEFAULT_PUBLISHER_SITE;

        [SerializeField] AdsType _adsType = default;
        [SerializeField] Transform? _progressBar = default;
        [SerializeField] Button? _closeButton = default;
        [SerializeField] Text? _linkText = default;
        [SerializeField] string _url = DEFAULT_URL;
        Action? _onLinkClick;
        Action<bool>? _onClose;

        public AdsType AdsType => _adsType;

        public void Init(Action? onLinkClick, Action<bool>? onClose)
        {
            _onLinkClick = onLinkClick;
            _onClose = onClose;
        }

        public void Show() => sceneObject.SetActive(true);

        public void Close()
        {
            // Hidden before the callback runs, so a callback that shows the window again is not
            // undone by this line.
            sceneObject.SetActive(false);
            _onClose?.Invoke(true);
        }

        public void Skip()
        {
            sceneObject.SetActive(false);
            _onClose?.Invoke(false);
        }

        protected override void OnEnable()
        {
            // Other types, such as a banner, get no timer, and their close button keeps the state
            // it already had.
            if (_adsType is not (AdsType.Interstitial or AdsType.Reward)) return;
            if (_closeButton != null) _closeButton.interactable = false;
            StartRoutine(Timer(_adsType == AdsType.Reward ? 2f : 0.75f));
        }

        IEnumerator Timer(float seconds)
        {
            var bar = _progressBar;
            if (bar != null) bar.localScale = new Vector3(0, 1, 1);
            // The bar grows through its x scale, from 0 to 1 over 2 seconds for a reward or 0.75
            // for an interstitial; the button unlocks only after this wait.
            yield return Animate.DoRealTime(seconds, (_, p) => { if (bar != null) bar.localScale = new Vector3(p, 1, 1); });
            if (_closeButton != null) _closeButton.interactable = true;
        }

        public void OnLinkClick()
        {
            if (_linkText != null)
            {
                _linkText.color = Color.blue;
                StartRoutine(FadeLink(_linkText));
            }
            Application.OpenURL(_url);
            _onLinkClick?.Invoke();
        }

        IEnumerator FadeLink(Text text)
        {
            // OnLinkClick sets blue before starting this routine, so the fade begins from blue:
            // 0.25 seconds held, then 0.1 to black, whatever colour the text had before the click.
            var from = text.color;
            yield return new WaitRealSeconds(0.25f);
            yield return Animate.DoRealTime(0.1f, (_, p) => text.color = Color.Lerp(from, Color.black, p));
        }
    }
}
