namespace Engine.UI;

public sealed class GuiSkin
{
    public GuiStyle box = new() { alignment = TextAnchor.UpperCenter };
    public GuiStyle label = new() { background = Color.clear };
    public GuiStyle button = new() { alignment = TextAnchor.MiddleCenter, background = new Color(0.25f, 0.25f, 0.3f, 0.9f) };
}
