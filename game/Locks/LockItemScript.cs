using Engine;
using Engine.UI;

/// <summary>The lock marker inside an item button.</summary>
public class LockItemScript : Component
{
    public SceneObject? icon;

    /// <summary>Makes the marker clickable again and puts its icon back at rest.</summary>
    public void DefaultSettings()
    {
        var btn = GetComponent<Button>();
        if (btn != null) btn.interactable = true;
        if (icon != null)
        {
            icon.transform.localScale = System.Numerics.Vector3.One;
            icon.transform.localRotation = 0;
        }
    }
}
