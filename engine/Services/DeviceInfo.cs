using System.Globalization;

namespace Engine.Services;

public enum PlatformKind { Android, IPhone, Other }

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

public enum ScreenOrientation { Portrait, Landscape }

/// <summary>
/// What system code may ask about the device and the application. Every value can be overridden
/// (from the command line or a test) so the game can act as a phone with a notch, offline, in Hebrew, on Android.
/// </summary>
public sealed class DeviceInfo
{
    public int screenWidth = 720;
    public int screenHeight = 1280;
    public float dpi = 96;
    /// <summary>Safe area in screen pixels, origin bottom-left; null means the whole screen.</summary>
    public Rect? safeAreaOverride;
    public NetworkReachability reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
    /// <summary>Language and region as the system gives them, e.g. "en-US" or "pt_BR".</summary>
    public string language = CultureInfo.CurrentUICulture.Name is { Length: > 0 } n ? n : "en-US";
    public PlatformKind platform = PlatformKind.Other;
    public bool isDevelopmentBuild;
    /// <summary>
    /// Random, never derived from the machine or the person; the desktop keeps one per installation
    /// in the data folder (<see cref="DeviceIdentity"/>), otherwise it lasts for the process.
    /// </summary>
    public string deviceUniqueIdentifier = DeviceIdentity.NewId();
    public string deviceModel = "Desktop";
    public string deviceName = Environment.MachineName;
    public string operatingSystem = System.Runtime.InteropServices.RuntimeInformation.OSDescription;
    public string processorType = System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture.ToString();
    public int processorCount = Environment.ProcessorCount;
    public int systemMemoryMB = (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    public string graphicsDeviceName = "Software";
    public float batteryLevel = -1;
    public string batteryStatus = "Unknown";
    public string appVersion = "1.0.0";
    public string appIdentifier = "com.studio.dressup";
    /// <summary>The app's name as the platform gives it; none when the host leaves it to the game, which names itself (see <see cref="ShownProductName"/>).</summary>
    public string? productName;
    public string companyName = "Studio";
    /// <summary>Android API level answered to code that asks (0 when not Android).</summary>
    public int androidApiLevel = 33;
    public bool storagePermissionGranted = true;

    public Rect safeArea => safeAreaOverride ?? new Rect(0, 0, screenWidth, screenHeight);
    /// <summary>The name to show for the app: <see cref="productName"/>, else the title the window opens with.</summary>
    public string ShownProductName => productName ?? Platform.WindowOptions.Title;
    public ScreenOrientation orientation => screenWidth > screenHeight ? ScreenOrientation.Landscape : ScreenOrientation.Portrait;
}

/// <summary>Screen of the running host.</summary>
public static class Screen
{
    static DeviceInfo D => EngineHost.Current.Device;
    public static int width => D.screenWidth;
    public static int height => D.screenHeight;
    public static float dpi => D.dpi;
    public static Rect safeArea => D.safeArea;
    public static ScreenOrientation orientation => D.orientation;
}
