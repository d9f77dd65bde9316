using System.Runtime.CompilerServices;

namespace TestKit;

/// <summary>Compiled into each test project that plays the game: its stand-ins start fallback-only.</summary>
static class FallbackOnlyStandIns
{
    [ModuleInitializer]
    internal static void Use() => StandInSettings.UseFallbackOnly();
}
