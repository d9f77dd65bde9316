using SkiaSharp;

namespace Engine.UI;

/// <summary>One shaped run of a line: glyphs of one font and one direction, left to right on the screen.</summary>
public sealed class TextRun
{
    public required SKTypeface typeface;
    public required ushort[] glyphs;
    /// <summary>Glyph origins relative to the run start (x) and the baseline (y, downwards).</summary>
    public required SKPoint[] positions;
    /// <summary>Index into the laid-out text of the character each glyph came from.</summary>
    public required int[] clusters;
    public float x;
    public float width;
    public bool rightToLeft;
    public string familyName => typeface.FamilyName;
}

public sealed class TextLine
{
    public readonly List<TextRun> runs = new();
    public float width;
    /// <summary>Distance from the top of the block to this line's baseline.</summary>
    public float baseline;
    public bool rightToLeft;
    public int start, end;
}

/// <summary>The result of laying out a text: lines of shaped runs, in pixels of the requested size.</summary>
public sealed class TextLayout
{
    public readonly List<TextLine> lines = new();
    public float width;
    public float height;
    public float lineHeight;
    public float ascent;
    /// <summary>Glyphs no installed font had (drawn as empty boxes).</summary>
    public int missingGlyphs;
}
