namespace Engine.UI;

/// <summary>Multiplies the alpha of everything below it and can switch off interaction and raycasts there.</summary>
public class CanvasGroup : Component
{
    /// <summary>Opacity from 0 to 1 multiplied into everything below (and with the groups above, unless <see cref="ignoreParentGroups"/>).</summary>
    public float alpha = 1;
    /// <summary>When false, the controls below do not react (and draw as disabled).</summary>
    public bool interactable = true;
    /// <summary>When false, the graphics below are not hit by the pointer, which passes to what lies behind.</summary>
    public bool blocksRaycasts = true;
    /// <summary>When true, the groups above do not affect this one and what is below it.</summary>
    public bool ignoreParentGroups;

    /// <inheritdoc/>
    protected internal override void OnEnable() => RectTransform.Ensure(sceneObject)._group = this;
    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        if (transform is RectTransform rt && rt._group == this) rt._group = null;
    }
}
