namespace Engine.UI;

/// <summary>Clips everything below it to its rectangle (axis-aligned on the screen).</summary>
public class RectMask2D : Component
{
    /// <inheritdoc/>
    protected internal override void OnEnable() => RectTransform.Ensure(sceneObject)._mask = this;
    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        if (transform is RectTransform rt && rt._mask == this) rt._mask = null;
    }
}
