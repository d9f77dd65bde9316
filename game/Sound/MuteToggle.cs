using Engine;
using Engine.Audio;
using Engine.Rendering;
using Engine.UI;

/// <summary>The sound toggle: flips the global pause through the controller and shows the matching icon.</summary>
public class MuteToggle : Component
{
    public GameDressUp? game;
    public Image? icon;
    public Sprite? spriteOn;
    public Sprite? spriteOff;

    /// <summary>1 while the player has the sound switched off; kept across runs.</summary>
    public const string MutedKey = "audio_muted";

    protected override void Start()
    {
        if (Engine.Services.Prefs.GetInt(MutedKey, 0) != 0) game?.MuteAudio(true);
        Refresh();
    }

    // A full-screen ad lifts the global pause when it ends; a player who switched the sound off
    // keeps it off.
    protected override void Update()
    {
        if (!AudioListener.pause && Engine.Services.Prefs.GetInt(MutedKey, 0) != 0) game?.MuteAudio(true);
    }

    public void Toggle()
    {
        game?.MuteAudio(!AudioListener.pause);
        Engine.Services.Prefs.SetInt(MutedKey, AudioListener.pause ? 1 : 0);
        Refresh();
    }

    void Refresh()
    {
        if (icon != null) icon.sprite = AudioListener.pause ? spriteOff : spriteOn;
    }
}
