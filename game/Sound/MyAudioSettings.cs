using Engine;
using Engine.Services;

/// <summary>Sound switches read once per host (a game run) from "music" and "sound".</summary>
public static class MyAudioSettings
{
    static readonly HostSlot<bool> s_areSettingsLoadedSlot = new();
    public static bool areSettingsLoaded { get => s_areSettingsLoadedSlot.Value; set => s_areSettingsLoadedSlot.Value = value; }
    static readonly HostSlot<bool> s_isMusicOnSlot = new();
    public static bool isMusicOn { get => s_isMusicOnSlot.Value; set => s_isMusicOnSlot.Value = value; }
    static readonly HostSlot<bool> s_isSoundOnSlot = new();
    public static bool isSoundOn { get => s_isSoundOnSlot.Value; set => s_isSoundOnSlot.Value = value; }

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
