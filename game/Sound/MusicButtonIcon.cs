using Engine;
using Engine.Rendering;
using Engine.UI;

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
