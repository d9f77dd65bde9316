/*
 * Raises pointer events for subscribers from the first finger or, when there is no touch, from the
 * left mouse button. Each frame Update picks HandleTouch or HandleMouse, and both keep the press
 * position, last position and drag flag in the same fields. A press resets all three, movement
 * beyond the tolerance makes it a drag, and a release then ends as a drag or a tap, not both.
 * Down, up, tap and cancel are held back over the interface, while drag steps during movement go
 * on there.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;
using EInput = Engine.Input.Input;

/// <summary>
/// Turns the first finger (or the left mouse button) into touch down, drag, touch up, tap and
/// cancelled tap, each suppressed while the pointer is over the interface.
/// </summary>
public class TouchScreen : CheckedComponent
{
    [NonSerialized] public Vector3 vTouchStart;
    [NonSerialized] public Vector3 vTouchLastPos;
    public float tapTolerancePixels = 10;
    [NonSerialized] public bool bIsDragging;
    public Canvas? rootUICanvas;

    public event Action<Vector3>? OnTouchDownEvent;
    public event Action<Vector3, Vector3>? OnDragEvent;
    public event Action<Vector3>? OnTouchUpEvent;
    public event Action<Vector3>? OnTapEvent;
    public event Action? OnCanceledTapEvent;

    readonly List<RaycastResult> _hits = new();

    // Own creation handler: validated when the controller initialises the objects it links.
    protected override void Awake()
    {
        // Scales the tolerance by the canvas: 10 at a scale factor of 1.5 becomes 15. The product
        // goes back into the field, so a second run would scale it again. Event systems get the
        // same distance, rounded to whole pixels.
        if (rootUICanvas != null) tapTolerancePixels *= rootUICanvas.scaleFactor;
        int threshold = (int)MathF.Round(tapTolerancePixels, MidpointRounding.ToEven);
        foreach (var es in EngineHost.Current.Scene.FindComponents<EventSystem>(includeInactive: true))
            es.pixelDragThreshold = threshold;
    }

    protected override void Update()
    {
        if (EInput.touchCount > 0) HandleTouch(EInput.GetTouch(0));
        else HandleMouse();
    }

    void HandleTouch(Touch touch)
    {
        var p = new Vector3(touch.position, 0);
        switch (touch.phase)
        {
            case TouchPhase.Began:
                vTouchStart = p; vTouchLastPos = p; bIsDragging = false;
                // The start is recorded before this check because Moved measures from it even when
                // the press began on the interface.
                if (IsPointOverUIObject(touch.position)) return;
                OnTouchDownEvent?.Invoke(p);
                break;
            case TouchPhase.Moved:
                // Both sides are squared: at a tolerance of 15 the limit is 225, and a move of
                // exactly 15 is still a tap.
                if (!bIsDragging && Vector3.DistanceSquared(vTouchStart, p) > tapTolerancePixels * tapTolerancePixels) bIsDragging = true;
                if (bIsDragging) OnDragEvent?.Invoke(p - vTouchLastPos, p);
                // Advances before the drag starts too, so the first drag step holds just the
                // latest movement.
                vTouchLastPos = p;
                break;
            case TouchPhase.Ended:
            {
                bool over = IsPointOverUIObject(touch.position);
                if (!over) OnTouchUpEvent?.Invoke(p);
                if (bIsDragging)
                {
                    bIsDragging = false;
                    OnDragEvent?.Invoke(p - vTouchLastPos, p);
                    return;
                }
                if (!over) OnTapEvent?.Invoke(p);
                break;
            }
            case TouchPhase.Canceled:
                bIsDragging = false;
                if (!IsPointOverUIObject(touch.position)) OnCanceledTapEvent?.Invoke();
                break;
        }
    }

    void HandleMouse()
    {
        var p = EInput.mousePosition;
        if (EInput.GetMouseButtonDown(0))
        {
            vTouchStart = p; vTouchLastPos = p; bIsDragging = false;
            if (!IsPointerOverUIObject()) OnTouchDownEvent?.Invoke(p);
        }
        else if (EInput.GetMouseButton(0))
        {
            if (!bIsDragging)
            {
                // Returning before the last position is updated makes the first drag step cover
                // the whole way from the press: pressed at x 100, seen at 106 and then 112 with a
                // tolerance of 10, it reports 12.
                if (Vector3.DistanceSquared(vTouchStart, p) <= tapTolerancePixels * tapTolerancePixels) return;
                bIsDragging = true;
            }
            OnDragEvent?.Invoke(p - vTouchLastPos, p);
            vTouchLastPos = p;
        }
        else if (EInput.GetMouseButtonUp(0))
        {
            bool over = IsPointerOverUIObject();
            if (!over) OnTouchUpEvent?.Invoke(p);
            if (!bIsDragging) { if (!over) OnTapEvent?.Invoke(p); }
            else if (!over) OnDragEvent?.Invoke(p - vTouchLastPos, p);
            bIsDragging = false;
        }
    }

    /// <summary>True when the point hits an interface element of the root canvas.</summary>
    public bool IsPointOverUIObject(Vector2 screenPosition)
    {
        var es = EventSystem.current;
        var raycaster = rootUICanvas?.GetComponent<GraphicRaycaster>();
        // Without an event system or raycaster the point counts as free, so events go out.
        if (es == null || raycaster == null) return false;
        var data = new PointerEventData(es) { position = screenPosition };
        _hits.Clear();
        raycaster.Raycast(data, _hits);
        return _hits.Count > 0;
    }

    /// <summary>True when the mouse is over an element of any raycaster of the current event system.</summary>
    public bool IsPointerOverUIObject()
    {
        var es = EventSystem.current;
        if (es == null) return false;
        var m = EInput.mousePosition;
        var data = new PointerEventData(es) { position = new Vector2(m.X, m.Y) };
        _hits.Clear();
        es.RaycastAll(data, _hits);
        return _hits.Count > 0;
    }
}
