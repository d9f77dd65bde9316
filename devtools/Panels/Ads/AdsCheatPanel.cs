/*
 * Lets a developer see and trigger each used adapter's ads directly. Start clones a heading per
 * format and a button per adapter from two templates, hides the templates and starts a loop that
 * recolours the buttons. Buttons carry only a format and an adapter id, so both the recolouring
 * and a press look the adapter up again through FindUsed. The button set is fixed at Start, while
 * the adapters' state is read on every pass.
 */
using System.Collections;
using System.Numerics;
using System.Text;
using Engine;
using Engine.DI;
using Engine.UI;
using Tovi_common.AdsService;
using Tovi_common.Cheats.Panels;
using ToviSubmodules.ToviCommon.AdsService;
using ToviSubmodules.ToviCommon.AdsService.Implementations;

namespace ToviSubmodules.ToviCommon.Cheats.Panels.Ads
{
    /// <summary>
    /// A section per ad format with a button per used adapter, coloured by the adapter's state; a press
    /// calls the adapter itself (the ads service's cooldown, pauses and full-screen state are bypassed).
    /// </summary>
    internal class AdsCheatPanel : BaseCheatPanel
    {
        public const float UPDATE_SECONDS = 0.1f;
        public const int STATE_READY = 0, STATE_ON_SCREEN = 1, STATE_NOT_READY = 2;
        public const string APP_OPEN_LINE = "You can't call AppOpen from AdsService";

        /// <summary>
        /// Optional, so the panel also opens where no ads service is registered; every use has to
        /// allow for null.
        /// </summary>
        [Inject(Optional = true)] IAdsDebugInfo? _adsDebugInfo = null;
        [SerializeField] AdsBtn? _adsBtn = null;
        [SerializeField] Text? _separator = null;
        [SerializeField] Text? _implInfo = null;
        /// <summary>Horizontal and vertical distance between buttons, and the height of a section heading, in canvas units.</summary>
        [SerializeField] Vector2 _buttonStep = new(300, 120);
        [SerializeField] float _separatorStep = 80;
        [SerializeField] int _buttonsPerRow = 3;

        readonly Dictionary<int, Color> _stateColors = new()
        {
            [STATE_READY] = new Color(0.7f, 1f, 0.7f, 1f),
            [STATE_ON_SCREEN] = new Color(0.7f, 0.7f, 1f, 1f),
            [STATE_NOT_READY] = new Color(1f, 0.7f, 0.7f, 1f),
        };

        /// <summary>
        /// Needs a list for each format in s_order, because CreateButtons indexes it without a
        /// check and a missing key would throw.
        /// </summary>
        readonly Dictionary<AdsType, List<AdsBtn>> _buttons = new()
        {
            [AdsType.Banner] = new List<AdsBtn>(),
            [AdsType.Interstitial] = new List<AdsBtn>(),
            [AdsType.Reward] = new List<AdsBtn>(),
            [AdsType.RewardedInterstitial] = new List<AdsBtn>(),
            [AdsType.AppOpen] = new List<AdsBtn>(),
        };

        /// <summary>
        /// Fixes the order of the sections from top to bottom; the dictionary's own order is not
        /// relied on for the layout.
        /// </summary>
        static readonly AdsType[] s_order = { AdsType.Banner, AdsType.Interstitial, AdsType.Reward, AdsType.RewardedInterstitial, AdsType.AppOpen };

        public IReadOnlyDictionary<AdsType, List<AdsBtn>> Buttons => _buttons;
        public Color StateColor(int state) => _stateColors[state];
        public string ImplInfoText => _implInfo?.text ?? "";

        protected override void Start()
        {
            // The clones must be made before the templates are switched off, or they would be
            // created inactive too.
            CreateButtons();
            _adsBtn?.sceneObject.SetActive(false);
            _separator?.sceneObject.SetActive(false);
            StartRoutine(UpdateButtonsLoop());

            var sb = new StringBuilder();
            if (_adsDebugInfo != null)
                foreach (var impl in _adsDebugInfo.Implementations)
                    sb.Append('\n').Append(impl.ImplId).Append(' ').Append(impl.Description);
            if (_implInfo != null) _implInfo.text = sb.ToString();
        }

        void CreateButtons()
        {
            if (_adsDebugInfo == null || _adsBtn == null || _separator == null)
            {
                Log.Error("AdsCheatPanel: the ads service or a template (_adsBtn, _separator) is missing; no buttons.");
                return;
            }
            var sepRt = _separator.sceneObject.GetComponent<RectTransform>();
            var btnRt = _adsBtn.sceneObject.GetComponent<RectTransform>();
            var origin = sepRt?.anchoredPosition ?? Vector2.Zero;
            // The distance between the two templates as laid out in the scene is kept between
            // every heading and its first button.
            var btnOffset = (btnRt?.anchoredPosition ?? Vector2.Zero) - origin;
            // The height used so far, counted downwards as a positive number and negated when a
            // position is set.
            float y = 0;
            foreach (var adsType in s_order)
            {
                var sep = SceneObject.Instantiate(_separator, _separator.transform.parent);
                sep.name = "Separator_" + adsType;
                sep.text = adsType.ToString();
                if (sep.sceneObject.GetComponent<RectTransform>() is { } srt) srt.anchoredPosition = origin + new Vector2(0, -y);
                y += _separatorStep;

                int n = 0;
                foreach (var impl in _adsDebugInfo.ImplementationsToTrack)
                {
                    // Dummy adapters get no button, and as n is not raised they leave no gap in
                    // the grid.
                    if (impl is ADummyAdsImplementation) continue;
                    var btn = SceneObject.Instantiate(_adsBtn, _adsBtn.transform.parent);
                    btn.name = "AdsBtn_" + adsType + "_" + impl.ImplId;
                    // y already includes this section's heading, so the heading step is taken off
                    // again: btnOffset holds that distance. With three per row and a step of 300
                    // by 120, the fifth button (n = 4) lands in column 1, row 1: 300 to the right
                    // and 120 below the first.
                    if (btn.sceneObject.GetComponent<RectTransform>() is { } brt)
                        brt.anchoredPosition = origin + btnOffset + new Vector2(n % _buttonsPerRow * _buttonStep.X, -(y - _separatorStep) - n / _buttonsPerRow * _buttonStep.Y);
                    btn.Init(adsType, impl.ImplId, AdsBtnClickHandler);
                    _buttons[adsType].Add(btn);
                    n++;
                }
                // Division rounded up: with three per row, 3 buttons take one row, 4 take two, and
                // none take no row, so the next heading follows directly.
                int rows = (n + _buttonsPerRow - 1) / _buttonsPerRow;
                y += rows * _buttonStep.Y;
            }
        }

        IEnumerator UpdateButtonsLoop()
        {
            while (true)
            {
                // Waiting comes first, so buttons keep the template's colour for the first
                // interval.
                yield return new WaitSeconds(UPDATE_SECONDS);
                UpdateButtons();
            }
        }

        /// <summary>Colours every button by its adapter's state: on screen, ready, or not ready.</summary>
        public void UpdateButtons()
        {
            foreach (var (adsType, list) in _buttons)
                foreach (var btn in list)
                {
                    // An adapter that has left the used list is not found, and its button keeps
                    // the last colour it had.
                    var impl = FindUsed(btn.ImplId);
                    if (impl == null) continue;
                    // On screen is tested first, so an adapter that is showing one ad with another
                    // ready gets the on-screen colour.
                    int state = impl.IsExecutionNow(adsType) ? STATE_ON_SCREEN : impl.IsReadyForShow(adsType) ? STATE_READY : STATE_NOT_READY;
                    btn.SetColor(_stateColors[state]);
                }
        }

        IAdsImplementation? FindUsed(string implId)
        {
            if (_adsDebugInfo == null) return null;
            foreach (var impl in _adsDebugInfo.ImplementationsToTrack)
                if (impl.ImplId == implId) return impl;
            return null;
        }

        public void AdsBtnClickHandler(AdsType adsType, string implId)
        {
            // Looked up at the time of the press, so a button whose adapter is no longer used does
            // nothing.
            var impl = FindUsed(implId);
            if (impl == null) return;
            switch (adsType)
            {
                case AdsType.Banner:
                    // The banner button is a toggle, since a banner stays up until it is hidden.
                    if (impl.IsExecutionNow(AdsType.Banner)) impl.HideBanner();
                    else impl.ShowBanner();
                    break;
                case AdsType.Reward: impl.ShowReward(null); break;
                case AdsType.Interstitial: impl.ShowInterstitial(null); break;
                case AdsType.RewardedInterstitial: impl.ShowRewardedInterstitial(null); break;
                // Nothing is shown for this format; the press only writes a line to the log.
                case AdsType.AppOpen: Log.Info(APP_OPEN_LINE); break;
            }
        }
    }
}
