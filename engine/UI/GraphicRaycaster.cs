namespace Engine.UI;

/// <summary>Finds the graphics of its canvas under a screen point (see <see cref="EventSystem.RaycastAll"/>).</summary>
public class GraphicRaycaster : Component
{
    /// <summary>The canvas on the same object; null when there is none (then nothing is hit).</summary>
    public Canvas? canvas => GetComponent<Canvas>();

    /// <summary>Adds the raycast-target graphics of this canvas under the pointer to <paramref name="resultAppendList"/>, front-most first, inside their clips.</summary>
    public void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
    {
        var c = canvas;
        if (c == null || !c.isActiveAndEnabled) return;
        CanvasWalker.Raycast(c, this, eventData.position, resultAppendList);
    }
}
