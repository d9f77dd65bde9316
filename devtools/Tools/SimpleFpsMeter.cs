using Engine;
using Engine.Services;
using Engine.UI;

/// <summary>The frame rate in the top-left corner, drawn in the immediate-mode pass.</summary>
internal class SimpleFpsMeter : Component, IImmediateGuiClient
{
    int _fps;
    int _shownFps = int.MinValue;
    string _text = "";
    GuiStyle? _style;
    int _styleWidth = -1;

    public int Fps => _fps;

    protected override void OnEnable() => ImmediateGui.Register(this);

    protected override void OnDisable() => ImmediateGui.Unregister(this);

    protected override void Update()
    {
        float dt = Time.deltaTime;
        // a paused clock has no rate: keep the last one
        if (dt > 0) _fps = (int)(1f / dt);
    }

    public void OnGUI()
    {
        int w = Screen.width;
        if (_style == null || _styleWidth != w)
        {
            _style = new GuiStyle(ImmediateGui.skin.box)
            {
                alignment = TextAnchor.MiddleLeft,
                padding = 0,
                bold = true,
                fontSize = w / 18,
            };
            _styleWidth = w;
        }
        // the text is made only when the value changes
        if (_fps != _shownFps) { _shownFps = _fps; _text = _fps.ToString(System.Globalization.CultureInfo.InvariantCulture); }
        int side = w / 8;
        ImmediateGui.Box(new Rect(0, 0, side, side), _text, _style);
    }
}
