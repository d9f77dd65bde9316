using Engine;
using Engine.Services;

/// <summary>The music switch, kept under "muz" (1 on, 0 off).</summary>
public class Music : Component
{
    public bool on = true;

    protected override void Start() => on = Prefs.GetInt("muz", 1) != 0;

    public void BtnSound()
    {
        if (on) { on = false; Prefs.SetInt("muz", 0); }
        else { on = true; Prefs.SetInt("muz", 1); }
    }
}
