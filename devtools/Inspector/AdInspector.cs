using System.Numerics;
using Engine;
using Engine.DI;
using Engine.Services;
using Engine.UI;
using Tovi_common.AdsService;
using ToviSubmodules.ToviCommon.AdsService;

namespace ToviSubmodules.ToviCommon.Cheats.Inspector
{
    /// <summary>
    /// The ad inspector, in the game's window: every adapter and format with its stage and its last
    /// network events, and the ads service's recent show decisions with their reasons. The texts are
    /// rebuilt only when something changed (and once a second while a countdown runs).
    /// </summary>
    internal class AdInspector : Component
    {
        public const string TEMPLATE = "devtools/AdInspector";
        public const string MONOSPACE_FAMILY = "DejaVu Sans Mono";

        [Inject(Optional = true)] IAdsDebugInfo? _adsDebugInfo = null;
        [Inject(Optional = true)] IAdsDecisionSource? _decisions = null;
        [SerializeField] TextView? _adaptersView = null;
        [SerializeField] TextView? _decisionsView = null;
        [SerializeField] Button? _closeButton = null;
        [SerializeField] RectTransform? _adaptersBox = null;
        [SerializeField] RectTransform? _decisionsBox = null;

        Action<string?>? _onComplete;
        long _decisionsVersion = -1, _eventsVersion = -1;
        int _stateSignature = -1;
        int _lastSecond = -1;
        bool _landscape;
        bool _layoutDone;

        bool _closed;

        /// <summary>The inspector open in the current scene: the scene holds it, so nothing else keeps it.</summary>
        public static AdInspector? Current =>
            Array.Find(EngineHost.Current.Scene.FindComponents<AdInspector>(), i => i.IsAlive() && !i._closed);
        public string AdaptersText => _adaptersView?.text ?? "";
        public string DecisionsText => _decisionsView?.text ?? "";
        /// <summary>How many times the texts were built (a steady screen builds none).</summary>
        public int Builds { get; private set; }

        /// <summary>Opens the inspector (or keeps the open one); <paramref name="onComplete"/> is called with null when it closes.</summary>
        public static AdInspector? Open(DiContainer? container, Action<string?>? onComplete)
        {
            if (Current is { } open) { open._onComplete = onComplete; return open; }
            var template = Engine.Content.Resources.LoadTemplate(TEMPLATE);
            if (template == null)
            {
                Log.Error("AdInspector: the template '" + TEMPLATE + "' is missing.");
                onComplete?.Invoke("no inspector template");
                return null;
            }
            var made = container != null ? container.InstantiatePrefab(template, null) : SceneObject.Instantiate(template);
            var opened = made.GetComponent<AdInspector>();
            if (opened != null) opened._onComplete = onComplete;
            return opened;
        }

        protected override void Start()
        {
            _closeButton?.onClick.AddListener(Close);
            // columns of stages and times line up in a fixed-width face (when the machine has one)
            foreach (var view in new[] { _adaptersView, _decisionsView })
                if (view?.label != null) view.label.fontFamily = MONOSPACE_FAMILY;
            Refresh(force: true);
        }

        public void Close()
        {
            var done = _onComplete;
            _onComplete = null;
            _closed = true;
            SceneObject.Destroy(sceneObject);
            done?.Invoke(null);
        }

        protected override void Update() => Refresh(force: false);

        void Refresh(bool force)
        {
            Layout();
            if (_adsDebugInfo == null)
            {
                if (force && _adaptersView != null) _adaptersView.text = "No ads service in this scene.";
                return;
            }
            double now = Time.realtimeSinceStartupAsDouble;
            long dv = _decisions?.Decisions.Version ?? 0;
            long ev = AdScriptEvents.Version;
            int sig = StateSignature();
            int second = (int)now;
            bool ticking = (_decisions?.InterstitialCooldownLeft ?? 0) > 0 || (_adaptersView?.text.Contains(" s left", StringComparison.Ordinal) ?? false);
            if (!force && dv == _decisionsVersion && ev == _eventsVersion && sig == _stateSignature && !(ticking && second != _lastSecond)) return;
            _decisionsVersion = dv; _eventsVersion = ev; _stateSignature = sig; _lastSecond = second;
            Builds++;
            if (_adaptersView != null) _adaptersView.text = AdInspectorReport.BuildAdapters(_adsDebugInfo, _decisions, now);
            if (_decisionsView != null && _decisions != null)
                _decisionsView.text = AdInspectorReport.BuildDecisions(_decisions, now, Application.internetReachability.ToString());
        }

        /// <summary>Readiness and on-screen bits of every used adapter and format, plus the list sizes: changes when a stage does.</summary>
        int StateSignature()
        {
            var used = _adsDebugInfo!.ImplementationsToTrack;
            int h = used.Count * 31 + (_decisions?.UnusedImplementations.Count ?? 0);
            for (int i = 0; i < used.Count; i++)
                for (int f = 0; f < AdInspectorReport.Formats.Length; f++)
                {
                    var t = AdInspectorReport.Formats[f];
                    h = h * 7 + (used[i].IsExecutionNow(t) ? 2 : 0) + (used[i].IsReadyForShow(t) ? 1 : 0);
                }
            return h;
        }

        /// <summary>Side by side on a wide screen, one above the other on a tall one.</summary>
        void Layout()
        {
            bool landscape = Screen.width > Screen.height;
            if (_layoutDone && landscape == _landscape) return;
            _layoutDone = true;
            _landscape = landscape;
            if (_adaptersBox == null || _decisionsBox == null) return;
            if (landscape)
            {
                Place(_adaptersBox, new Vector2(0, 0), new Vector2(0.58f, 1));
                Place(_decisionsBox, new Vector2(0.58f, 0), new Vector2(1, 1));
            }
            else
            {
                Place(_adaptersBox, new Vector2(0, 0.42f), new Vector2(1, 1));
                Place(_decisionsBox, new Vector2(0, 0), new Vector2(1, 0.42f));
            }
        }

        static void Place(RectTransform rt, Vector2 min, Vector2 max)
        {
            rt.anchorMin = min;
            rt.anchorMax = max;
            rt.anchoredPosition = Vector2.Zero;
            rt.sizeDelta = new Vector2(-16, -16);
        }
    }
}
