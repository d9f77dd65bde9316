namespace Engine.UI;

/// <summary>Multiplies the alpha of everything below it and can switch off interaction and raycasts there.</summary>
public class CanvasGroup : Component
{
    public float alpha = 1;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;

    /// <inheritdoc/>
    protected internal override void OnEnable() => RectTransform.Ensure(sceneObject)._group = this;
    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        if (transform is RectTransform rt && rt._group == this) rt._group = null;
    }
}
