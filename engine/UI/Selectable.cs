namespace Engine.UI;

/// <summary>State colours of a selectable; they multiply the target graphic's own colour.</summary>
[Serializable]
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color selectedColor;
    public Color disabledColor;
    public float colorMultiplier;
    public float fadeDuration;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f, 1),
        pressedColor = new Color(0.78f, 0.78f, 0.78f, 1),
        selectedColor = new Color(0.96f, 0.96f, 0.96f, 1),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1,
        fadeDuration = 0.1f,
    };
}

/// <summary>
/// Base of interface controls the pointer can press: it tints its <see cref="targetGraphic"/> by
/// state (normal, highlighted, pressed, disabled) and tells whether it may be used: its own
/// <see cref="interactable"/> and that of every canvas group above.
/// </summary>
public class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public enum Transition { None, ColorTint }

    public bool interactable = true;
    public Graphic? targetGraphic;
    public Transition transition = Transition.ColorTint;
    public ColorBlock colors = ColorBlock.defaultColorBlock;

    protected bool isPointerInside { get; private set; }
    protected bool isPointerDown { get; private set; }
    enum State { Normal, Highlighted, Pressed, Disabled }
    State _shown = (State)(-1);

    public Image? image { get => targetGraphic as Image; set => targetGraphic = value; }
    public RectTransform rectTransform => RectTransform.Ensure(sceneObject);

    /// <inheritdoc/>
    protected internal override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
        colors = WithDefaults(colors);
    }

    /// <summary>
    /// A colour block written in a file with only some entries leaves the others all zero
    /// (an invisible button); those take the default colours.
    /// </summary>
    public static ColorBlock WithDefaults(ColorBlock c)
    {
        if (c.colorMultiplier > 0) return c;
        var d = ColorBlock.defaultColorBlock;
        if (c.normalColor == default) c.normalColor = d.normalColor;
        if (c.highlightedColor == default) c.highlightedColor = d.highlightedColor;
        if (c.pressedColor == default) c.pressedColor = d.pressedColor;
        if (c.selectedColor == default) c.selectedColor = d.selectedColor;
        if (c.disabledColor == default) c.disabledColor = d.disabledColor;
        c.colorMultiplier = 1;
        return c;
    }

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        _shown = (State)(-1);
        Refresh(instant: true);
    }

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        isPointerDown = false;
        isPointerInside = false;
        if (targetGraphic != null && transition == Transition.ColorTint) targetGraphic.CrossFadeColor(Color.white, 0, true, true);
    }

    /// <summary>Own flag and the canvas groups above allow interaction.</summary>
    public bool IsInteractable()
    {
        if (!interactable) return false;
        for (Transform? t = transform; t != null; t = t.parent)
        {
            if (t is not RectTransform rt) continue;
            var g = rt._group;
            if (g == null || !g.isActiveAndEnabled) continue;
            if (!g.interactable) return false;
            if (g.ignoreParentGroups) break;
        }
        return true;
    }

    public bool IsActive() => isActiveAndEnabled;

    /// <inheritdoc/>
    protected internal override void Update() => Refresh(instant: false);

    void Refresh(bool instant)
    {
        var s = !IsInteractable() ? State.Disabled
            : isPointerDown && isPointerInside ? State.Pressed
            : isPointerDown || isPointerInside ? State.Highlighted
            : State.Normal;
        if (s == _shown) return;
        _shown = s;
        targetGraphic ??= GetComponent<Graphic>();
        if (transition != Transition.ColorTint || targetGraphic == null) return;
        var c = s switch
        {
            State.Disabled => colors.disabledColor,
            State.Pressed => colors.pressedColor,
            State.Highlighted => colors.highlightedColor,
            _ => colors.normalColor,
        };
        var k = colors.colorMultiplier;
        c = new Color(Math.Min(1, c.r * k), Math.Min(1, c.g * k), Math.Min(1, c.b * k), Math.Min(1, c.a * k));
        targetGraphic.CrossFadeColor(c, instant ? 0 : colors.fadeDuration, true, true);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        isPointerDown = true;
        isPointerInside = true;
        Refresh(instant: false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        isPointerDown = false;
        if (eventData.pointerId >= 0) isPointerInside = false; // a finger leaves no hover behind
        Refresh(instant: false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        isPointerInside = true;
        Refresh(instant: false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        isPointerInside = false;
        Refresh(instant: false);
    }
}
