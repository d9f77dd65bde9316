namespace Engine.UI;

/// <summary>Look of an immediate-mode box, label or button.</summary>
public sealed class GuiStyle
{
    /// <summary>Colour of the text.</summary>
    public Color textColor = Color.white;
    /// <summary>Fill behind the text; clear draws none.</summary>
    public Color background = new(0, 0, 0, 0.6f);
    /// <summary>Where the text sits in the rectangle.</summary>
    public TextAnchor alignment = TextAnchor.UpperLeft;
    /// <summary>Font size in screen pixels; 0 uses 14.</summary>
    public int fontSize;
    /// <summary>Draws the text in bold.</summary>
    public bool bold;
    /// <summary>Space between the box edge and its text, in pixels.</summary>
    public float padding = 4;

    /// <summary>White text at the top left on a dark translucent background, 14 pixels, 4 pixels of padding.</summary>
    public GuiStyle() { }
    /// <summary>A copy of <paramref name="other"/>, to change without touching it.</summary>
    public GuiStyle(GuiStyle other)
    {
        textColor = other.textColor; background = other.background; alignment = other.alignment;
        fontSize = other.fontSize; bold = other.bold; padding = other.padding;
    }
}
