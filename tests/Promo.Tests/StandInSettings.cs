using System.Runtime.CompilerServices;
using Sdks.Sim;

namespace Promo.Tests;

static class StandInSettings
{
    /// <summary>
    /// These tests play the game with the publisher's fallback serving every ad: the player is outside
    /// the consent region, so no consent form covers the game and the network (which waits for consent
    /// "obtained") never starts; the two networks that do not wait for consent never finish starting.
    /// The networks and the consent flow have their own tests.
    /// </summary>
    [ModuleInitializer]
    internal static void FallbackOnly() =>
        SimSettings.Default = SimSettings.Parse("consent: { region: other, storedAnswer: none }\nkidoz: { start: { never: true } }\nvideoads: { start: { never: true } }",
            "tests (fallback only)", json: false);
}
