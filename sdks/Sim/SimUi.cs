using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Rendering;
using Engine.UI;

namespace Sdks.Sim;

/// <summary>Small helpers to build stand-in views out of interface elements in code.</summary>
internal static class SimUi
{
    /// <summary>Sorting orders: above every canvas of the game; full-screen ads above banners.</summary>
    public const int BannerOrder = 30000, FullScreenOrder = 31000, DialogOrder = 32000;

    public static RectTransform Element(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var o = new SceneObject(name);
        var rt = RectTransform.Ensure(o);
        rt.anchorMin = anchorMin; rt.anchorMax = anchorMax; rt.pivot = pivot;
        rt.anchoredPosition = pos; rt.sizeDelta = size;
        rt.SetParent(parent, false);
        return rt;
    }

    public static RectTransform Stretch(string name, Transform parent, float inset = 0) =>
        Element(name, parent, Vector2.Zero, Vector2.One, new Vector2(.5f, .5f), Vector2.Zero, new Vector2(-2 * inset, -2 * inset));

    public static Image Box(string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size, Color color, bool raycast = false)
    {
        var img = Element(name, parent, anchor, anchor, pivot, pos, size).sceneObject.AddComponent<Image>();
        img.color = color;
        img.raycastTarget = raycast;
        return img;
    }

    public static Text Label(string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size, string text, float fontSize,
        Color color, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
    {
        var t = Element(name, parent, anchor, anchor, pivot, pos, size).sceneObject.AddComponent<Text>();
        t.text = text; t.fontSize = fontSize; t.color = color; t.alignment = align; t.bold = bold;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>A root canvas under <paramref name="parent"/>, scaled from a 1080×1920 layout to fit the screen, with its raycaster.</summary>
    public static Canvas ScaledCanvas(string name, Transform parent, int sortingOrder, bool scaled = true)
    {
        var o = new SceneObject(name);
        RectTransform.Ensure(o);
        o.transform.SetParent(parent, false);
        if (scaled)
        {
            var scaler = o.AddComponent<CanvasScaler>();
            scaler.uiScaleMode = ScaleMode.ScaleWithScreenSize;
            scaler.referenceResolution = new Vector2(1080, 1920);
            scaler.screenMatchMode = ScreenMatchMode.Expand;
        }
        var c = o.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        o.AddComponent<GraphicRaycaster>();
        return c;
    }

    // made when first drawn: a banner or ad made at start may wait hidden for a long while, and its
    // colours would wait in main memory with it (a 1922x1442 picture at display scale 2)
    public static Sprite? Picture(string? path)
    {
        if (path == null) return null;
        try { return EngineHost.Current.Resources.LoadSpriteDeferred(path); }
        catch (Exception ex) when (ex is IOException or InvalidOperationException) { return null; }
    }
}
