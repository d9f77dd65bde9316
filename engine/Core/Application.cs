using Engine.Services;

namespace Engine;

/// <summary>Application facts and actions of the running host.</summary>
public static class Application
{
    static EngineHost H => EngineHost.Current;
    /// <summary>Full path of the game's data folder (saves and the log); see <see cref="Services.DataFolder"/>.</summary>
    public static string persistentDataPath => H.Data.Path;
    /// <inheritdoc cref="DeviceInfo.platform"/>
    public static PlatformKind platform => H.Device.platform;
    /// <summary>Always false: there is no editor, the game always runs as a player.</summary>
    public static bool isEditor => false;
    /// <inheritdoc cref="DeviceInfo.isDevelopmentBuild"/>
    public static bool isDevelopmentBuild => H.Device.isDevelopmentBuild;
    /// <inheritdoc cref="DeviceInfo.reachability"/>
    public static NetworkReachability internetReachability => H.Device.reachability;
    /// <inheritdoc cref="DeviceInfo.language"/>
    public static string systemLanguage => H.Device.language;
    /// <inheritdoc cref="DeviceInfo.appVersion"/>
    public static string version => H.Device.appVersion;
    /// <inheritdoc cref="DeviceInfo.appIdentifier"/>
    public static string identifier => H.Device.appIdentifier;
    /// <inheritdoc cref="DeviceInfo.ShownProductName"/>
    public static string productName => H.Device.ShownProductName;
    /// <inheritdoc cref="DeviceInfo.companyName"/>
    public static string companyName => H.Device.companyName;
    /// <summary>Hands the address to the host's <see cref="IUrlOpener"/> (the system browser on a desktop); the game should ask a grown-up first (<see cref="AskGrownUp"/>).</summary>
    public static void OpenURL(string url) => H.UrlOpener.Open(url);

    /// <summary>Runs <paramref name="onPassed"/> once a grown-up answered the gate, or at once when the host has no gate.</summary>
    public static void AskGrownUp(string purpose, Action onPassed)
    {
        if (H.UrlOpener is IGrownUpCheck gate) gate.Ask(purpose, onPassed);
        else onPassed();
    }
    /// <summary>Asks the host to stop after the current frame.</summary>
    public static void Quit() => H.Quit();
}
