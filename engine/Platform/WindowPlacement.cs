using System.Globalization;

namespace Engine.Platform;

/// <summary>
/// Where a desktop window stands, in logical units (screen pixels divided by the display scale), so
/// a place saved on one screen means the same size on a screen of another scale. The position and
/// size are the window's normal ones, also while it is maximised or full screen.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Maximized = false, bool Fullscreen = false)
{
    /// <summary>Bounds of a saved width or height in logical units: a saved place outside them is not used.</summary>
    public const int MinSide = 160, MaxSide = 16384;
    // a window counts as findable when this much of its top (the title bar) is on a monitor
    const int GripWidth = 100, GripHeight = 30;

    /// <summary>"x,y,w,h" then "maximized" and/or "fullscreen", comma-separated.</summary>
    public string Format()
    {
        var s = string.Create(CultureInfo.InvariantCulture, $"{X},{Y},{Width},{Height}");
        if (Maximized) s += ",maximized";
        if (Fullscreen) s += ",fullscreen";
        return s;
    }

    /// <summary>A placement written by <see cref="Format"/> with sides a window can have, else null.</summary>
    public static WindowPlacement? Parse(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        var parts = text.Split(',');
        if (parts.Length < 4 || parts.Length > 6) return null;
        var n = new int[4];
        for (int i = 0; i < 4; i++)
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n[i])) return null;
        if (n[2] is < MinSide or > MaxSide || n[3] is < MinSide or > MaxSide) return null;
        if (Math.Abs((long)n[0]) > 1 << 20 || Math.Abs((long)n[1]) > 1 << 20) return null;
        bool max = false, full = false;
        for (int i = 4; i < parts.Length; i++)
        {
            if (parts[i] == "maximized") max = true;
            else if (parts[i] == "fullscreen") full = true;
            else return null;
        }
        return new WindowPlacement(n[0], n[1], n[2], n[3], max, full);
    }

    /// <summary>
    /// This placement put where the player can reach it: kept when its title bar is on one of the
    /// monitors (areas in logical units, the first the primary); else, and when a monitor was
    /// unplugged, the same size centred on the primary monitor. A window bigger than the monitor it
    /// lands on is shrunk, keeping its shape.
    /// </summary>
    public WindowPlacement OnVisibleMonitor(IReadOnlyList<PixelRect> monitors)
    {
        if (monitors.Count == 0) return this;
        PixelRect? home = null;
        foreach (var m in monitors)
        {
            int overlapW = Math.Min(X + Width, m.X + m.Width) - Math.Max(X, m.X);
            int overlapH = Math.Min(Y + GripHeight, m.Y + m.Height) - Math.Max(Y, m.Y);
            if (overlapW >= Math.Min(GripWidth, Width) && overlapH >= GripHeight) { home = m; break; }
        }
        var target = home ?? monitors[0];
        int w = Width, h = Height;
        float fit = MathF.Min(1f, MathF.Min((float)target.Width / w, (float)target.Height / h));
        if (fit < 1f) { w = Math.Max(MinSide, (int)(w * fit)); h = Math.Max(MinSide, (int)(h * fit)); }
        int x = X, y = Y;
        if (home == null) { x = target.X + (target.Width - w) / 2; y = target.Y + (target.Height - h) / 2; }
        // keep the title bar on the monitor
        x = Math.Clamp(x, target.X - w + Math.Min(GripWidth, w), target.X + target.Width - Math.Min(GripWidth, w));
        y = Math.Clamp(y, target.Y, target.Y + target.Height - GripHeight);
        return this with { X = x, Y = y, Width = w, Height = h };
    }
}
