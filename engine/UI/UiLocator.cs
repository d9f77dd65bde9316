using System.Numerics;

namespace Engine.UI;

/// <summary>Where interface objects are on the screen, for scripted taps.</summary>
public static class UiLocator
{
    /// <summary>
    /// The screen centre (pixels, origin bottom-left) of an object's rectangle when it is an active
    /// interface element under an enabled canvas; false otherwise.
    /// </summary>
    public static bool TryGetScreenCenter(SceneObject obj, out Vector2 screenBottomLeft)
    {
        screenBottomLeft = default;
        if (obj == null || !obj.IsAlive || !obj.activeInHierarchy || obj.transform is not RectTransform rt) return false;
        Canvas? canvas = null;
        for (Transform? t = rt; t != null; t = t.parent)
            if (t is RectTransform r && r._canvas != null && r._canvas.isActiveAndEnabled) canvas = r._canvas;
        if (canvas == null) return false;
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        var center = (c[0] + c[2]) / 2;
        screenBottomLeft = new Vector2(center.X, center.Y);
        return float.IsFinite(center.X) && float.IsFinite(center.Y);
    }
}
