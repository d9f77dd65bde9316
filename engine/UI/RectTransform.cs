using System.Numerics;

namespace Engine.UI;

/// <summary>
/// An interface rectangle: anchors as fractions of the parent rectangle, a pivot as a fraction of
/// its own, the pivot's offset from the anchor point (<see cref="anchoredPosition"/>) and the size
/// beyond the anchors' span (<see cref="sizeDelta"/>). Units are canvas units; the root canvas maps
/// them to screen pixels (origin bottom-left), so the world space of interface objects is the screen.
///
/// The plain transform's local position is kept in step: a script may place an element either by
/// <see cref="anchoredPosition"/> or by <c>localPosition</c> (measured from the parent's pivot); the
/// one written last wins at the next resolve. The resolved rectangle is cached and recomputed only
/// when an input or the parent's rectangle changed.
/// </summary>
public class RectTransform : Transform
{
    /// <summary>A direction of the rectangle.</summary>
    public enum Axis
    {
        /// <summary>Along X (width).</summary>
        Horizontal = 0,
        /// <summary>Along Y (height).</summary>
        Vertical = 1,
    }

    /// <summary>An edge of the parent rectangle.</summary>
    public enum Edge
    {
        /// <summary>The left edge.</summary>
        Left = 0,
        /// <summary>The right edge.</summary>
        Right = 1,
        /// <summary>The top edge.</summary>
        Top = 2,
        /// <summary>The bottom edge.</summary>
        Bottom = 3,
    }

    /// <summary>Lower-left anchor as a fraction of the parent rectangle (0, 0 its lower-left corner, 1, 1 its upper-right).</summary>
    public Vector2 anchorMin = new(0.5f, 0.5f);
    /// <summary>Upper-right anchor as a fraction of the parent rectangle; equal to <see cref="anchorMin"/> for a fixed size, apart to stretch.</summary>
    public Vector2 anchorMax = new(0.5f, 0.5f);
    /// <summary>The point the rectangle is placed, rotated and scaled about, as a fraction of its own size (0.5, 0.5: the centre).</summary>
    public Vector2 pivot = new(0.5f, 0.5f);
    /// <summary>The pivot's offset from the anchor point, in canvas units.</summary>
    public Vector2 anchoredPosition;
    /// <summary>The size beyond the anchors' span, in canvas units: the size itself when both anchors are equal.</summary>
    public Vector2 sizeDelta = new(100, 100);

    /// <inheritdoc/>
    protected internal override void Awake() => Resolve();

    // Which of anchoredPosition and localPosition was written last is told by these; they travel
    // with copies, so a copy of a live element moved by localPosition right away keeps that move.
    [SerializeField, HideInInspector] bool _synced;
    [SerializeField, HideInInspector] Vector2 _syncedLocal, _syncedAnchored;

    // resolved state (not configuration)
    Rect _rect;
    int _version;
    Vector2 _inMin, _inMax, _inPivot, _inSize;
    int _parentVersion = -1;
    RectTransform? _parentSeen;

    // set by the canvas on its own rectangle: size comes from the screen
    internal Canvas? _rootCanvasOwner;
    internal Graphic? _graphic;
    internal RectMask2D? _mask;
    internal CanvasGroup? _group;
    internal Canvas? _canvas;

    /// <summary>Rectangle in local units, relative to the pivot.</summary>
    public Rect rect { get { Resolve(); return _rect; } }
    /// <summary>The rectangle as last resolved (for walks that resolve top-down themselves).</summary>
    internal Rect resolvedRect => _rect;

    /// <summary>Changes whenever the resolved rectangle changes (for caches of dependent drawing).</summary>
    public int layoutVersion { get { Resolve(); return _version; } }

    /// <summary>The parent's rectangle; null at the root or under a plain transform.</summary>
    public RectTransform? parentRect => parent as RectTransform;

    /// <summary>Lower-left corner offset from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get { Resolve(); return anchoredPosition - sizeDelta * pivot; }
        set
        {
            Resolve();
            var offset = value - (anchoredPosition - sizeDelta * pivot);
            sizeDelta -= offset;
            anchoredPosition += offset * (Vector2.One - pivot);
        }
    }

    /// <summary>Upper-right corner offset from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get { Resolve(); return anchoredPosition + sizeDelta * (Vector2.One - pivot); }
        set
        {
            Resolve();
            var offset = value - (anchoredPosition + sizeDelta * (Vector2.One - pivot));
            sizeDelta += offset;
            anchoredPosition += offset * pivot;
        }
    }

    /// <summary>The pivot's position relative to the anchors, as a 3D vector (z from the local position).</summary>
    public Vector3 anchoredPosition3D
    {
        get { Resolve(); return new Vector3(anchoredPosition, localPosition.Z); }
        set { anchoredPosition = new Vector2(value.X, value.Y); var lp = localPosition; if (lp.Z != value.Z) localPosition = new Vector3(lp.X, lp.Y, value.Z); }
    }

    /// <summary>Sets the width or height to <paramref name="size"/> canvas units, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var ps = ParentSize();
        int i = (int)axis;
        var sd = sizeDelta;
        var span = i == 0 ? (anchorMax.X - anchorMin.X) * ps.X : (anchorMax.Y - anchorMin.Y) * ps.Y;
        if (i == 0) sd.X = size - span; else sd.Y = size - span;
        sizeDelta = sd;
    }

    /// <summary>Anchors to one parent edge and places the rectangle <paramref name="inset"/> from it with the given size.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        Resolve();
        int axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        bool end = edge is Edge.Top or Edge.Right;
        float a = end ? 1 : 0;
        if (axis == 0) { anchorMin.X = a; anchorMax.X = a; sizeDelta.X = size; anchoredPosition.X = end ? -inset - size * (1 - pivot.X) : inset + size * pivot.X; }
        else { anchorMin.Y = a; anchorMax.Y = a; sizeDelta.Y = size; anchoredPosition.Y = end ? -inset - size * (1 - pivot.Y) : inset + size * pivot.Y; }
    }

    /// <summary>Corners in screen pixels (origin bottom-left): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] fourCorners)
    {
        if (fourCorners == null || fourCorners.Length < 4) throw new ArgumentException("Needs an array of four corners.", nameof(fourCorners));
        GetWorldCorners(fourCorners.AsSpan());
    }

    /// <summary>Writes the corners in screen pixels (origin bottom-left) to the first four entries: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> c)
    {
        ResolveChain();
        var r = _rect;
        var m = worldMatrix;
        c[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
        c[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m);
        c[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        c[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m);
    }

    /// <summary>Corners in this rectangle's local units, same order as <see cref="GetWorldCorners(Vector3[])"/>.</summary>
    public void GetLocalCorners(Vector3[] c)
    {
        var r = rect;
        c[0] = new Vector3(r.xMin, r.yMin, 0); c[1] = new Vector3(r.xMin, r.yMax, 0);
        c[2] = new Vector3(r.xMax, r.yMax, 0); c[3] = new Vector3(r.xMax, r.yMin, 0);
    }

    /// <summary>Axis-aligned bounds on the screen, in pixels (origin bottom-left).</summary>
    public Rect screenRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
            float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
            float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
            return Rect.MinMax(x0, y0, x1, y1);
        }
    }

    /// <summary>Converts a screen point (pixels, origin bottom-left) into this rectangle's local units; false when the rectangle has no area (zero scale).</summary>
    public bool ScreenPointToLocal(Vector2 screen, out Vector2 local)
    {
        ResolveChain();
        if (!Matrix4x4.Invert(worldMatrix, out var inv)) { local = default; return false; }
        var p = Vector3.Transform(new Vector3(screen, 0), inv);
        local = new Vector2(p.X, p.Y);
        return float.IsFinite(local.X) && float.IsFinite(local.Y);
    }

    /// <summary>True when the screen point falls inside the rectangle (rotation and scale included).</summary>
    public bool ContainsScreenPoint(Vector2 screen) => ScreenPointToLocal(screen, out var l) && rect.Contains(l);

    /// <summary>Brings this rectangle and every rectangle above it up to date now.</summary>
    public void ForceUpdateRectTransforms() => ResolveChain();

    Vector2 ParentSize()
    {
        if (_parent is RectTransform p) return p.rect.size;
        return Vector2.Zero;
    }

    internal void ResolveChain() => Resolve();

    /// <summary>Brings the rectangle up to date, resolving the parents first.</summary>
    internal void Resolve()
    {
        if (_parent is RectTransform p) p.Resolve();
        ResolveSelf();
    }

    /// <summary>Brings the rectangle up to date assuming the parent is already resolved (top-down walks).</summary>
    internal void ResolveSelf()
    {
        if (_rootCanvasOwner != null && _rootCanvasOwner.IsAlive) { _rootCanvasOwner.PlaceRoot(this); return; }
        var prt = _parent as RectTransform;
        Vector2 pMin = default, pSize = default;
        int pv = 0;
        if (prt != null) { var pr = prt._rect; pMin = pr.min; pSize = pr.size; pv = prt._version; }
        var lp = localPosition;
        var local2 = new Vector2(lp.X, lp.Y);
        bool anchoredChanged = anchoredPosition != _syncedAnchored;
        bool localChanged = local2 != _syncedLocal;
        if (_synced && !anchoredChanged && !localChanged && pv == _parentVersion && prt == _parentSeen
            && anchorMin == _inMin && anchorMax == _inMax && pivot == _inPivot && sizeDelta == _inSize) return;

        var size = (anchorMax - anchorMin) * pSize + sizeDelta;
        var anchorRef = pMin + Vector2.Lerp(anchorMin, anchorMax, pivot) * pSize;
        bool useLocal = !_synced ? anchoredPosition == Vector2.Zero && local2 != Vector2.Zero : !anchoredChanged && localChanged;
        if (useLocal) anchoredPosition = local2 - anchorRef;
        var newLocal = anchorRef + anchoredPosition;
        _synced = true;
        _syncedAnchored = anchoredPosition;
        _syncedLocal = newLocal;
        _inMin = anchorMin; _inMax = anchorMax; _inPivot = pivot; _inSize = sizeDelta;
        _parentVersion = pv; _parentSeen = prt;
        if (newLocal != local2) localPosition = new Vector3(newLocal, lp.Z);
        SetRect(new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y));
    }

    internal void SetRect(Rect r)
    {
        if (r == _rect) return;
        _rect = r;
        _version++;
    }

    internal void MarkRootPlaced(Vector2 sizeDeltaValue)
    {
        _synced = true;
        _syncedAnchored = anchoredPosition;
        var lp = localPosition;
        _syncedLocal = new Vector2(lp.X, lp.Y);
        _inMin = anchorMin; _inMax = anchorMax; _inPivot = pivot; _inSize = sizeDeltaValue;
    }

    /// <summary>The rectangle of an object, replacing its plain transform if needed.</summary>
    public static RectTransform Ensure(SceneObject obj)
    {
        if (obj.transform is RectTransform rt) return rt;
        rt = new RectTransform();
        obj.AttachComponent(rt);
        return rt;
    }
}

/// <summary>Reaching an object's interface rectangle.</summary>
public static class RectTransformExtensions
{
    /// <summary>The object's interface rectangle (made if it has only a plain transform).</summary>
    public static RectTransform rectTransform(this SceneObject obj) => RectTransform.Ensure(obj);
}
