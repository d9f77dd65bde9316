using Engine;
using Engine.Services;
using Engine.UI;
using Sdks.Screenshot;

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
