using System.Numerics;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// Turns the pointer (the first finger, or the left mouse button when no finger is down) into
/// interface events: down, up, click, enter/exit, begin drag, drag, end drag and scroll, each
/// delivered to the first object from the hit element upwards that handles it. A press becomes a
/// drag once it moved <see cref="pixelDragThreshold"/> pixels from where it began and something
/// above the pressed element can be dragged; from then on the press gives no click. A release
/// over another element than the pressed one gives no click either.
/// </summary>
public class EventSystem : Component
{
    /// <summary>Distance in whole screen pixels a press must move before it becomes a drag.</summary>
    public int pixelDragThreshold = 10;

    readonly List<RaycastResult> _hits = new();
    PointerEventData? _data;
    bool _pressed, _touchPress;
    int _fingerId;
    Vector2 _lastMouse = new(float.NaN, float.NaN);

    /// <summary>The event system that handles input on this host, or null.</summary>
    public static EventSystem? current
    {
        get => UiWorld.CurrentOrNull?.currentEventSystem;
        set
        {
            var w = UiWorld.Current;
            w.currentEventSystem = value;
        }
    }

    /// <summary>The state of the one pointer this event system follows (mouse or first finger), made on first use.</summary>
    public PointerEventData pointerData => _data ??= new PointerEventData(this);

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        var w = UiWorld.Current;
        if (!w.eventSystems.Contains(this)) w.eventSystems.Add(this);
        w.currentEventSystem ??= this;
    }

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        var w = UiWorld.Current;
        w.eventSystems.Remove(this);
        if (w.currentEventSystem == this) w.currentEventSystem = w.eventSystems.Count > 0 ? w.eventSystems[0] : null;
        if (_pressed) CancelPress();
    }

    /// <summary>Every interface element under the pointer position of <paramref name="eventData"/>, front-most first, across all canvases.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> raycastResults)
    {
        raycastResults.Clear();
        var world = UiWorld.Current;
        world.EnsureOrder();
        var canvases = world.canvases;
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (!c.isActiveAndEnabled) continue;
            var rc = c.GetComponent<GraphicRaycaster>();
            if (rc == null || !rc.isActiveAndEnabled) continue;
            rc.Raycast(eventData, raycastResults);
        }
    }

    /// <summary>Whether the current pointer (first finger, else the mouse) is over an interface element.</summary>
    public bool IsPointerOverGameObject()
    {
        var input = EngineHost.Current.Input;
        var p = input.touchCount > 0 ? input.GetTouch(0).position : input.mousePosition;
        return IsPointOverGameObject(p);
    }

    /// <summary>Whether the pointer is over an interface element; there is one pointer, so <paramref name="pointerId"/> is not looked at.</summary>
    public bool IsPointerOverGameObject(int pointerId) => IsPointerOverGameObject();

    /// <summary>Whether a screen point is over an interface element.</summary>
    public bool IsPointOverGameObject(Vector2 screenPoint)
    {
        var d = ScratchData(screenPoint);
        RaycastAll(d, _hits);
        return _hits.Count > 0;
    }

    PointerEventData? _scratch;
    PointerEventData ScratchData(Vector2 p)
    {
        var d = _scratch ??= new PointerEventData(this);
        d.position = p;
        return d;
    }

    /// <inheritdoc/>
    protected internal override void Update()
    {
        if (current != this) return;
        var input = EngineHost.Current.Input;
        if (input.touchCount > 0)
        {
            var t = input.GetTouch(0);
            if (!_pressed)
            {
                if (t.phase == TouchPhase.Began) { _fingerId = t.fingerId; _touchPress = true; Press(t.position); }
            }
            else if (_touchPress && t.fingerId == _fingerId)
            {
                switch (t.phase)
                {
                    case TouchPhase.Moved: Move(t.position); break;
                    case TouchPhase.Ended: Move(t.position); Release(t.position, canceled: false); break;
                    case TouchPhase.Canceled: Release(t.position, canceled: true); break;
                }
            }
        }
        else
        {
            if (_pressed && _touchPress) CancelPress(); // the finger vanished without an end
            var p = input.mousePosition;
            if (input.GetMouseButtonDown(0) && !_pressed) { _touchPress = false; Hover(p); Press(p); }
            else if (_pressed && !_touchPress && p != pointerData.position) Move(p);
            if (_pressed && !_touchPress && input.GetMouseButtonUp(0)) Release(p, canceled: false);
            if (p != _lastMouse) { _lastMouse = p; if (!_pressed) Hover(p); }
            if (input.scrollDelta != 0) Scroll(p, input.scrollDelta);
        }
    }

    RaycastResult FirstHit(Vector2 p)
    {
        var d = pointerData;
        d.position = p;
        RaycastAll(d, _hits);
        return _hits.Count > 0 ? _hits[0] : default;
    }

    void Press(Vector2 p)
    {
        var d = pointerData;
        d.Reset();
        d.pointerId = _touchPress ? _fingerId : -1;
        d.delta = Vector2.Zero;
        d.pressPosition = p;
        d.eligibleForClick = true;
        d.dragging = false;
        d.useDragThreshold = true;
        var hit = FirstHit(p);
        d.pointerPressRaycast = hit;
        d.pointerCurrentRaycast = hit;
        var over = hit.sceneObject;
        var pressed = ExecuteEvents.ExecuteHierarchy(over, d, ExecuteEvents.pointerDownHandler)
                      ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        d.pointerPress = pressed;
        d.rawPointerPress = over;
        d.clickTime = Time.realtimeSinceStartup;
        d.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        if (d.pointerDrag != null) ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.initializePotentialDrag);
        _pressed = true;
    }

    void Move(Vector2 p)
    {
        var d = pointerData;
        d.delta = p - d.position;
        d.position = p;
        if (d.pointerDrag == null) return;
        if (!d.dragging)
        {
            float thr = pixelDragThreshold;
            if (d.useDragThreshold && (d.pressPosition - p).LengthSquared() < thr * thr) return;
            ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.beginDragHandler);
            d.dragging = true;
        }
        if (d.pointerPress != d.pointerDrag && d.pointerPress != null)
        {
            ExecuteEvents.Execute(d.pointerPress, d, ExecuteEvents.pointerUpHandler);
            d.eligibleForClick = false;
            d.pointerPress = null;
            d.rawPointerPress = null;
        }
        ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.dragHandler);
    }

    void Release(Vector2 p, bool canceled)
    {
        var d = pointerData;
        d.position = p;
        var hit = FirstHit(p);
        d.pointerCurrentRaycast = hit;
        var pressed = d.pointerPress;
        if (pressed != null) ExecuteEvents.Execute(pressed, d, ExecuteEvents.pointerUpHandler);
        var clickTarget = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit.sceneObject);
        if (!canceled && pressed != null && pressed == clickTarget && d.eligibleForClick)
        {
            d.clickCount++;
            ExecuteEvents.Execute(pressed, d, ExecuteEvents.pointerClickHandler);
        }
        if (d.pointerDrag != null && d.dragging) ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.endDragHandler);
        EndPress();
        if (_touchPress) SetEnter(null);
    }

    void CancelPress()
    {
        var d = pointerData;
        if (d.pointerPress != null) ExecuteEvents.Execute(d.pointerPress, d, ExecuteEvents.pointerUpHandler);
        if (d.pointerDrag != null && d.dragging) ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.endDragHandler);
        EndPress();
    }

    void EndPress()
    {
        var d = pointerData;
        d.eligibleForClick = false;
        d.pointerPress = null;
        d.rawPointerPress = null;
        d.dragging = false;
        d.pointerDrag = null;
        _pressed = false;
    }

    void Hover(Vector2 p) => SetEnter(FirstHit(p).sceneObject);

    void SetEnter(SceneObject? now)
    {
        var d = pointerData;
        var old = d.pointerEnter;
        if (old == now) return;
        var common = CommonRoot(old, now);
        for (var o = old; o != null && o != common; o = o.parent) ExecuteEvents.Execute(o, d, ExecuteEvents.pointerExitHandler);
        d.pointerEnter = now;
        for (var o = now; o != null && o != common; o = o.parent) ExecuteEvents.Execute(o, d, ExecuteEvents.pointerEnterHandler);
    }

    static SceneObject? CommonRoot(SceneObject? a, SceneObject? b)
    {
        for (var x = a; x != null; x = x.parent)
            for (var y = b; y != null; y = y.parent)
                if (x == y) return x;
        return null;
    }

    void Scroll(Vector2 p, float wheel)
    {
        var hit = FirstHit(p);
        if (hit.sceneObject == null) return;
        var d = ScratchData(p);
        d.scrollDelta = new Vector2(0, wheel);
        ExecuteEvents.ExecuteHierarchy(hit.sceneObject, d, ExecuteEvents.scrollHandler);
    }
}
