using System.Runtime.CompilerServices;
using Sdks.Sim;

namespace Game.Tests;

static class StandInSettings
{
    /// <summary>
    /// These tests play the game with the publisher's fallback serving every ad: the player is outside
    /// the consent region, so no consent form covers the game, and none of the three networks ever
    /// finishes starting.
    /// The networks and the consent flow have their own tests.
    /// </summary>
    [ModuleInitializer]
    internal static void FallbackOnly() =>
        SimSettings.Default = SimSettings.Parse("consent: { region: other, storedAnswer: none }\nadmob: { start: { never: true } }\nkidoz: { start: { never: true } }\nvideoads: { start: { never: true } }",
            "tests (fallback only)", json: false);
}
