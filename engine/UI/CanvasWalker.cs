using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Top-down walks over a canvas: drawing in hierarchy order (parents behind children, later
/// siblings in front) and hit-testing the same way, so what is hit is what is seen. Pure maths
/// over resolved rectangles; the same in a window and headless.
/// </summary>
internal static class CanvasWalker
{
    public static void ResolveTree(Transform t, bool isTop)
    {
        if (t is RectTransform rt) { if (isTop) rt.Resolve(); else rt.ResolveSelf(); }
        var ch = t._children;
        for (int i = 0; i < ch.Count; i++) ResolveTree(ch[i], false);
    }

    [ThreadStatic] static List<Sprite>? t_toMake;
    [ThreadStatic] static RectTransform? t_root;
    [ThreadStatic] static bool t_madeThisFrame;

    public static void Draw(Canvas canvas, RenderContext ctx)
    {
        var rt = canvas.rectTransform;
        rt.Resolve();
        var scale = canvas.scaleFactor;
        var screen = new Rect(0, 0, ctx.width, ctx.height);
        t_root = rt;
        t_madeThisFrame = false;
        ctx.SetClip(null);
        DrawNode(rt, ctx, 1f, screen, false, scale);
        ctx.SetClip(null);
        t_root = null;
    }

    /// <summary>
    /// The first picture of a frame that is not made yet stops the walk once: every picture the frame
    /// will show that is not made yet is made then, together, on every core.
    /// </summary>
    static void MakeShownPictures(Rect screen)
    {
        if (t_madeThisFrame || t_root == null) return;
        t_madeThisFrame = true;
        var toMake = t_toMake ??= new List<Sprite>();
        CollectUnmade(t_root, 1f, screen, false, toMake);
        if (toMake.Count > 0) { Sprite.LoadAll(toMake); toMake.Clear(); }
    }

    /// <summary>
    /// True when a child under a mask cannot show: its rectangle, grown by half its size on every side
    /// (badges and shadows stand out a little), lies wholly outside the clip. Scroll views with long
    /// lists skip the rows out of sight this way.
    /// </summary>
    static bool Hidden(Transform child, Rect clip, bool clipped)
    {
        if (!clipped || child is not RectTransform rt) return false;
        rt.ResolveSelf();
        var r = rt.screenRect;
        float gx = r.width * 0.5f, gy = r.height * 0.5f;
        return r.xMax + gx < clip.xMin || r.xMin - gx > clip.xMax || r.yMax + gy < clip.yMin || r.yMin - gy > clip.yMax;
    }

    /// <summary>
    /// The clip in the parent's own units when the parent is neither rotated nor mirrored, so its many
    /// children (a long list) are each tested with a rectangle comparison and no matrix.
    /// </summary>
    static bool TryLocalClip(Transform parent, Rect clip, int children, out Rect local)
    {
        local = default;
        if (children < 16) return false;
        var m = parent.worldMatrix;
        if (m.M12 != 0 || m.M21 != 0 || m.M11 <= 0 || m.M22 <= 0) return false;
        local = new Rect((clip.xMin - m.M41) / m.M11, (clip.yMin - m.M42) / m.M22, clip.width / m.M11, clip.height / m.M22);
        return true;
    }

    static bool HiddenLocal(Transform child, Rect localClip, Rect clip)
    {
        if (child is not RectTransform rt) return false;
        var s = rt.localScale;
        if (rt.localRotation != 0 || s.X != 1 || s.Y != 1) return Hidden(child, clip, true);
        rt.ResolveSelf();
        var p = rt.localPosition;
        var r = rt.resolvedRect;
        float gx = r.width * 0.5f, gy = r.height * 0.5f;
        return p.X + r.xMax + gx < localClip.xMin || p.X + r.xMin - gx > localClip.xMax
            || p.Y + r.yMax + gy < localClip.yMin || p.Y + r.yMin - gy > localClip.yMax;
    }

    static void CollectUnmade(Transform t, float alpha, Rect clip, bool clipped, List<Sprite> toMake)
    {
        if (!t.sceneObject.activeSelf) return;
        if (t is RectTransform rt)
        {
            rt.ResolveSelf();
            var g = rt._group;
            if (g != null && g.isActiveAndEnabled) alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
            if (rt._graphic is Image { sprite: { isLoaded: false } s } img && img.isActiveAndEnabled && alpha > 0
                && img.color.a > 0 && Graphic.Visible(rt.worldMatrix, rt.rect, clip) && !toMake.Contains(s))
                toMake.Add(s);
            var m = rt._mask;
            if (m != null && m.isActiveAndEnabled) { clip = clip.Intersect(rt.screenRect); clipped = true; }
        }
        var ch = t._children;
        Rect lc = default;
        bool local = clipped && TryLocalClip(t, clip, ch.Count, out lc);
        for (int i = 0; i < ch.Count; i++)
            if (!(local ? HiddenLocal(ch[i], lc, clip) : Hidden(ch[i], clip, clipped))) CollectUnmade(ch[i], alpha, clip, clipped, toMake);
    }

    static void DrawNode(Transform t, RenderContext ctx, float alpha, Rect clip, bool clipped, float scale)
    {
        var o = t.sceneObject;
        if (!o.activeSelf) return;
        bool pushed = false;
        var outer = clip;
        if (t is RectTransform rt)
        {
            rt.ResolveSelf();
            var g = rt._group;
            if (g != null && g.isActiveAndEnabled) alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
            var gr = rt._graphic;
            if (gr != null && gr.isActiveAndEnabled && alpha > 0 && Graphic.Visible(rt.worldMatrix, rt.rect, clip))
            {
                if (gr is Image { sprite: { isLoaded: false } }) MakeShownPictures(new Rect(0, 0, ctx.width, ctx.height));
                try { gr.Draw(ctx, alpha, scale); }
                catch (Exception ex) { Log.Exception(ex, $"drawing {gr}"); }
            }
            var m = rt._mask;
            if (m != null && m.isActiveAndEnabled)
            {
                clip = clip.Intersect(rt.screenRect);
                ctx.SetClip(clip);
                pushed = true;
                clipped = true;
            }
        }
        var ch = t._children;
        Rect lc = default;
        bool local = clipped && TryLocalClip(t, clip, ch.Count, out lc);
        for (int i = 0; i < ch.Count; i++)
            if (!(local ? HiddenLocal(ch[i], lc, clip) : Hidden(ch[i], clip, clipped))) DrawNode(ch[i], ctx, alpha, clip, clipped, scale);
        if (pushed)
        {
            if (outer.x == 0 && outer.y == 0 && outer.width == ctx.width && outer.height == ctx.height) ctx.SetClip(null);
            else ctx.SetClip(outer);
        }
    }

    /// <summary>Adds the graphics under <paramref name="point"/> on this canvas to <paramref name="results"/>, front-most first.</summary>
    public static void Raycast(Canvas canvas, GraphicRaycaster module, Vector2 point, List<RaycastResult> results)
    {
        var rt = canvas.rectTransform;
        rt.Resolve();
        int first = results.Count;
        int depth = 0;
        RaycastNode(rt, point, results, ref depth, true, new Rect(float.NegativeInfinity, float.NegativeInfinity, float.PositiveInfinity, float.PositiveInfinity), false, canvas, module);
        // collected back to front; callers want front first
        int last = results.Count - 1;
        while (first < last)
        {
            (results[first], results[last]) = (results[last], results[first]);
            first++; last--;
        }
    }

    static void RaycastNode(Transform t, Vector2 p, List<RaycastResult> results, ref int depth, bool blocks, Rect clip, bool clipped, Canvas canvas, GraphicRaycaster module)
    {
        var o = t.sceneObject;
        if (!o.activeSelf) return;
        if (t is RectTransform rt)
        {
            rt.ResolveSelf();
            var g = rt._group;
            if (g != null && g.isActiveAndEnabled) blocks = g.ignoreParentGroups ? g.blocksRaycasts : blocks && g.blocksRaycasts;
            var gr = rt._graphic;
            if (gr != null && gr.isActiveAndEnabled)
            {
                depth++;
                if (blocks && gr.raycastTarget && (!clipped || clip.Contains(p)) && gr.Raycast(p))
                    results.Add(new RaycastResult
                    {
                        sceneObject = o, graphic = gr, depth = depth, module = module,
                        sortingOrder = canvas.sortingOrder, screenPosition = p,
                    });
            }
            var m = rt._mask;
            if (m != null && m.isActiveAndEnabled)
            {
                var r = rt.screenRect;
                clip = clipped ? clip.Intersect(r) : r;
                clipped = true;
            }
        }
        var ch = t._children;
        for (int i = 0; i < ch.Count; i++) RaycastNode(ch[i], p, results, ref depth, blocks, clip, clipped, canvas, module);
    }
}
