using SkiaSharp;

namespace Engine.UI;

/// <summary>One shaped run of a line: glyphs of one font and one direction, left to right on the screen.</summary>
public sealed class TextRun
{
    /// <summary>The font the run's glyphs come from.</summary>
    public required SKTypeface typeface;
    /// <summary>Glyph ids in that font, in screen order.</summary>
    public required ushort[] glyphs;
    /// <summary>Glyph origins relative to the run start (x) and the baseline (y, downwards).</summary>
    public required SKPoint[] positions;
    /// <summary>Index into the laid-out text of the character each glyph came from.</summary>
    public required int[] clusters;
    /// <summary>Where the run starts, from the line's left edge.</summary>
    public float x;
    /// <summary>The run's advance width.</summary>
    public float width;
    /// <summary>True for a run of right-to-left text (its glyphs are already in screen order).</summary>
    public bool rightToLeft;
    /// <summary>The family name of <see cref="typeface"/>.</summary>
    public string familyName => typeface.FamilyName;
}

/// <summary>One line of a laid-out text: its runs in screen order.</summary>
public sealed class TextLine
{
    /// <summary>The line's runs, left to right on the screen.</summary>
    public readonly List<TextRun> runs = new();
    /// <summary>The line's width.</summary>
    public float width;
    /// <summary>Distance from the top of the block to this line's baseline.</summary>
    public float baseline;
    /// <summary>True when the line's paragraph runs right to left.</summary>
    public bool rightToLeft;
    /// <summary>The line's characters in the laid-out text: from <c>start</c> up to, not including, <c>end</c>.</summary>
    public int start, end;
}

/// <summary>The result of laying out a text: lines of shaped runs, in pixels of the requested size.</summary>
public sealed class TextLayout
{
    /// <summary>The lines, top to bottom; an empty text has none.</summary>
    public readonly List<TextLine> lines = new();
    /// <summary>Width of the widest line.</summary>
    public float width;
    /// <summary>Height of the whole block (lines times <see cref="lineHeight"/>).</summary>
    public float height;
    /// <summary>Distance from one baseline to the next, with the line spacing applied.</summary>
    public float lineHeight;
    /// <summary>Height of the font above the baseline.</summary>
    public float ascent;
    /// <summary>Glyphs no installed font had (drawn as empty boxes).</summary>
    public int missingGlyphs;
}
