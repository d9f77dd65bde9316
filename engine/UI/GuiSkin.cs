namespace Engine.UI;

/// <summary>The styles <see cref="ImmediateGui"/> uses when a call names none.</summary>
public sealed class GuiSkin
{
    /// <summary>For boxes: dark translucent background, text at the top centre.</summary>
    public GuiStyle box = new() { alignment = TextAnchor.UpperCenter };
    /// <summary>For labels: no background, text at the top left.</summary>
    public GuiStyle label = new() { background = Color.clear };
    /// <summary>For buttons: grey background, text centred.</summary>
    public GuiStyle button = new() { alignment = TextAnchor.MiddleCenter, background = new Color(0.25f, 0.25f, 0.3f, 0.9f) };
}
