using System.Numerics;
using Engine.Rendering;
using SkiaSharp;

namespace Engine.UI;

/// <summary>Where a text block sits in its rectangle.</summary>
public enum TextAnchor
{
    /// <summary>At the top left of the rectangle.</summary>
    UpperLeft,
    /// <summary>At the top, centred of the rectangle.</summary>
    UpperCenter,
    /// <summary>At the top right of the rectangle.</summary>
    UpperRight,
    /// <summary>At the middle, left of the rectangle.</summary>
    MiddleLeft,
    /// <summary>At the middle, centred of the rectangle.</summary>
    MiddleCenter,
    /// <summary>At the middle, right of the rectangle.</summary>
    MiddleRight,
    /// <summary>At the bottom left of the rectangle.</summary>
    LowerLeft,
    /// <summary>At the bottom, centred of the rectangle.</summary>
    LowerCenter,
    /// <summary>At the bottom right of the rectangle.</summary>
    LowerRight,
}

/// <summary>
/// A text in its rectangle, shaped with font fallback (see <see cref="TextEngine"/>). The picture
/// is rasterised again only when the text, its size, font, wrapping, alignment, the rectangle's
/// size or the canvas scale change; the colour is applied as a tint when drawing.
/// </summary>
public class Text : Graphic
{
    /// <summary>The text shown; "\n" starts a new paragraph. Any script and direction; characters no font has draw as empty boxes.</summary>
    public string text = "";
    /// <summary>Font size in canvas units.</summary>
    public float fontSize = 14;
    /// <summary>Where the text block sits in the rectangle.</summary>
    public TextAnchor alignment = TextAnchor.UpperLeft;
    /// <summary>Breaks lines at the rectangle's width.</summary>
    public bool wrap = true;
    /// <summary>Draws the text in the bold face of its font.</summary>
    public bool bold;
    /// <summary>Font family; empty for the default rounded sans (or DejaVu Sans).</summary>
    public string? fontFamily;
    /// <summary>Multiplies the font's line height (1: as the font sets it).</summary>
    public float lineSpacing = 1;

    // the picture and what it was made from
    Texture? _texture;
    Rect _textureRect; // in local units
    string? _kText, _kFamily;
    float _kSize, _kSpacing, _kScale, _kW, _kH;
    bool _kWrap, _kBold;
    TextAnchor _kAlign;
    int _rasterCount;

    /// <summary>How many times the picture was made (for checks that text is not redrawn needlessly).</summary>
    public int rasterizeCount => _rasterCount;
    /// <summary>The current picture of the text; null until it is first drawn.</summary>
    public Texture? texture => _texture;

    /// <summary>Width of the text on one line per paragraph, in canvas units.</summary>
    public float preferredWidth => TextEngine.Layout(text, fontSize, fontFamily, bold, 0, lineSpacing).width;

    /// <summary>Height of the text wrapped to the rectangle's width (when wrapping), in canvas units.</summary>
    public float preferredHeight => TextEngine.Layout(text, fontSize, fontFamily, bold, wrap ? rectTransform.rect.width : 0, lineSpacing).height;

    /// <summary>Shaped size of a text on one line per paragraph, in units of <paramref name="fontSize"/>.</summary>
    public static Vector2 Measure(string text, float fontSize, string? fontFamily = null, bool bold = false)
    {
        var (w, h) = TextEngine.Measure(text, fontSize, fontFamily, bold);
        return new Vector2(w, h);
    }

    /// <summary>The layout this text would get in its rectangle, in canvas units.</summary>
    public TextLayout GetLayout() => TextEngine.Layout(text, fontSize, fontFamily, bold, wrap ? rectTransform.rect.width : 0, lineSpacing);

    /// <inheritdoc/>
    protected internal override void OnDestroy()
    {
        if (_texture != null) EngineHost.CurrentOrNull?.Render.QueueRelease(_texture);
        _texture = null;
    }

    bool UpToDate(float scale, Rect r) =>
        ReferenceEquals(_kText, text) || string.Equals(_kText, text, StringComparison.Ordinal)
            ? _kSize == fontSize && _kScale == scale && _kW == r.width && _kH == r.height && _kWrap == wrap && _kBold == bold
              && _kAlign == alignment && _kSpacing == lineSpacing && string.Equals(_kFamily, fontFamily, StringComparison.Ordinal)
            : false;

    /// <summary>Makes the picture now if it is out of date (drawing does this by itself).</summary>
    public void Rebuild(float pixelScale)
    {
        var r = rectTransform.rect;
        if (_kText != null && UpToDate(pixelScale, r)) return;
        _kText = text; _kSize = fontSize; _kScale = pixelScale; _kW = r.width; _kH = r.height;
        _kWrap = wrap; _kBold = bold; _kAlign = alignment; _kSpacing = lineSpacing; _kFamily = fontFamily;
        _rasterCount++;
        if (string.IsNullOrEmpty(text) || fontSize <= 0 || pixelScale <= 0) { _textureRect = default; return; }

        float px = fontSize * pixelScale;
        var layout = TextEngine.Layout(text, px, fontFamily, bold, wrap ? r.width * pixelScale : 0, lineSpacing);
        int col = (int)alignment % 3, row = (int)alignment / 3;
        float rw = r.width * pixelScale, rh = r.height * pixelScale;
        var lineX = new float[layout.lines.Count];
        float minX = 0, maxX = rw;
        for (int i = 0; i < lineX.Length; i++)
        {
            var w = layout.lines[i].width;
            lineX[i] = col == 0 ? 0 : col == 1 ? (rw - w) / 2 : rw - w;
            minX = MathF.Min(minX, lineX[i]); maxX = MathF.Max(maxX, lineX[i] + w);
        }
        // block top measured downwards from the rectangle's top
        float blockTop = row == 0 ? 0 : row == 1 ? (rh - layout.height) / 2 : rh - layout.height;
        float minY = MathF.Min(0, blockTop), maxY = MathF.Max(rh, blockTop + layout.height);
        int tw = Math.Clamp((int)MathF.Ceiling(maxX - minX) + 2, 1, 4096);
        int th = Math.Clamp((int)MathF.Ceiling(maxY - minY) + 2, 1, 4096);

        using var bmp = new SKBitmap(new SKImageInfo(tw, th, SKColorType.Alpha8, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bmp))
        {
            canvas.Clear(SKColors.Transparent);
            TextEngine.Draw(canvas, layout, px, bold, 1 - minX, lineX, 1 + blockTop - minY);
        }
        var alpha = bmp.GetPixelSpan();
        var rgba = new byte[tw * th * 4];
        int stride = bmp.RowBytes;
        for (int y = 0; y < th; y++)
            for (int x = 0; x < tw; x++)
            {
                int o = (y * tw + x) * 4;
                rgba[o] = 255; rgba[o + 1] = 255; rgba[o + 2] = 255; rgba[o + 3] = alpha[y * stride + x];
            }
        if (_texture == null || _texture.released) _texture = new Texture("Text:" + name, tw, th, rgba);
        else _texture.SetPixels(tw, th, rgba);
        // the picture's place in local units (y up from the rectangle's bottom)
        float left = r.xMin + (minX - 1) / pixelScale;
        float top = r.yMax - (minY - 1) / pixelScale;
        _textureRect = new Rect(left, top - th / pixelScale, tw / pixelScale, th / pixelScale);
    }

    internal override void Draw(RenderContext ctx, float alpha, float pixelScale)
    {
        var c = DrawColor(alpha);
        if (c.a <= 0 || string.IsNullOrEmpty(text)) return;
        Rebuild(pixelScale);
        if (_texture == null || _textureRect.width <= 0) return;
        var m = rectTransform.worldMatrix;
        var v = Scratch;
        int n = 0;
        var tr = _textureRect;
        AddQuad(v, ref n, m, tr.xMin, tr.yMin, tr.xMax, tr.yMax, 0, 0, 1, 1, c);
        ctx.DrawTriangles(_texture, v.AsSpan(0, n));
    }
}
