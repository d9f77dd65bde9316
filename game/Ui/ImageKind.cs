using Engine;
using Engine.UI;

/// <summary>
/// Sets the image kind of the Image on this object at creation. Scene files cannot set Image.type
/// directly, as "type" is the key that names a component there.
/// </summary>
public class ImageKind : Component
{
    public Image.Type kind = Image.Type.Simple;

    protected override void Awake()
    {
        var img = GetComponent<Image>();
        if (img != null) img.type = kind;
    }
}
