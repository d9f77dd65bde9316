namespace Engine.Content;

/// <summary>Optional settings beside a picture, in "name.ext.meta.json".</summary>
internal sealed class SpriteMeta
{
    public float? pixelsPerUnit { get; set; }
    public float[]? pivot { get; set; }
    /// <summary>Nine-slice border in source units: left, bottom, right, top.</summary>
    public float[]? border { get; set; }
    /// <summary>Trim transparent edges (default on for vector art, off for bitmaps).</summary>
    public bool? crop { get; set; }
    /// <summary>Extra raster scale for vector art (icons drawn small but shown large).</summary>
    public float? scale { get; set; }
    /// <summary>False for art the camera never brings closer (the interface): made at the screen's scale, without the zoom's headroom.</summary>
    public bool? zoomed { get; set; }
}
