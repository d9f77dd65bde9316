namespace Engine.Platform;

/// <summary>Draws nothing and reads back nothing.</summary>
public sealed class NullRenderBackend : IRenderBackend
{
    public int TrianglesLastFrame { get; private set; }
    int _count;
    public void BeginFrame(int width, int height, Color clear) => _count = 0;
    public void DrawTriangles(Rendering.Texture? texture, ReadOnlySpan<Vertex> vertices) => _count += vertices.Length / 3;
    public void SetClip(PixelRect? clip) { }
    public void EndFrame() => TrianglesLastFrame = _count;
    public void ReleaseTexture(Rendering.Texture texture) { }
    public byte[]? ReadPixels(out int width, out int height) { width = height = 0; return null; }
    public void Dispose() { }
}
