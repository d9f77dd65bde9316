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

    protected override void Start() => Refresh();

    public void Toggle()
    {
        game?.MuteAudio(!AudioListener.pause);
        Refresh();
    }

    void Refresh()
    {
        if (icon != null) icon.sprite = AudioListener.pause ? spriteOff : spriteOn;
    }
}

/// <summary>The music button's icon follows the "muz" switch.</summary>
public class MusicButtonIcon : Component
{
    public Image? icon;
    public Sprite? spriteOn;
    public Sprite? spriteOff;
    bool? _shown;

    protected override void Update()
    {
        bool on = Engine.Services.Prefs.GetInt("muz", 1) != 0;
        if (_shown == on || icon == null) return;
        _shown = on;
        icon.sprite = on ? spriteOn : spriteOff;
    }
}
