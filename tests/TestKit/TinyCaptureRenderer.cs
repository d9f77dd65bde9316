namespace TestKit;

/// <summary>Draws nothing but reads back a small picture, so captures succeed without the cost of drawing.</summary>
public sealed class TinyCaptureRenderer : Engine.Platform.IRenderBackend
{
    public int Reads;
    public void BeginFrame(int width, int height, Engine.Color clear) { }
    public void DrawTriangles(Engine.Rendering.Texture? texture, ReadOnlySpan<Engine.Platform.Vertex> vertices) { }
    public void SetClip(Engine.Platform.PixelRect? clip) { }
    public void EndFrame() { }
    public void ReleaseTexture(Engine.Rendering.Texture texture) { }
    public byte[]? ReadPixels(out int width, out int height)
    {
        Reads++;
        width = 4; height = 2;
        var px = new byte[width * height * 4];
        for (int i = 0; i < px.Length; i++) px[i] = (byte)(i * 7);
        return px;
    }
    public void Dispose() { }
}
