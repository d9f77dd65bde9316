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
