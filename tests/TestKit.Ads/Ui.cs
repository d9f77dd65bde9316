/*
 * Builds small interface trees in code for layout tests: Canvas makes a scaled root and Child
 * hangs a placed rectangle under any parent. Neither adds the tree to a host's scene.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Tovi_common.AdsService;

namespace TestKit;

internal static class Ui
{
    /// <summary>A detached canvas scaled against 1080 × 1920 (matched on height unless told).</summary>
    public static SceneObject Canvas(string name = "Canvas", float match = 1f, ScreenMatchMode mode = ScreenMatchMode.MatchWidthOrHeight)
    {
        var o = new SceneObject(name);
        RectTransform.Ensure(o);
        o.AddComponent<Canvas>();
        var s = o.AddComponent<CanvasScaler>();
        s.uiScaleMode = ScaleMode.ScaleWithScreenSize;
        s.referenceResolution = new Vector2(1080, 1920);
        s.screenMatchMode = mode;
        s.matchWidthOrHeight = match;
        return o;
    }

    /// <summary>
    /// Returns the RectTransform rather than the object, so a test can go on adjusting or measuring
    /// the child.
    /// </summary>
    public static RectTransform Child(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 anchored, Vector2 size)
    {
        var o = new SceneObject(name);
        var rt = RectTransform.Ensure(o);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.anchoredPosition = anchored;
        rt.sizeDelta = size;
        // Attached last, once anchors, position and size are set.
        o.transform.SetParent(parent.transform, false);
        return rt;
    }
}
