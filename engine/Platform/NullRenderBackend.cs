namespace Engine.Platform;

/// <summary>Draws nothing and reads back nothing.</summary>
public sealed class NullRenderBackend : IRenderBackend
{
    /// <summary>Triangles handed in during the last finished frame.</summary>
    public int TrianglesLastFrame { get; private set; }
    int _count;
    /// <inheritdoc/>
    public void BeginFrame(int width, int height, Color clear) => _count = 0;
    /// <inheritdoc/>
    public void DrawTriangles(Rendering.Texture? texture, ReadOnlySpan<Vertex> vertices) => _count += vertices.Length / 3;
    /// <inheritdoc/>
    public void SetClip(PixelRect? clip) { }
    /// <inheritdoc/>
    public void EndFrame() => TrianglesLastFrame = _count;
    /// <inheritdoc/>
    public void ReleaseTexture(Rendering.Texture texture) { }
    /// <inheritdoc/>
    public byte[]? ReadPixels(out int width, out int height) { width = height = 0; return null; }
    /// <inheritdoc/>
    public void Dispose() { }
}
