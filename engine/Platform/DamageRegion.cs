namespace Engine.Platform;

/// <summary>
/// The parts of a screen a frame has to draw again: a few rectangles, each cut to the screen.
/// Rectangles that touch or overlap are joined; past <see cref="MaxRects"/> they become one around
/// them all, so a frame never redraws in more pieces than that.
/// </summary>
public sealed class DamageRegion
{
    /// <summary>Separate rectangles kept before they are joined into one.</summary>
    public const int MaxRects = 8;

    readonly PixelRect[] _rects = new PixelRect[MaxRects + 1];
    int _width, _height;

    /// <summary>Rectangles held (0 when nothing needs drawing).</summary>
    public int Count { get; private set; }
    /// <summary>The rectangle at <paramref name="index"/> (0 to <see cref="Count"/> - 1), inside the screen, never empty.</summary>
    public PixelRect this[int index] => _rects[index];
    /// <summary>The rectangles held, in no particular order.</summary>
    public ReadOnlySpan<PixelRect> Rects => _rects.AsSpan(0, Count);
    /// <summary>Pixels covered (rectangles never overlap once joined).</summary>
    public long Area
    {
        get { long a = 0; for (int i = 0; i < Count; i++) a += (long)_rects[i].Width * _rects[i].Height; return a; }
    }

    /// <summary>Starts empty over a screen of this size.</summary>
    public void Reset(int width, int height) { _width = width; _height = height; Count = 0; }

    /// <summary>The whole screen.</summary>
    public void AddAll() { Count = 0; Push(new PixelRect(0, 0, _width, _height)); }

    /// <summary>Adds a rectangle (cut to the screen; an empty one adds nothing).</summary>
    public void Add(PixelRect r)
    {
        int x0 = Math.Max(0, r.X), y0 = Math.Max(0, r.Y);
        int x1 = (int)Math.Min(_width, (long)r.X + r.Width), y1 = (int)Math.Min(_height, (long)r.Y + r.Height);
        if (x1 <= x0 || y1 <= y0) return;
        // join with whatever it touches, again until it touches nothing held
        for (int i = 0; i < Count;)
        {
            var o = _rects[i];
            if (x0 <= o.X + o.Width && o.X <= x1 && y0 <= o.Y + o.Height && o.Y <= y1)
            {
                x0 = Math.Min(x0, o.X); y0 = Math.Min(y0, o.Y);
                x1 = Math.Max(x1, o.X + o.Width); y1 = Math.Max(y1, o.Y + o.Height);
                _rects[i] = _rects[--Count];
                i = 0;
                continue;
            }
            i++;
        }
        Push(new PixelRect(x0, y0, x1 - x0, y1 - y0));
        if (Count > MaxRects)
        {
            for (int i = 0; i < Count; i++)
            {
                var o = _rects[i];
                x0 = Math.Min(x0, o.X); y0 = Math.Min(y0, o.Y);
                x1 = Math.Max(x1, o.X + o.Width); y1 = Math.Max(y1, o.Y + o.Height);
            }
            Count = 0;
            Push(new PixelRect(x0, y0, x1 - x0, y1 - y0));
        }
    }

    void Push(PixelRect r) => _rects[Count++] = r;
}
