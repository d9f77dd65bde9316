namespace Engine.UI;

/// <summary>State colours of a selectable; they multiply the target graphic's own colour.</summary>
[Serializable]
public struct ColorBlock
{
    /// <summary>The tint when nothing happens to the control.</summary>
    public Color normalColor;
    /// <summary>The tint while the pointer is over it, or pressed on it but outside.</summary>
    public Color highlightedColor;
    /// <summary>The tint while it is pressed with the pointer over it.</summary>
    public Color pressedColor;
    /// <summary>The tint of a selected control (kept with the scene; the pointer-only interface does not select).</summary>
    public Color selectedColor;
    /// <summary>The tint while the control or a canvas group above is not interactable.</summary>
    public Color disabledColor;
    /// <summary>Multiplies the state colour (each channel capped at 1).</summary>
    public float colorMultiplier;
    /// <summary>Seconds a change of tint takes.</summary>
    public float fadeDuration;

    /// <summary>White normally, slightly darker when highlighted, darker when pressed, half transparent when disabled; 0.1 s fades.</summary>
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
    /// <summary>How a state change shows.</summary>
    public enum Transition
    {
        /// <summary>It does not show; the control looks the same in every state.</summary>
        None,
        /// <summary>The target graphic fades to the state's colour from <see cref="colors"/>.</summary>
        ColorTint,
    }

    /// <summary>Whether the control reacts to the pointer; when false it shows <see cref="ColorBlock.disabledColor"/>.</summary>
    public bool interactable = true;
    /// <summary>The graphic tinted by state; the first graphic on the same object when null.</summary>
    public Graphic? targetGraphic;
    /// <summary>How a state change shows.</summary>
    public Transition transition = Transition.ColorTint;
    /// <summary>The tints for each state.</summary>
    public ColorBlock colors = ColorBlock.defaultColorBlock;

    /// <summary>True while the pointer is over the control (a finger counts only while pressed).</summary>
    protected bool isPointerInside { get; private set; }
    /// <summary>True while a press that began on the control lasts.</summary>
    protected bool isPointerDown { get; private set; }
    enum State { Normal, Highlighted, Pressed, Disabled }
    State _shown = (State)(-1);

    /// <see cref="targetGraphic"/> as an image; null when it is another kind of graphic.
    public Image? image { get => targetGraphic as Image; set => targetGraphic = value; }
    /// <summary>The control's rectangle (made if the object still has a plain transform).</summary>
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

    /// <summary>True when the control is enabled on an active object (see <see cref="Component.isActiveAndEnabled"/>).</summary>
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

    /// <inheritdoc/>
    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        isPointerDown = true;
        isPointerInside = true;
        Refresh(instant: false);
    }

    /// <inheritdoc/>
    public virtual void OnPointerUp(PointerEventData eventData)
    {
        isPointerDown = false;
        if (eventData.pointerId >= 0) isPointerInside = false; // a finger leaves no hover behind
        Refresh(instant: false);
    }

    /// <inheritdoc/>
    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        isPointerInside = true;
        Refresh(instant: false);
    }

    /// <inheritdoc/>
    public virtual void OnPointerExit(PointerEventData eventData)
    {
        isPointerInside = false;
        Refresh(instant: false);
    }
}
