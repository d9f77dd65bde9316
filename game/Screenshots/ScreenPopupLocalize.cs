using System.Collections;
using Engine;
using Engine.DI;
using Engine.UI;
using Sdks.Localization;
using Sdks.Screenshot;
using Tovi_common.AdsService;

/// <summary>The screenshot result popup: says in the player's language whether the picture was saved.</summary>
public class ScreenPopupLocalize : Component
{
    [NonSerialized] public IAdsService? _adsService;
    static readonly HostSlot<ScreenPopupLocalize?> s_instanceSlot = new();
    public static ScreenPopupLocalize? instance { get => s_instanceSlot.Value; set => s_instanceSlot.Value = value; }
    public Text? resultPermission;
    public SceneObject? popupScreenshot;
    [NonSerialized] public LocalizedString msgLoc;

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
