using Engine;
using Engine.UI;

/// <summary>
/// The sample played by itself, headless: accepts the consent form, then waits for the banner,
/// opens and closes an interstitial and watches a rewarded ad to its end, each step waiting for
/// what the game logs or shows. Exit code 0 when every format was shown and the reward granted.
/// </summary>
static class SampleCheck
{
    const int MaxFrames = 60 * 60; // a minute of game time per step

    public static int Run(EngineHost host)
    {
        try
        {
            Named(host, "Ads Sample");
            Tap(host, "BtnConsentAccept");
            See(host, "Banner - Show");
            Tap(host, "BtnInterstitial");
            See(host, "Interstitial - Show");
            Tap(host, "BtnAdClose");
            See(host, "Sample: Interstitial closed");
            Tap(host, "BtnUnlock");
            See(host, "Reward - Show");
            // the rewarded ad pays only once watched to its end
            host.RunSeconds(12);
            Tap(host, "BtnAdClose");
            See(host, "Sample: Star unlocked");
            if (host.Scene.Find("LockedStar") is { activeInHierarchy: true }) throw new CheckFailed("the star is still locked after the reward");
            Console.WriteLine("check passed: consent, banner, interstitial and rewarded ad shown, reward granted");
            return 0;
        }
        catch (CheckFailed ex)
        {
            Console.Error.WriteLine("check failed: " + ex.Message);
            return 1;
        }
    }

    static void See(EngineHost host, string logText)
    {
        if (!host.RunUntil(() => host.LogCapture.Contains(logText), MaxFrames))
            throw new CheckFailed($"the log never said '{logText}'");
    }

    // The consent form and the window carry the name of this game's app record.
    static void Named(EngineHost host, string appName)
    {
        if (!host.RunUntil(() => host.Scene.Find("ConsentForm") != null, MaxFrames)) throw new CheckFailed("no consent form");
        var texts = host.Scene.Find("ConsentForm")!.GetComponentsInChildren<Text>().Select(t => t.text);
        if (!texts.Any(t => t.Contains(appName))) throw new CheckFailed($"the consent form does not name '{appName}'");
        if (host.Backends.Window is Engine.Platform.HeadlessWindow w && w.Title != appName) throw new CheckFailed($"the window is titled '{w.Title}'");
    }

    static void Tap(EngineHost host, string name)
    {
        Button? button = null;
        if (!host.RunUntil(() => (button = host.Scene.Find(name) is { activeInHierarchy: true } o ? o.GetComponentInChildren<Button>() : null) is { } b && b.IsInteractable(), MaxFrames))
            throw new CheckFailed($"no button '{name}' to press");
        button!.Click();
        host.Step();
    }

    sealed class CheckFailed(string message) : Exception(message);
}
