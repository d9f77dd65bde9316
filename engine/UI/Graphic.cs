using System.Numerics;
using Engine.Platform;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Something drawn on a canvas inside its rectangle. <see cref="color"/> is the element's own
/// colour; buttons add a separate tint (their state colours) that multiplies it, and canvas groups
/// above multiply the alpha.
/// </summary>
public abstract class Graphic : Component
{
    /// <summary>Tint multiplied into the element (its whole colour when it has no picture); alpha fades it.</summary>
    public Color color = Color.white;
    /// <summary>Whether pointer raycasts can hit this element.</summary>
    public bool raycastTarget = true;

    // state tint from a selectable, faded over time
    internal Color _tint = Color.white;
    Color _tintFrom = Color.white, _tintTo = Color.white;
    double _tintStart;
    float _tintDuration;
    bool _tintFading;

    [ThreadStatic] static Vertex[]? t_vertices;
    internal static Vertex[] Scratch => t_vertices ??= new Vertex[96];

    /// <summary>The element's rectangle (made if the object still has a plain transform).</summary>
    public RectTransform rectTransform => RectTransform.Ensure(sceneObject);

    /// <summary>The nearest canvas above (or on) this element.</summary>
    public Canvas? canvas
    {
        get
        {
            for (Transform? t = transform; t != null; t = t.parent)
                if (t is RectTransform rt && rt._canvas != null && rt._canvas.isActiveAndEnabled) return rt._canvas;
            return null;
        }
    }

    /// <inheritdoc/>
    protected internal override void Awake() => RectTransform.Ensure(sceneObject);

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        var rt = RectTransform.Ensure(sceneObject);
        rt._graphic = this;
    }

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        if (transform is RectTransform rt && rt._graphic == this) rt._graphic = null;
    }

    /// <summary>Fades the state tint to <paramref name="target"/> over <paramref name="duration"/> seconds of real time.</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale = true, bool useAlpha = true)
    {
        if (!useAlpha) target.a = _tint.a;
        if (duration <= 0 || EngineHost.CurrentOrNull == null) { _tint = target; _tintFading = false; return; }
        if (_tintFading && _tintTo == target) return;
        _tintFrom = _tint; _tintTo = target;
        _tintStart = EngineHost.Current.Clock.realtimeSinceStartup;
        _tintDuration = duration;
        _tintFading = true;
    }

    /// <summary>The tint the element is fading to (or showing).</summary>
    public Color targetTint => _tintFading ? _tintTo : _tint;

    internal void AdvanceTint()
    {
        if (!_tintFading) return;
        var t = (float)((EngineHost.Current.Clock.realtimeSinceStartup - _tintStart) / _tintDuration);
        if (t >= 1) { _tint = _tintTo; _tintFading = false; }
        else _tint = Color.Lerp(_tintFrom, _tintTo, t);
    }

    /// <summary>The colour drawn: own colour × state tint × inherited alpha.</summary>
    protected Color DrawColor(float alpha)
    {
        AdvanceTint();
        var c = color * _tint;
        c.a *= alpha;
        return c;
    }

    /// <summary>Whether a screen point (pixels, origin bottom-left) falls on this element.</summary>
    public virtual bool Raycast(Vector2 screenPoint) =>
        rectTransform.ScreenPointToLocal(screenPoint, out var local) && rectTransform.rect.Contains(local);

    /// <summary>Draws the element; <paramref name="alpha"/> is the product of the canvas groups above.</summary>
    internal abstract void Draw(RenderContext ctx, float alpha, float pixelScale);

    /// <summary>Screen bounds of the local rectangle under the element's matrix; false when it lies wholly outside <paramref name="clip"/>.</summary>
    internal static bool Visible(in Matrix4x4 m, Rect local, Rect clip)
    {
        var a = Vector2.Transform(new Vector2(local.xMin, local.yMin), m);
        var b = Vector2.Transform(new Vector2(local.xMax, local.yMin), m);
        var c = Vector2.Transform(new Vector2(local.xMax, local.yMax), m);
        var d = Vector2.Transform(new Vector2(local.xMin, local.yMax), m);
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return x1 > clip.xMin && x0 < clip.xMax && y1 > clip.yMin && y0 < clip.yMax;
    }

    /// <summary>Adds a quad given in local units with a top-left-origin UV rectangle.</summary>
    internal static void AddQuad(Vertex[] v, ref int n, in Matrix4x4 m, float x0, float y0, float x1, float y1, float u0, float vTop, float u1, float vBottom, Color col)
    {
        var bl = new Vertex(Vector2.Transform(new Vector2(x0, y0), m), new Vector2(u0, vBottom), col);
        var br = new Vertex(Vector2.Transform(new Vector2(x1, y0), m), new Vector2(u1, vBottom), col);
        var tr = new Vertex(Vector2.Transform(new Vector2(x1, y1), m), new Vector2(u1, vTop), col);
        var tl = new Vertex(Vector2.Transform(new Vector2(x0, y1), m), new Vector2(u0, vTop), col);
        v[n++] = tl; v[n++] = bl; v[n++] = br;
        v[n++] = tl; v[n++] = br; v[n++] = tr;
    }
}
