using Sdks.Sim;

namespace TestKit;

public static class StandInSettings
{
    /// <summary>
    /// The publisher's fallback serves every ad: the player is outside the consent region, so no
    /// consent form covers the game, and none of the three networks ever finishes starting. No
    /// network's timing moves the layout either, so a run played headless and the same run in the
    /// window (given these settings through --sim) see the same screen. The networks and the consent
    /// flow have their own tests.
    /// </summary>
    public const string FallbackOnlyYaml = "consent: { region: other, storedAnswer: none }\nadmob: { start: { never: true } }\nkidoz: { start: { never: true } }\nvideoads: { start: { never: true } }\n";

    public static void UseFallbackOnly() =>
        SimSettings.Default = SimSettings.Parse(FallbackOnlyYaml, "tests (fallback only)", json: false);
}
