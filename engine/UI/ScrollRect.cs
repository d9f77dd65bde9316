using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A scroll view: moves <see cref="content"/> inside <see cref="viewport"/> (which clips it) by
/// dragging, the mouse wheel or <see cref="velocity"/>. Normalised positions run from 0 (left,
/// bottom) to 1 (right, top). After a drag or a push the content glides on, slowing by
/// <see cref="decelerationRate"/> per second, and an elastic view springs back inside its ends.
/// </summary>
public class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>What happens when the content is moved past its ends.</summary>
    public enum MovementType
    {
        /// <summary>Nothing stops it: the content may move anywhere.</summary>
        Unrestricted,
        /// <summary>It may be pulled past an end, against growing resistance, and springs back when let go.</summary>
        Elastic,
        /// <summary>It stops at its ends.</summary>
        Clamped,
    }

    /// <summary>The rectangle that moves; null makes the view inert.</summary>
    public RectTransform? content;
    /// <summary>The visible window that clips the content; this object's own rectangle when null. A clipping mask is added to it on wake if missing.</summary>
    public RectTransform? viewport;
    /// <summary>Whether the content moves left and right.</summary>
    public bool horizontal = true;
    /// <summary>Whether the content moves up and down.</summary>
    public bool vertical = true;
    /// <summary>What happens past the content's ends.</summary>
    public MovementType movementType = MovementType.Elastic;
    /// <summary>Seconds the elastic spring takes to pull the content back.</summary>
    public float elasticity = 0.1f;
    /// <summary>Whether the content glides on after a drag is let go.</summary>
    public bool inertia = true;
    /// <summary>Fraction of the speed left after one second of gliding.</summary>
    public float decelerationRate = 0.135f;
    /// <summary>Canvas units moved per mouse-wheel notch.</summary>
    public float scrollSensitivity = 40;
    /// <summary>Runs whenever the content moved (drag, wheel, gliding, or setting a position).</summary>
    public UiEvent onValueChanged = new();

    Vector2 _velocity;
    bool _dragging;
    Vector2 _pointerStartLocal, _contentStartPosition, _prevPosition;
    Rect _viewBounds, _contentBounds;

    /// <summary>True while the content is being dragged.</summary>
    public bool dragging => _dragging;

    /// <summary>Speed of the content in canvas units per second; scripts may add to it.</summary>
    public Vector2 velocity { get => _velocity; set => _velocity = value; }

    /// <summary>The view's own rectangle (made if the object still has a plain transform).</summary>
    public RectTransform rectTransform => RectTransform.Ensure(sceneObject);
    RectTransform ViewRect => viewport ?? rectTransform;

    /// <inheritdoc/>
    protected internal override void Awake()
    {
        var vp = ViewRect;
        if (vp.sceneObject.GetComponent<RectMask2D>() == null) vp.sceneObject.AddComponent<RectMask2D>();
    }

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    /// <summary>Both normalised positions at once (X horizontal, Y vertical), each 0 to 1.</summary>
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { SetNormalizedPosition(value.X, 0); SetNormalizedPosition(value.Y, 1); }
    }

    /// <summary>How far the view is scrolled across: 0 shows the left end, 1 the right; with content no wider than the view, 0 or 1 by which side sticks out.</summary>
    public float horizontalNormalizedPosition
    {
        get
        {
            UpdateBounds();
            if (_contentBounds.width <= _viewBounds.width + 1e-4f) return _viewBounds.xMin > _contentBounds.xMin ? 1 : 0;
            return (_viewBounds.xMin - _contentBounds.xMin) / (_contentBounds.width - _viewBounds.width);
        }
        set => SetNormalizedPosition(value, 0);
    }

    /// <summary>How far the view is scrolled: 0 shows the bottom end, 1 the top; with content no taller than the view, 0 or 1 by which side sticks out.</summary>
    public float verticalNormalizedPosition
    {
        get
        {
            UpdateBounds();
            if (_contentBounds.height <= _viewBounds.height + 1e-4f) return _viewBounds.yMin > _contentBounds.yMin ? 1 : 0;
            return (_viewBounds.yMin - _contentBounds.yMin) / (_contentBounds.height - _viewBounds.height);
        }
        set => SetNormalizedPosition(value, 1);
    }

    void SetNormalizedPosition(float value, int axis)
    {
        if (content == null) return;
        UpdateBounds();
        float hidden = axis == 0 ? _contentBounds.width - _viewBounds.width : _contentBounds.height - _viewBounds.height;
        float viewMin = axis == 0 ? _viewBounds.xMin : _viewBounds.yMin;
        float contentMin = axis == 0 ? _contentBounds.xMin : _contentBounds.yMin;
        float wantedMin = viewMin - value * hidden;
        var ap = content.anchoredPosition;
        float delta = wantedMin - contentMin;
        if (MathF.Abs(delta) > 0.001f)
        {
            if (axis == 0) ap.X += delta; else ap.Y += delta;
            content.anchoredPosition = ap;
            if (axis == 0) _velocity.X = 0; else _velocity.Y = 0;
            UpdateBounds();
        }
    }

    /// <summary>Stops gliding.</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    /// <inheritdoc/>
    protected internal override void LateUpdate()
    {
        if (content == null) return;
        UpdateBounds();
        float dt = Time.unscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero) && dt > 0)
        {
            var position = content.anchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? _velocity.X : _velocity.Y;
                float p = axis == 0 ? position.X : position.Y;
                if (movementType == MovementType.Elastic && off != 0)
                {
                    p = SmoothDamp(p, p + off, ref v, Math.Max(1e-3f, elasticity), dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (inertia)
                {
                    v *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0) { _velocity.X = v; position.X = p; } else { _velocity.Y = v; position.Y = p; }
            }
            if (movementType == MovementType.Clamped)
            {
                offset = CalculateOffset(position - content.anchoredPosition);
                position += offset;
                // resting against an end: the push is spent
                if (offset.X != 0) _velocity.X = 0;
                if (offset.Y != 0) _velocity.Y = 0;
            }
            SetContentAnchoredPosition(position);
        }
        if (_dragging && inertia && dt > 0)
        {
            var now = (content.anchoredPosition - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, now, Math.Min(1, dt * 10));
        }
        _prevPosition = content.anchoredPosition;
    }

    void SetContentAnchoredPosition(Vector2 position)
    {
        var c = content!;
        var ap = c.anchoredPosition;
        if (!horizontal) position.X = ap.X;
        if (!vertical) position.Y = ap.Y;
        if (position == ap) return;
        c.anchoredPosition = position;
        UpdateBounds();
        onValueChanged.Invoke();
    }

    /// <inheritdoc/>
    public void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.Zero;

    /// <inheritdoc/>
    public void OnBeginDrag(PointerEventData eventData)
    {
        if (content == null || !isActiveAndEnabled) return;
        UpdateBounds();
        if (!CursorLocal(eventData.position, out _pointerStartLocal)) return;
        _contentStartPosition = content.anchoredPosition;
        _dragging = true;
    }

    /// <inheritdoc/>
    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || content == null || !isActiveAndEnabled) return;
        if (!CursorLocal(eventData.position, out var local)) return;
        UpdateBounds();
        var position = _contentStartPosition + (local - _pointerStartLocal);
        var offset = CalculateOffset(position - content.anchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            if (offset.X != 0) position.X -= RubberDelta(offset.X, _viewBounds.width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, _viewBounds.height);
        }
        SetContentAnchoredPosition(position);
    }

    /// <inheritdoc/>
    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    /// <inheritdoc/>
    public void OnScroll(PointerEventData data)
    {
        if (content == null || !isActiveAndEnabled) return;
        UpdateBounds();
        var delta = data.scrollDelta;
        delta.Y *= -1; // wheel up shows what lies above
        if (vertical && !horizontal) { if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X; delta.X = 0; }
        if (horizontal && !vertical) { if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y; delta.Y = 0; }
        var position = content.anchoredPosition + delta * scrollSensitivity;
        // a wheel spun past an end stops there: an elastic list would otherwise fly far out and spring back
        if (movementType != MovementType.Unrestricted) position += CalculateOffset(position - content.anchoredPosition);
        SetContentAnchoredPosition(position);
    }

    bool CursorLocal(Vector2 screen, out Vector2 local)
    {
        var space = content!.parent as RectTransform ?? ViewRect;
        return space.ScreenPointToLocal(screen, out local);
    }

    // Content bounds in the viewport's local space; content smaller than the view counts as view-sized, kept at its pivot.
    void UpdateBounds()
    {
        var vp = ViewRect;
        _viewBounds = vp.rect;
        if (content == null) { _contentBounds = default; return; }
        var cr = content.rect;
        content.ResolveChain();
        vp.ResolveChain();
        Matrix4x4.Invert(vp.worldMatrix, out var inv);
        var m = content.worldMatrix * inv;
        var a = Vector2.Transform(new Vector2(cr.xMin, cr.yMin), m);
        var b = Vector2.Transform(new Vector2(cr.xMax, cr.yMax), m);
        var min = Vector2.Min(a, b);
        var size = Vector2.Abs(b - a);
        var pos = min + size / 2;
        var excess = _viewBounds.size - size;
        var pivot = content.pivot;
        if (excess.X > 0) { pos.X -= excess.X * (pivot.X - 0.5f); size.X = _viewBounds.width; }
        if (excess.Y > 0) { pos.Y -= excess.Y * (pivot.Y - 0.5f); size.Y = _viewBounds.height; }
        _contentBounds = new Rect(pos.X - size.X / 2, pos.Y - size.Y / 2, size.X, size.Y);
    }

    Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movementType == MovementType.Unrestricted) return offset;
        var min = _contentBounds.min;
        var max = _contentBounds.max;
        if (horizontal)
        {
            min.X += delta.X; max.X += delta.X;
            float maxOffset = _viewBounds.xMax - max.X, minOffset = _viewBounds.xMin - min.X;
            if (minOffset < -0.001f) offset.X = minOffset;
            else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (vertical)
        {
            min.Y += delta.Y; max.Y += delta.Y;
            float maxOffset = _viewBounds.yMax - max.Y, minOffset = _viewBounds.yMin - min.Y;
            if (maxOffset > 0.001f) offset.Y = maxOffset;
            else if (minOffset < -0.001f) offset.Y = minOffset;
        }
        return offset;
    }

    static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        if (target - current > 0 == output > target) { output = target; velocity = (output - target) / dt; }
        return output;
    }
}
