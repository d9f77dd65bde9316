using System.Globalization;
using Engine;
using Engine.Audio;
using Engine.Input;
using Engine.Services;
using Sdks.Screenshot;

/// <summary>Developer aid: P writes a screenshot into the data folder.</summary>
public class ScreenshotsMaker : Component
{
    public int superSize = 1;
    [CanBeEmpty] public AudioClip? audioMakeScreenshot;
    static readonly HostSlot<ScreenshotsMaker?> s_instanceSlot = new();
    static ScreenshotsMaker? instance { get => s_instanceSlot.Value; set => s_instanceSlot.Value = value; }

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
