using Engine.Services;

namespace TestKit;

/// <summary>
/// Preferences of an installation that first started long ago, so the ads' first-start grace is over:
/// for tests about the ads themselves, not about a first start.
/// </summary>
public static class ReturningPlayer
{
    public const string FirstStartKey = "ads_first_start";

    public static IPreferenceStore Store() => Mark(new MemoryPreferenceStore());

    public static T Mark<T>(T prefs) where T : IPreferenceStore
    {
        prefs.SetString(FirstStartKey, "0");
        return prefs;
    }
}
