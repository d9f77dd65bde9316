namespace Engine.UI;

/// <summary>Look of an immediate-mode box, label or button.</summary>
public sealed class GuiStyle
{
    public Color textColor = Color.white;
    public Color background = new(0, 0, 0, 0.6f);
    public TextAnchor alignment = TextAnchor.UpperLeft;
    /// <summary>Font size in screen pixels; 0 uses 14.</summary>
    public int fontSize;
    public bool bold;
    /// <summary>Space between the box edge and its text, in pixels.</summary>
    public float padding = 4;

    public GuiStyle() { }
    public GuiStyle(GuiStyle other)
    {
        textColor = other.textColor; background = other.background; alignment = other.alignment;
        fontSize = other.fontSize; bold = other.bold; padding = other.padding;
    }
}
