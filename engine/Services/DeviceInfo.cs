using System.Globalization;

namespace Engine.Services;

/// <summary>The mobile platform the game acts as; a desktop is <see cref="Other"/> unless told otherwise.</summary>
public enum PlatformKind
{
    /// <summary>Acts as an Android phone.</summary>
    Android,
    /// <summary>Acts as an iPhone.</summary>
    IPhone,
    /// <summary>Neither: a desktop.</summary>
    Other,
}

/// <summary>Whether and how the device reaches the network, as last reported.</summary>
public enum NetworkReachability
{
    /// <summary>Offline: code that needs the network should not try.</summary>
    NotReachable,
    /// <summary>Online over a mobile data network (may cost the user).</summary>
    ReachableViaCarrierDataNetwork,
    /// <summary>Online over Wi-Fi or a cable.</summary>
    ReachableViaLocalAreaNetwork,
}

/// <summary>Which way the screen is held, from its proportions.</summary>
public enum ScreenOrientation
{
    /// <summary>Taller than wide (or square).</summary>
    Portrait,
    /// <summary>Wider than tall.</summary>
    Landscape,
}

/// <summary>
/// What system code may ask about the device and the application. Every value can be overridden
/// (from the command line or a test) so the game can act as a phone with a notch, offline, in Hebrew, on Android.
/// </summary>
public sealed class DeviceInfo
{
    /// <summary>Width of the window's drawing area in pixels; the window keeps it current.</summary>
    public int screenWidth = 720;
    /// <summary>Height of the window's drawing area in pixels; the window keeps it current.</summary>
    public int screenHeight = 1280;
    /// <summary>Pixels per inch of the display (96 at 100 % scaling).</summary>
    public float dpi = 96;
    /// <summary>Safe area in screen pixels, origin bottom-left; null means the whole screen.</summary>
    public Rect? safeAreaOverride;
    /// <summary>How the device reaches the network; set it to <see cref="NetworkReachability.NotReachable"/> to act offline.</summary>
    public NetworkReachability reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
    /// <summary>Language and region as the system gives them, e.g. "en-US" or "pt_BR".</summary>
    public string language = CultureInfo.CurrentUICulture.Name is { Length: > 0 } n ? n : "en-US";
    /// <summary>The platform the game acts as; <see cref="PlatformKind.Other"/> on a desktop unless overridden.</summary>
    public PlatformKind platform = PlatformKind.Other;
    /// <summary>True in a build for developers (developer tools may show themselves).</summary>
    public bool isDevelopmentBuild;
    /// <summary>
    /// Random, never derived from the machine or the person; the desktop keeps one per installation
    /// in the data folder (<see cref="DeviceIdentity"/>), otherwise it lasts for the process.
    /// </summary>
    public string deviceUniqueIdentifier = DeviceIdentity.NewId();
    /// <summary>The device's model name; "Desktop" on a desktop.</summary>
    public string deviceModel = "Desktop";
    /// <summary>The device's name as its owner set it; the machine name on a desktop.</summary>
    public string deviceName = Environment.MachineName;
    /// <summary>The operating system with its version, as the runtime describes it.</summary>
    public string operatingSystem = System.Runtime.InteropServices.RuntimeInformation.OSDescription;
    /// <summary>The processor's architecture (X64, Arm64, ...).</summary>
    public string processorType = System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture.ToString();
    /// <summary>Logical processors available to the process.</summary>
    public int processorCount = Environment.ProcessorCount;
    /// <summary>Memory available to the process in mebibytes.</summary>
    public int systemMemoryMB = (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    /// <summary>The graphics adapter's name; "Software" until a window backend reports one.</summary>
    public string graphicsDeviceName = "Software";
    /// <summary>Battery charge from 0 to 1; -1 when unknown or there is no battery.</summary>
    public float batteryLevel = -1;
    /// <summary>The battery's state as the system names it; "Unknown" on a desktop unless overridden.</summary>
    public string batteryStatus = "Unknown";
    /// <summary>The application's version as shown to users.</summary>
    public string appVersion = "1.0.0";
    /// <summary>The application's store identifier (reverse domain name).</summary>
    public string appIdentifier = "com.studio.dressup";
    /// <summary>The app's name as the platform gives it; none when the host leaves it to the game, which names itself (see <see cref="ShownProductName"/>).</summary>
    public string? productName;
    /// <summary>The publisher's name.</summary>
    public string companyName = "Studio";
    /// <summary>Android API level answered to code that asks (0 when not Android).</summary>
    public int androidApiLevel = 33;
    /// <summary>Whether the user allowed the app to write shared storage; always true on a desktop unless overridden.</summary>
    public bool storagePermissionGranted = true;

    /// <summary>The part of the screen not covered by notches or system bars, in pixels with the origin bottom-left; the whole screen unless <see cref="safeAreaOverride"/> is set.</summary>
    public Rect safeArea => safeAreaOverride ?? new Rect(0, 0, screenWidth, screenHeight);
    /// <summary>The name to show for the app: <see cref="productName"/>, else the title the window opens with.</summary>
    public string ShownProductName => productName ?? Platform.WindowOptions.Title;
    /// <summary>Landscape when wider than tall, else portrait.</summary>
    public ScreenOrientation orientation => screenWidth > screenHeight ? ScreenOrientation.Landscape : ScreenOrientation.Portrait;
}

/// <summary>Screen of the running host.</summary>
public static class Screen
{
    static DeviceInfo D => EngineHost.Current.Device;
    /// <inheritdoc cref="DeviceInfo.screenWidth"/>
    public static int width => D.screenWidth;
    /// <inheritdoc cref="DeviceInfo.screenHeight"/>
    public static int height => D.screenHeight;
    /// <inheritdoc cref="DeviceInfo.dpi"/>
    public static float dpi => D.dpi;
    /// <inheritdoc cref="DeviceInfo.safeArea"/>
    public static Rect safeArea => D.safeArea;
    /// <inheritdoc cref="DeviceInfo.orientation"/>
    public static ScreenOrientation orientation => D.orientation;
}
