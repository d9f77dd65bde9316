namespace Engine.UI;

/// <summary>A control that runs <see cref="onClick"/> when pressed and released over it (not when the press turned into a drag).</summary>
public class Button : Selectable, IPointerClickHandler
{
    /// <summary>What runs on a click, in the order added: listeners from code and calls saved with the scene. Not when the button is not interactable.</summary>
    public ButtonClickedEvent onClick = new();

    /// <inheritdoc/>
    protected internal override void Awake()
    {
        base.Awake();
        onClick ??= new ButtonClickedEvent();
        onClick._owner = sceneObject;
    }

    /// <inheritdoc/>
    public virtual void OnPointerClick(PointerEventData eventData)
    {
        Press();
    }

    void Press()
    {
        if (!IsActive() || !IsInteractable()) return;
        onClick._owner ??= sceneObject;
        onClick.Invoke();
    }

    /// <summary>Clicks the button as the pointer would (nothing happens when it is disabled or not interactable).</summary>
    public void Click() => Press();
}
