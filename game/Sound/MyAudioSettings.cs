using Engine;
using Engine.Services;

/// <summary>Sound switches read once per process from "music" and "sound".</summary>
public static class MyAudioSettings
{
    public static bool areSettingsLoaded;
    public static bool isMusicOn;
    public static bool isSoundOn;

    static MyAudioSettings() => StaticState.Register(() => { areSettingsLoaded = false; isMusicOn = false; isSoundOn = false; });

    public static void Load()
    {
        if (areSettingsLoaded) return;
        isMusicOn = Prefs.GetInt("music", 1) != 0;
        isSoundOn = Prefs.GetInt("sound", 1) != 0;
        areSettingsLoaded = true;
    }

    public static bool IsSoundOn
    {
        get { Load(); return isSoundOn; }
    }
}
