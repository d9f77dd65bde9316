using System.Numerics;

namespace Engine.UI;

/// <summary>Marks the interfaces the event system delivers pointer events through; components implement one or more of them.</summary>
public interface IEventSystemHandler { }

/// <summary>A component that hears a press on its object (or on a child no one else handles).</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    /// <summary>Called when a pointer goes down over the object; handling it makes the object the press target that later gets the click.</summary>
    void OnPointerDown(PointerEventData eventData);
}

/// <summary>A component that hears the release of a press that went to its object.</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    /// <summary>Called when the pointer that pressed this object is released, wherever it is then.</summary>
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>A component that hears clicks (a press and a release on the same object).</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    /// <summary>Called when the pointer is released over the object it pressed, unless a drag began in between.</summary>
    void OnPointerClick(PointerEventData eventData);
}

/// <summary>A component that hears the pointer come over its object.</summary>
public interface IPointerEnterHandler : IEventSystemHandler
{
    /// <summary>Called when the pointer comes over the object or one of its children.</summary>
    void OnPointerEnter(PointerEventData eventData);
}

/// <summary>A component that hears the pointer leave its object.</summary>
public interface IPointerExitHandler : IEventSystemHandler
{
    /// <summary>Called when the pointer leaves the object and all of its children.</summary>
    void OnPointerExit(PointerEventData eventData);
}

/// <summary>A component told when a press may become a drag of its object.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    /// <summary>Called on press, before any drag, on the object that would be dragged (a scroll view stops its motion here).</summary>
    void OnInitializePotentialDrag(PointerEventData eventData);
}

/// <summary>A component that hears a drag of its object begin.</summary>
public interface IBeginDragHandler : IEventSystemHandler
{
    /// <summary>Called once when the pressed pointer moved past the drag threshold.</summary>
    void OnBeginDrag(PointerEventData eventData);
}

/// <summary>A component that follows a drag of its object.</summary>
public interface IDragHandler : IEventSystemHandler
{
    /// <summary>Called on every frame the dragging pointer moves; <see cref="PointerEventData.delta"/> is the movement.</summary>
    void OnDrag(PointerEventData eventData);
}

/// <summary>A component that hears a drag of its object end.</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    /// <summary>Called once when the dragging pointer is released.</summary>
    void OnEndDrag(PointerEventData eventData);
}

/// <summary>A component that hears the wheel over its object.</summary>
public interface IScrollHandler : IEventSystemHandler
{
    /// <summary>Called when the wheel turns over the object; <see cref="PointerEventData.scrollDelta"/> holds the notches.</summary>
    void OnScroll(PointerEventData eventData);
}

/// <summary>One hit of a raycast over the interface.</summary>
public struct RaycastResult
{
    /// <summary>The object hit; null for no hit.</summary>
    public SceneObject? sceneObject;
    /// <summary>The graphic hit on that object.</summary>
    public Graphic? graphic;
    /// <summary>The raycaster (one per canvas) that found the hit.</summary>
    public GraphicRaycaster? module;
    /// <summary>Draw position within its canvas: larger is further in front.</summary>
    public int depth;
    /// <summary>The sorting order of the hit's canvas; higher canvases are in front.</summary>
    public int sortingOrder;
    /// <summary>Where the pointer was, in screen pixels, origin bottom-left.</summary>
    public Vector2 screenPosition;
    /// <summary>True when something was hit.</summary>
    public readonly bool isValid => sceneObject != null;
    /// <inheritdoc/>
    public override readonly string ToString() => $"{sceneObject?.name ?? "<none>"} (depth {depth})";
}

/// <summary>The state of the pointer handed to interface handlers. Positions are screen pixels, origin bottom-left.</summary>
public class PointerEventData
{
    /// <summary>State for one pointer of <paramref name="eventSystem"/> (null for one made by hand).</summary>
    public PointerEventData(EventSystem? eventSystem) { this.eventSystem = eventSystem; }

    /// <summary>The event system delivering the events; null for data made by hand.</summary>
    public EventSystem? eventSystem { get; }
    /// <summary>-1 for the mouse; the finger's id for a touch.</summary>
    public int pointerId;
    /// <summary>Where the pointer is now, in screen pixels, origin bottom-left.</summary>
    public Vector2 position;
    /// <summary>Where the pointer went down.</summary>
    public Vector2 pressPosition;
    /// <summary>Movement since the last frame, in screen pixels.</summary>
    public Vector2 delta;
    /// <summary>Wheel movement this frame in notches (Y: positive away from the user).</summary>
    public Vector2 scrollDelta;
    /// <summary>The object that received the press (and will get the click), or null.</summary>
    public SceneObject? pointerPress;
    /// <summary>The object the press landed on, before bubbling.</summary>
    public SceneObject? rawPointerPress;
    /// <summary>The object being dragged (or that would be, once past the threshold); null when none handles drags.</summary>
    public SceneObject? pointerDrag;
    /// <summary>The topmost object the pointer is over.</summary>
    public SceneObject? pointerEnter;
    /// <summary>True between the begin and the end of a drag.</summary>
    public bool dragging;
    /// <summary>True while a release would still count as a click (no drag began).</summary>
    public bool eligibleForClick;
    /// <summary>When true, a drag begins only after the pointer moved the event system's threshold; set false in OnInitializePotentialDrag to drag at once.</summary>
    public bool useDragThreshold = true;
    /// <summary>Clicks delivered with this pointer's data so far.</summary>
    public int clickCount;
    /// <summary>Real time in seconds of the last press.</summary>
    public float clickTime;
    /// <summary>What is under the pointer now.</summary>
    public RaycastResult pointerCurrentRaycast;
    /// <summary>What was under the pointer when it went down.</summary>
    public RaycastResult pointerPressRaycast;
    /// <summary>Set by a handler that consumed the event.</summary>
    public bool used;

    /// <summary>Marks the event as consumed (<see cref="used"/>).</summary>
    public void Use() => used = true;
    /// <summary>Clears <see cref="used"/> before the next event.</summary>
    public void Reset() => used = false;
    /// <summary>True when the pointer moved this frame.</summary>
    public bool IsPointerMoving() => delta.LengthSquared() > 0;
}

/// <summary>Delivers pointer events to the first object, from the target upwards, that handles them.</summary>
internal static class ExecuteEvents
{
    [ThreadStatic] static List<Component>? t_components;

    /// <summary>The object at or above <paramref name="root"/> with an enabled handler of <typeparamref name="T"/>.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? root) where T : class, IEventSystemHandler
    {
        for (var o = root; o != null; o = o.parent)
            if (HasHandler<T>(o)) return o;
        return null;
    }

    public static bool HasHandler<T>(SceneObject o) where T : class, IEventSystemHandler
    {
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && comps[i].isActiveAndEnabled) return true;
        return false;
    }

    /// <summary>Calls the handler on every enabled component of <paramref name="target"/>; true when there was one.</summary>
    public static bool Execute<T>(SceneObject? target, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        if (target == null || !target.IsAlive) return false;
        var list = t_components ??= new List<Component>();
        int start = list.Count;
        var comps = target.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && comps[i].isActiveAndEnabled) list.Add(comps[i]);
        bool any = list.Count > start;
        for (int i = start; i < list.Count; i++)
        {
            try { call((T)(object)list[i], data); }
            catch (Exception ex) { Log.Exception(ex, $"{typeof(T).Name} of {list[i]}"); }
        }
        list.RemoveRange(start, list.Count - start);
        return any;
    }

    /// <summary>Delivers to the first object from <paramref name="root"/> upwards that handles it; returns that object.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? root, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(root);
        if (target != null) Execute(target, data, call);
        return target;
    }

    // cached delegates: no allocation per event
    public static readonly Action<IPointerDownHandler, PointerEventData> pointerDownHandler = static (h, d) => h.OnPointerDown(d);
    public static readonly Action<IPointerUpHandler, PointerEventData> pointerUpHandler = static (h, d) => h.OnPointerUp(d);
    public static readonly Action<IPointerClickHandler, PointerEventData> pointerClickHandler = static (h, d) => h.OnPointerClick(d);
    public static readonly Action<IPointerEnterHandler, PointerEventData> pointerEnterHandler = static (h, d) => h.OnPointerEnter(d);
    public static readonly Action<IPointerExitHandler, PointerEventData> pointerExitHandler = static (h, d) => h.OnPointerExit(d);
    public static readonly Action<IInitializePotentialDragHandler, PointerEventData> initializePotentialDrag = static (h, d) => h.OnInitializePotentialDrag(d);
    public static readonly Action<IBeginDragHandler, PointerEventData> beginDragHandler = static (h, d) => h.OnBeginDrag(d);
    public static readonly Action<IDragHandler, PointerEventData> dragHandler = static (h, d) => h.OnDrag(d);
    public static readonly Action<IEndDragHandler, PointerEventData> endDragHandler = static (h, d) => h.OnEndDrag(d);
    public static readonly Action<IScrollHandler, PointerEventData> scrollHandler = static (h, d) => h.OnScroll(d);
}
