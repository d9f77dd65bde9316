using System.Numerics;
using Engine.Services;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A screen-space interface surface drawn over the scene. A root canvas sizes its rectangle to the
/// screen divided by its scaler's factor and draws everything below it, in hierarchy order
/// (later siblings in front). Root canvases draw by <see cref="sortingOrder"/>, then creation order.
/// A canvas below another canvas draws as part of its root.
/// </summary>
public class Canvas : Component
{
    /// <summary>Draw order among root canvases: higher is drawn later, in front, and gets pointer events first.</summary>
    public int sortingOrder;

    internal long _creation;
    internal readonly CanvasLayer _layer;
    internal int _registeredOrder;
    CanvasScaler? _scaler;
    bool _scalerLooked;

    /// <summary>Made by <see cref="SceneObject.AddComponent{T}"/> or a scene file; a canvas starts drawing when enabled.</summary>
    public Canvas() { _layer = new CanvasLayer(this); }

    /// <summary>The canvas's rectangle (made if the object still has a plain transform).</summary>
    public RectTransform rectTransform => RectTransform.Ensure(sceneObject);

    /// <summary>True when no canvas sits above this one.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t != null; t = t.parent)
                if (t is RectTransform rt && rt._canvas != null && rt._canvas.isActiveAndEnabled) return false;
            return true;
        }
    }

    /// <summary>The topmost enabled canvas above this one, or this one when it is a root.</summary>
    public Canvas rootCanvas
    {
        get
        {
            Canvas root = this;
            for (var t = transform.parent; t != null; t = t.parent)
                if (t is RectTransform rt && rt._canvas != null && rt._canvas.isActiveAndEnabled) root = rt._canvas;
            return root;
        }
    }

    /// <summary>Screen pixels per canvas unit, from the scaler on the root canvas (1 without one).</summary>
    public float scaleFactor
    {
        get
        {
            var root = rootCanvas;
            var s = root.Scaler;
            if (s == null || !s.enabled) return 1f;
            var f = s.ComputeScaleFactor(Screen.width, Screen.height);
            return f > 0 && float.IsFinite(f) ? f : 1f;
        }
    }

    /// <summary>The screen area the canvas covers, in pixels.</summary>
    public Rect pixelRect => new(0, 0, Screen.width, Screen.height);

    internal CanvasScaler? Scaler
    {
        get
        {
            if (!_scalerLooked || (_scaler != null && !_scaler.IsAlive)) { _scaler = GetComponent<CanvasScaler>(); _scalerLooked = true; }
            return _scaler;
        }
    }

    internal void ForgetScaler() => _scalerLooked = false;

    /// <inheritdoc/>
    protected internal override void Awake()
    {
        var rt = RectTransform.Ensure(sceneObject);
        rt._canvas = this;
    }

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        var rt = RectTransform.Ensure(sceneObject);
        rt._canvas = this;
        if (isRootCanvas)
        {
            rt._rootCanvasOwner = this;
            UiWorld.Current.AddCanvas(this);
            // scripts reading local positions in their Awake see the authored layout, hidden panels included
            CanvasWalker.ResolveTree(rt, true);
        }
    }

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        var rt = transform as RectTransform;
        if (rt != null && rt._rootCanvasOwner == this) rt._rootCanvasOwner = null;
        UiWorld.CurrentOrNull?.RemoveCanvas(this);
    }

    /// <inheritdoc/>
    protected internal override void OnDestroy()
    {
        if (transform is RectTransform rt && rt._canvas == this) rt._canvas = null;
    }

    /// <summary>Places the root canvas rectangle over the whole screen at the current scale.</summary>
    internal void PlaceRoot(RectTransform rt)
    {
        float w = Math.Max(1, Screen.width), h = Math.Max(1, Screen.height);
        var f = scaleFactor;
        var size = new Vector2(w / f, h / f);
        if (rt.anchorMin != Vector2.Zero) rt.anchorMin = Vector2.Zero;
        if (rt.anchorMax != Vector2.Zero) rt.anchorMax = Vector2.Zero;
        if (rt.pivot != new Vector2(0.5f, 0.5f)) rt.pivot = new Vector2(0.5f, 0.5f);
        if (rt.sizeDelta != size) rt.sizeDelta = size;
        if (rt.anchoredPosition != Vector2.Zero) rt.anchoredPosition = Vector2.Zero;
        var parent = rt.parent;
        if (parent == null)
        {
            var pos = new Vector3(w / 2, h / 2, rt.localPosition.Z);
            if (rt.localPosition != pos) rt.localPosition = pos;
            var scale = new Vector3(f, f, 1);
            if (rt.localScale != scale) rt.localScale = scale;
            if (rt.localRotation != 0) rt.localRotation = 0;
        }
        else
        {
            // a root canvas below a plain object still covers the screen: undo the parent's placement
            var ps = parent.lossyScale;
            var scale = new Vector3(ps.X == 0 ? f : f / ps.X, ps.Y == 0 ? f : f / ps.Y, 1);
            if (rt.localScale != scale) rt.localScale = scale;
            var rot = -parent.rotation;
            if (rt.localRotation != rot) rt.localRotation = rot;
            var want = new Vector3(w / 2, h / 2, rt.position.Z);
            if (Vector3.DistanceSquared(rt.position, want) > 1e-6f) rt.position = want;
        }
        rt.MarkRootPlaced(size);
        rt.SetRect(new Rect(-size.X / 2, -size.Y / 2, size.X, size.Y));
    }

    /// <summary>Brings every rectangle below this canvas up to date now.</summary>
    public static void ForceUpdateCanvases()
    {
        var world = UiWorld.Current;
        for (int i = 0; i < world.canvases.Count; i++) CanvasWalker.ResolveTree(world.canvases[i].rectTransform, true);
    }

    internal sealed class CanvasLayer : IRenderLayer
    {
        readonly Canvas _canvas;
        public CanvasLayer(Canvas c) { _canvas = c; }
        public int order => _canvas._registeredOrder;
        public void Draw(RenderContext context)
        {
            if (!_canvas.isActiveAndEnabled) return;
            CanvasWalker.Draw(_canvas, context);
        }
    }
}
