/*
 * Runs a developer overlay from wake-up to panel clicks. Awake settles whether the canvas shows,
 * from the device, the build type and a stored flag, then builds one button per tool id and gives
 * the ads decision log a way to ask about consent. A button click comes back through
 * CheatToolClick, which swaps the open panel and closes the tool bar. Toggle serves the unlock
 * gestures and the dedicated button, and the stored flag follows each switch. Construct has to run
 * before Awake for the consent hook to be installed.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.DI;
using Engine.Services;
using Engine.UI;
using Tovi_common.Cheats.Core;
using Tovi_common.Cheats.Panels;
using ToviSubmodules.ToviCommon.AdsService;

namespace Tovi_common.Cheats
{
    /// <summary>
    /// The hidden developer layer: its canvas, the button that opens the tool bar, one tool button
    /// per panel, and the panel opened last. Shown in development builds; otherwise after an unlock
    /// (kept across starts only on trusted devices).
    /// </summary>
    internal class CheatService : Component
    {
        public const string CHEAT_SERVICE_PREFS_KEY = "Qw7pZx2Rn9vBt4Hk6";
        public const string CHEAT_PANELS_DIR = "CheatPanels";
        public const string DEVICE_NOT_RECOGNIZED = "Tovi(BootStrapper): Device not recognized";

        [SerializeField] SceneObject? _toolBar = null;
        [SerializeField] SceneObject? _canvas = null;
        [SerializeField] BtnCheatTool? _btnCheatToolReference = null;
        [SerializeField] Transform? _cheatPanelsParent = null;
        /// <summary>Vertical distance between two tool buttons, in canvas units (the tool bar has no layout of its own).</summary>
        [SerializeField] float _toolButtonStep = 110;

        DiContainer? _diContainer;
        bool _isEnabled;
        BaseCheatPanel? _openedCheatPanel;
        readonly List<BtnCheatTool> _toolButtons = new();

        public bool IsEnabled => _isEnabled;
        /// <summary>
        /// Gives null once the panel has been destroyed elsewhere, though the field still refers to
        /// it.
        /// </summary>
        public BaseCheatPanel? OpenedCheatPanel => _openedCheatPanel.IsAlive() ? _openedCheatPanel : null;
        public IReadOnlyList<BtnCheatTool> ToolButtons => _toolButtons;
        public bool IsToolBarOpen => _toolBar != null && _toolBar.activeSelf;

        [Inject]
        public void Construct(DiContainer container) => _diContainer = container;

        protected override void Awake()
        {
            // Must come before the flag is read below: an unlock stored by the last run is wiped
            // here, so outside development builds an untrusted device starts with the layer off.
            if (!IsTrustedDevice()) Prefs.SetInt(CHEAT_SERVICE_PREFS_KEY, 0);

            if (Application.isDevelopmentBuild) Enable();
            else if (Prefs.GetInt(CHEAT_SERVICE_PREFS_KEY, 0) == 1) Enable();
            else Disable();

            CreateToolButtons();
            WatchConsentForDecisions();
        }

        // The ad inspector names missing consent as the reason for "no adapter ready" when a network waits for it.
        void WatchConsentForDecisions()
        {
            // Without a container or an ads binding this is null, and the type test below then
            // leaves the method.
            var ads = _diContainer?.HasBinding<IAdsDebugInfo>() == true ? _diContainer.Resolve<IAdsDebugInfo>() : null;
            if (ads is not IAdsDecisionSource decisions) return;
            foreach (var impl in ads.Implementations)
                if (impl is ToviSubmodules.ToviCommon.AdsService.Implementations.Admob.AdmobImplementation admob)
                {
                    // A delegate rather than a value, so consent is evaluated each time it is
                    // called and not frozen at start-up.
                    decisions.Decisions.IsConsentMissing = () => ToviSubmodules.ToviCommon.Cheats.Inspector.AdInspectorReport.AdmobConsentMissing(admob);
                    return;
                }
        }

        /// <summary>The device's identifier is in the trusted list; an error reading either counts as not trusted.</summary>
        internal static bool IsTrustedDevice()
        {
            // The try covers the lazy load of the trusted list as well, which throws when its
            // resource is missing or malformed; a broken setting therefore means untrusted, not a
            // failed Awake.
            try
            {
                return TrustedDevicesData.IsTrusted(EngineHost.Current.Device.deviceUniqueIdentifier);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                Log.Info(DEVICE_NOT_RECOGNIZED);
                return false;
            }
        }

        void CreateToolButtons()
        {
            var lists = CheatToolList.LoadAll(EngineHost.Current.Resources, CHEAT_PANELS_DIR);
            lists.Sort((a, b) => a.Order.CompareTo(b.Order));
            var ids = new List<string>();
            // Ids are not made unique: one named in two lists gets two buttons.
            foreach (var l in lists) ids.AddRange(l.GetIds());

            if (_btnCheatToolReference != null)
            {
                var template = _btnCheatToolReference;
                var parent = template.transform.parent;
                // The template's own position is the place of the first button; the others are
                // measured from it.
                var start = template.sceneObject.GetComponent<RectTransform>()?.anchoredPosition ?? Vector2.Zero;
                for (int i = 0; i < ids.Count; i++)
                {
                    // Copies are placed by index: with a step of 110 and the template at y = 0,
                    // the first three stand at 0, -110 and -220.
                    var copy = SceneObject.Instantiate(template, parent);
                    copy.name = "BtnCheatTool_" + ids[i];
                    if (copy.sceneObject.GetComponent<RectTransform>() is { } rt)
                        rt.anchoredPosition = start - new Vector2(0, i * _toolButtonStep);
                    // Init also activates the copy, so the buttons show even if the template was
                    // saved inactive.
                    copy.Init(ids[i], CheatToolClick);
                    _toolButtons.Add(copy);
                }
                // Hidden only after the loop; the template itself has no id and would be a dead
                // button in the bar.
                template.sceneObject.SetActive(false);
            }
            else if (ids.Count > 0) Log.Error("CheatService: no tool button template (_btnCheatToolReference); the tool bar stays empty.");
            CloseToolBar();
        }

        public void Enable()
        {
            _isEnabled = true;
            _canvas?.SetActive(true);
            // Stored on every switch, including the automatic one in Awake, so a trusted device
            // starts with the layer on next time.
            Prefs.SetInt(CHEAT_SERVICE_PREFS_KEY, 1);
            Log.Info("CheatService: developer tools on");
        }

        public void Disable()
        {
            _isEnabled = false;
            _canvas?.SetActive(false);
            Prefs.SetInt(CHEAT_SERVICE_PREFS_KEY, 0);
            Log.Info("CheatService: developer tools off");
        }

        public void Toggle()
        {
            if (_isEnabled) Disable();
            else Enable();
        }

        public void OpenToolBar() => _toolBar?.SetActive(true);

        public void CloseToolBar() => _toolBar?.SetActive(false);

        /// <summary>Opening and closing from one button.</summary>
        public void ToggleToolBar()
        {
            if (IsToolBarOpen) CloseToolBar();
            else OpenToolBar();
        }

        /// <summary>Replaces the open panel with the tool's panel template, made through the container.</summary>
        public void CheatToolClick(string cheatToolId)
        {
            // The old panel goes before the new id is checked, so a click with a bad or unknown id
            // leaves no panel open.
            if (_openedCheatPanel.IsAlive()) SceneObject.Destroy(_openedCheatPanel!.sceneObject);
            _openedCheatPanel = null;

            var template = LoadPanelTemplate(cheatToolId);
            if (template != null)
            {
                var container = _diContainer ?? SceneStarter.Container;
                // Falls back from the configured parent to the canvas, then to this component's
                // own transform.
                var parent = _cheatPanelsParent ?? _canvas?.transform ?? transform;
                var made = container != null ? container.InstantiatePrefab(template.sceneObject, parent) : SceneObject.Instantiate(template.sceneObject, parent);
                _openedCheatPanel = made.GetComponent<BaseCheatPanel>();
                _openedCheatPanel?.Open();
            }
            // Reached whether or not a panel was made, so each click closes the bar.
            CloseToolBar();
        }

        /// <summary>
        /// Gives null for a rejected id, a missing template or one without a BaseCheatPanel; the
        /// caller then opens nothing.
        /// </summary>
        static BaseCheatPanel? LoadPanelTemplate(string id)
        {
            // A tool id is a resource name inside the folder, nothing more.
            if (string.IsNullOrWhiteSpace(id) || id.Contains('/') || id.Contains('\\') || id.Contains(".."))
            {
                Log.Error($"CheatService: '{id}' is not a panel name.");
                return null;
            }
            var obj = Resources.LoadTemplate(CHEAT_PANELS_DIR + "/" + id);
            return obj?.GetComponent<BaseCheatPanel>();
        }
    }
}
