using System.Runtime.CompilerServices;
using Sdks.Sim;

namespace Desktop.Tests;

static class StandInSettings
{
    /// <summary>
    /// The publisher's fallback serves every ad and the player is outside the consent region, so no
    /// consent form covers the game and no network's timing moves the layout: a run played headless
    /// and the same run in the window see the same screen. The window run gets the same settings
    /// through --sim.
    /// </summary>
    public const string FallbackOnlyYaml = "consent: { region: other, storedAnswer: none }\nadmob: { start: { never: true } }\nkidoz: { start: { never: true } }\nvideoads: { start: { never: true } }\n";

    [ModuleInitializer]
    internal static void FallbackOnly() =>
        SimSettings.Default = SimSettings.Parse(FallbackOnlyYaml, "tests (fallback only)", json: false);
}
