/*
 * Collects application, system and video facts into one text of "name = value" lines. OnEnable
 * builds the text, keeps it in Report and shows it if a text view is assigned. BuildReport takes
 * most values from the host's device description and the engine's static classes; small helpers
 * fetch the rest and turn failures or missing values into words, so one unavailable fact does not
 * stop the report. KillPrefs is separate from the report and acts on the stored preferences.
 */
using System.Globalization;
using System.Net.NetworkInformation;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;
using Engine;
using Engine.Platform;
using Engine.Services;
using Engine.UI;

namespace Tovi_common.Cheats.Panels.General
{
    /// <summary>Device and application information, filled from what this machine really reports.</summary>
    internal class GeneralCheatPanel : BaseCheatPanel
    {
        /// <summary>The text of the report's values that a desktop has no counterpart for.</summary>
        public const string NOT_ON_DESKTOP = "not known on a desktop";

        [SerializeField] TextView? _appInfo = null;

        public string? Report { get; private set; }

        /// <summary>
        /// Runs each time the panel is enabled, so reopening it gives fresh values; while it stays
        /// open the text does not change.
        /// </summary>
        protected override void OnEnable()
        {
            Report = BuildReport();
            if (_appInfo != null) _appInfo.text = Report;
        }

        /// <summary>Deletes every preference (the developer flag too).</summary>
        public void KillPrefs()
        {
            // Takes effect at once and without asking; settings of the application itself go along
            // with those of the developer tools.
            Prefs.DeleteAll();
            Log.Info("GeneralCheatPanel: every preference deleted");
        }

        /// <summary>The Android API level, from the system class "android/os/Build$VERSION".</summary>
        public static int GetSDKLevel() => AndroidClasses.GetStaticInt("android/os/Build$VERSION", "SDK_INT");

        public static string BuildReport()
        {
            var host = EngineHost.Current;
            var d = host.Device;
            var inv = CultureInfo.InvariantCulture;
            // Decides the two renderer lines below: headless means the software renderer,
            // otherwise OpenGL.
            bool headless = host.Backends.Window.IsHeadless;
            var sb = new StringBuilder(2048);
            void Line(string s) => sb.Append(s).Append('\n');

            Line(">>>APPLICATION INFO:");
            Line("AppId = " + Application.identifier);
            Line("version = " + Application.version);
            Line("runtimeVersion = " + RuntimeInformation.FrameworkDescription);
            Line(string.Format(inv, "systemLanguage = {0}", Application.systemLanguage));
            Line(string.Format(inv, "OS = {0}", Platform(d)));
            Line("companyName = " + Application.companyName);
            Line("productName = " + Application.productName);
            Line(string.Format(inv, "InternetActive = {0}", Reachability(d)));
            Line("buildGUID = " + BuildId());
            Line(string.Format(inv, "installMode = {0}", NOT_ON_DESKTOP));
            Line("installerName = " + NOT_ON_DESKTOP + " (not installed by a store)");
            Line("");
            Line(">>>SYSTEM INFO:");
            // A negative level stands for no battery reading and is put into words, so that it is
            // not taken for a real charge.
            Line(string.Format(inv, "batteryLevel = {0}", d.batteryLevel < 0 ? NOT_ON_DESKTOP : d.batteryLevel.ToString(inv)));
            // The status is replaced only when the level is missing as well and the status says
            // "Unknown"; any other status is printed as it is.
            Line(string.Format(inv, "batteryStatus = {0}", d.batteryLevel < 0 && d.batteryStatus == "Unknown" ? NOT_ON_DESKTOP : d.batteryStatus));
            Line("deviceModel = " + d.deviceModel);
            // Other is the platform kind of a desktop machine; every other kind is reported as a
            // handheld.
            Line(string.Format(inv, "deviceType = {0}", d.platform == PlatformKind.Other ? "Desktop" : "Handheld"));
            Line("deviceName = " + d.deviceName);
            Line("operatingSystem = " + d.operatingSystem);
            Line(string.Format(inv, "processorCount = {0}", d.processorCount));
            Line(string.Format(inv, "npotSupport = {0}", "Full"));
            Line(string.Format(inv, "processorFrequency = {0}", ProcessorMHz() is int mhz ? mhz.ToString(inv) + " MHz" : NOT_ON_DESKTOP));
            Line("deviceUniqueIdentifier = " + d.deviceUniqueIdentifier);
            Line("unsupportedIdentifier = n/a");
            Line(string.Format(inv, "Android SDK level = {0}", SdkLevelText()));
            Line("");
            Line(">>>VIDEO INFO:");
            Line(string.Format(inv, "ScreenResolution = {0}x{1}", Screen.width, Screen.height));
            // The cast makes this a float division: 1920 by 1080 gives about 1.78, where integers
            // would give 1.
            Line(string.Format(inv, "AspectRatio = {0}", (float)Screen.width / Screen.height));
            Line(string.Format(inv, "ScreenOrientation = {0}", Screen.orientation));
            // OpenGL puts texture row 0 at the bottom; the software renderer at the top.
            Line(string.Format(inv, "graphicsUVStartsAtTop = {0}", headless));
            Line("graphicsDeviceName = " + d.graphicsDeviceName);
            Line(string.Format(inv, "graphicsDeviceType = {0}", headless ? "Software (no GPU, headless)" : "OpenGL"));
            Line(string.Format(inv, "graphicsMemorySize = {0}", NOT_ON_DESKTOP));
            Line(string.Format(inv, "graphicsDeviceID = {0}", NOT_ON_DESKTOP));
            return sb.ToString();
        }

        static string Platform(DeviceInfo d)
        {
            // A device with a specific platform is reported by that name; only for Other is the
            // real operating system asked, giving for example "Other (Linux desktop)".
            if (d.platform != PlatformKind.Other) return d.platform.ToString();
            var family = OperatingSystem.IsLinux() ? "Linux" : OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : "desktop";
            return "Other (" + family + " desktop)";
        }

        static string Reachability(DeviceInfo d)
        {
            string system;
            // The system's own answer is printed beside the device's reachability, so a difference
            // between the two can be seen in one line. A failed query becomes text and does not
            // end the report.
            try { system = NetworkInterface.GetIsNetworkAvailable() ? "a network is up" : "no network is up"; }
            catch (NetworkInformationException) { system = "network state unknown"; }
            return d.reachability + " (system: " + system + ")";
        }

        static string BuildId()
        {
            // GetEntryAssembly can return null, for instance when the process was started by
            // unmanaged code; this class's own assembly then supplies the id.
            var asm = Assembly.GetEntryAssembly() ?? typeof(GeneralCheatPanel).Assembly;
            // The module version id is a GUID stored in the compiled module; format "N" prints it
            // as 32 hex digits without dashes.
            return asm.ManifestModule.ModuleVersionId.ToString("N");
        }

        static string SdkLevelText()
        {
            // GetSDKLevel throws where the Android classes do not exist, so callers that only want
            // text should come through here.
            try { return GetSDKLevel().ToString(CultureInfo.InvariantCulture); }
            catch (AndroidClasses.NotAvailableException) { return "n/a (not an Android device)"; }
        }

        /// <summary>The first processor's clock from /proc/cpuinfo (Linux), or null.</summary>
        static int? ProcessorMHz()
        {
            try
            {
                // Systems without this file, such as Windows, get null, which the report prints as
                // not known.
                if (!File.Exists("/proc/cpuinfo")) return null;
                foreach (var line in File.ReadLines("/proc/cpuinfo"))
                {
                    if (!line.StartsWith("cpu MHz", StringComparison.Ordinal)) continue;
                    var colon = line.IndexOf(':');
                    // A line "cpu MHz : 2893.202" yields 2893, the fraction being cut off. The
                    // invariant culture is needed because the file uses a decimal point whatever
                    // the user's language. A line that does not parse is passed over and the next
                    // one tried.
                    if (colon > 0 && double.TryParse(line[(colon + 1)..].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var mhz))
                        return (int)mhz;
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            // Reached when no line gave a number, and also after a read or permission error, which
            // is treated as an unknown clock speed.
            return null;
        }
    }
}
