using System.Collections;
using System.Globalization;
using Engine;
using Engine.Audio;
using Engine.DI;
using Engine.Input;
using Engine.Services;
using Engine.UI;
using Sdks.Localization;
using Sdks.Screenshot;
using Tovi_common.AdsService;

/// <summary>The screenshot button: asks the screenshot package to capture and export to the gallery.</summary>
[RequireComponent(typeof(Button))]
public class ScreenshotButton : Component
{
    [NonSerialized] public Button? m_Button;
    [NonSerialized] public ScreenshotManager? m_ScreenshotManager;

    public const string WRITE_PERMISSION = AndroidPermissions.WRITE_EXTERNAL_STORAGE;

    protected override void Start()
    {
        m_ScreenshotManager = EngineHost.Current.Scene.FindComponent<ScreenshotManager>(includeInactive: true);
        m_Button = GetComponent<Button>();
        m_Button?.onClick.AddListener(OnClickCallback);
    }

    public void OnClickCallback()
    {
        if (m_ScreenshotManager == null) return;
        if (Application.platform == PlatformKind.Android && ScreenshotManager.GetAndroidAPILevel() <= 32
            && !AndroidPermissions.HasUserAuthorizedPermission(WRITE_PERMISSION))
        {
            AndroidPermissions.RequestUserPermission(WRITE_PERMISSION);
            ScreenPopupLocalize.instance?.ExportFailureCallback(null);
            return;
        }
        m_ScreenshotManager.Capture();
    }
}

/// <summary>The screenshot result popup: says in the player's language whether the picture was saved.</summary>
public class ScreenPopupLocalize : Component
{
    [NonSerialized] public IAdsService? _adsService;
    public static ScreenPopupLocalize? instance;
    public Text? resultPermission;
    public SceneObject? popupScreenshot;
    [NonSerialized] public LocalizedString msgLoc;

    static ScreenPopupLocalize() => StaticState.Register(() => instance = null);

    [Inject]
    public void Construct(IAdsService adsService) => _adsService = adsService;

    protected override void OnEnable()
    {
        ScreenshotManager.onExportSuccess -= ExportSuccessCallback;
        ScreenshotManager.onExportSuccess += ExportSuccessCallback;
        ScreenshotManager.onExportFailure -= ExportFailureCallback;
        ScreenshotManager.onExportFailure += ExportFailureCallback;
    }

    protected override void OnDisable()
    {
        ScreenshotManager.onExportSuccess -= ExportSuccessCallback;
        ScreenshotManager.onExportFailure -= ExportFailureCallback;
    }

    protected override void Start() => StartRoutine(FirstFrame());

    IEnumerator FirstFrame()
    {
        instance = this;
        yield return null;
    }

    public void ShowScreenshotStatusPopup(string msg)
    {
        popupScreenshot?.SetActive(true);
        if (resultPermission != null) resultPermission.text = msg;
    }

    public void ExportSuccessCallback(ScreenshotResolution? resolution)
    {
        msgLoc = "ScreenSuccessed";
        ShowScreenshotStatusPopup(msgLoc.ToString() + "'" + Application.productName + "'");
    }

    public void ExportFailureCallback(ScreenshotResolution? resolution) => ExportFailurePermissionCallback();

    public void ExportFailurePermissionCallback()
    {
        msgLoc = "ScreenFailed";
        ShowScreenshotStatusPopup(msgLoc.ToString());
    }

    public void CloseScreenshotStatusPopup()
    {
        popupScreenshot?.SetActive(false);
        _adsService?.ShowInterstitial(null);
    }

    public void Clear() => StopAllRoutines();
}

/// <summary>Developer aid: P writes a screenshot into the data folder.</summary>
public class ScreenshotsMaker : Component
{
    public int superSize = 1;
    [CanBeEmpty] public AudioClip? audioMakeScreenshot;
    static ScreenshotsMaker? instance;

    static ScreenshotsMaker() => StaticState.Register(() => instance = null);

    protected override void Awake()
    {
        if (instance.IsAlive() && instance != this) { SceneObject.Destroy(sceneObject); return; }
        instance = this;
    }

    protected override void Update()
    {
        if (!Engine.Input.Input.GetKeyDown(Key.P)) return;
        var file = Application.persistentDataPath + "/" + Screen.width.ToString(CultureInfo.InvariantCulture) + "_"
                   + Screen.height.ToString(CultureInfo.InvariantCulture) + "_" + ".png";
        ScreenCapture.CaptureScreenshot(file, superSize);
        Log.Info("Screenshot saved to " + file);
        AudioUtils.PlaySound(EngineHost.Current.Scene.FindComponent<AudioSource>(), audioMakeScreenshot);
    }
}
