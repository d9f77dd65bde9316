using Engine.Rendering;

namespace Engine.Platform;

/// <summary>
/// Records each frame's drawing and rasterizes it with the software renderer only when the frame
/// is read back (a screenshot, a pixel check), so a long headless run pays for the pictures it
/// takes and no more.
/// </summary>
public sealed class OnDemandRenderBackend : IRenderBackend
{
    readonly SkiaRenderBackend _skia = new();
    readonly List<Action<IRenderBackend>> _frame = new();
    readonly List<Action<IRenderBackend>> _last = new();

    /// <inheritdoc/>
    public void BeginFrame(int width, int height, Color clear)
    {
        _frame.Clear();
        _frame.Add(r => r.BeginFrame(width, height, clear));
    }

    /// <inheritdoc/>
    public void DrawTriangles(Texture? texture, ReadOnlySpan<Vertex> vertices)
    {
        var copy = vertices.ToArray();
        _frame.Add(r => r.DrawTriangles(texture, copy));
    }

    /// <inheritdoc/>
    public void SetClip(PixelRect? clip) => _frame.Add(r => r.SetClip(clip));

    /// <inheritdoc/>
    public void EndFrame()
    {
        _frame.Add(r => r.EndFrame());
        _last.Clear();
        _last.AddRange(_frame);
    }

    /// <inheritdoc/>
    public void ReleaseTexture(Texture texture) => _skia.ReleaseTexture(texture);

    /// <inheritdoc/>
    public byte[]? ReadPixels(out int width, out int height)
    {
        foreach (var step in _last) step(_skia);
        return _skia.ReadPixels(out width, out height);
    }

    /// <inheritdoc/>
    public void Dispose() => _skia.Dispose();
}
