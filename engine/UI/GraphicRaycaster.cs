namespace Engine.UI;

/// <summary>Finds the graphics of its canvas under a screen point (see <see cref="EventSystem.RaycastAll"/>).</summary>
public class GraphicRaycaster : Component
{
    public Canvas? canvas => GetComponent<Canvas>();

    /// <summary>Adds the raycast-target graphics of this canvas under the pointer to <paramref name="resultAppendList"/>, front-most first, inside their clips.</summary>
    public void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
    {
        var c = canvas;
        if (c == null || !c.isActiveAndEnabled) return;
        CanvasWalker.Raycast(c, this, eventData.position, resultAppendList);
    }
}
