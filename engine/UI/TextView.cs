using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A read-only, multi-line text field that scrolls vertically when its text is taller than it.
/// It builds its own viewport and content below it on creation; set <see cref="text"/> at any time.
/// </summary>
public class TextView : Component
{
    /// <summary>The text shown; null shows nothing. A change is laid out on the next frame.</summary>
    public string text = "";
    /// <summary>Font size in canvas units.</summary>
    public float fontSize = 14;
    /// <summary>Colour of the text.</summary>
    public Color textColor = Color.black;
    /// <summary>Fill behind the text.</summary>
    public Color background = new(1, 1, 1, 0.9f);
    /// <summary>Space between the view's edge and the text, in canvas units.</summary>
    public float padding = 6;

    Text? _label;
    ScrollRect? _scroll;
    RectTransform? _content;
    string? _shown;
    float _shownWidth = -1;

    /// <summary>The text element it built; null before it woke.</summary>
    public Text? label => _label;
    /// <summary>The scroll view it built; null before it woke.</summary>
    public ScrollRect? scrollRect => _scroll;

    /// <inheritdoc/>
    protected internal override void Awake()
    {
        var rt = RectTransform.Ensure(sceneObject);
        var bg = sceneObject.GetComponent<Image>() ?? sceneObject.AddComponent<Image>();
        bg.color = background;

        var viewport = new SceneObject("Viewport");
        var vrt = RectTransform.Ensure(viewport);
        vrt.anchorMin = Vector2.Zero; vrt.anchorMax = Vector2.One; vrt.pivot = new Vector2(0, 1);
        vrt.sizeDelta = new Vector2(-2 * padding, -2 * padding);
        viewport.AddComponent<RectMask2D>();

        var content = new SceneObject("Content");
        _content = RectTransform.Ensure(content);
        _content.anchorMin = new Vector2(0, 1); _content.anchorMax = new Vector2(1, 1); _content.pivot = new Vector2(0, 1);
        _content.sizeDelta = new Vector2(0, 0);
        _label = content.AddComponent<Text>();
        _label.wrap = true;
        _label.raycastTarget = false;

        vrt.SetParent(rt, false);
        _content.SetParent(vrt, false);

        _scroll = sceneObject.GetComponent<ScrollRect>() ?? sceneObject.AddComponent<ScrollRect>();
        _scroll.viewport = vrt;
        _scroll.content = _content;
        _scroll.horizontal = false;
        _scroll.vertical = true;
        _scroll.movementType = ScrollRect.MovementType.Clamped;
    }

    /// <inheritdoc/>
    protected internal override void LateUpdate() => Refresh();

    /// <summary>Shows the current <see cref="text"/> now (otherwise done at the end of the frame).</summary>
    public void Refresh()
    {
        if (_label == null || _content == null) return;
        _label.fontSize = fontSize;
        _label.color = textColor;
        var width = _content.rect.width;
        if (ReferenceEquals(_shown, text) && width == _shownWidth) return;
        _shown = text;
        _shownWidth = width;
        _label.text = text ?? "";
        _content.sizeDelta = new Vector2(0, _label.preferredHeight);
    }
}
