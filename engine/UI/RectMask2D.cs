namespace Engine.UI;

/// <summary>Clips everything below it to its rectangle (axis-aligned on the screen).</summary>
public class RectMask2D : Component
{
    protected internal override void OnEnable() => RectTransform.Ensure(sceneObject)._mask = this;
    protected internal override void OnDisable()
    {
        if (transform is RectTransform rt && rt._mask == this) rt._mask = null;
    }
}
