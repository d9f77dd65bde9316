using Engine.Services;

namespace Engine;

/// <summary>Application facts and actions of the running host.</summary>
public static class Application
{
    static EngineHost H => EngineHost.Current;
    public static string persistentDataPath => H.Data.Path;
    public static PlatformKind platform => H.Device.platform;
    public static bool isEditor => false;
    public static bool isDevelopmentBuild => H.Device.isDevelopmentBuild;
    public static NetworkReachability internetReachability => H.Device.reachability;
    public static string systemLanguage => H.Device.language;
    public static string version => H.Device.appVersion;
    public static string identifier => H.Device.appIdentifier;
    public static string productName => H.Device.ShownProductName;
    public static string companyName => H.Device.companyName;
    public static void OpenURL(string url) => H.UrlOpener.Open(url);

    /// <summary>Runs <paramref name="onPassed"/> once a grown-up answered the gate, or at once when the host has no gate.</summary>
    public static void AskGrownUp(string purpose, Action onPassed)
    {
        if (H.UrlOpener is IGrownUpCheck gate) gate.Ask(purpose, onPassed);
        else onPassed();
    }
    public static void Quit() => H.Quit();
}
