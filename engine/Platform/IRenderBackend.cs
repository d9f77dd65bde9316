namespace Engine.Platform;

/// <summary>Draws textured triangles in screen pixels; knows textures only through <see cref="Rendering.Texture"/>.</summary>
public interface IRenderBackend : IDisposable
{
    /// <summary>Starts a frame of <paramref name="width"/> by <paramref name="height"/> pixels cleared to <paramref name="clear"/>; the clip starts cleared.</summary>
    void BeginFrame(int width, int height, Color clear);
    /// <summary>Draws a triangle list (3 vertices each); a null texture draws plain colour.</summary>
    void DrawTriangles(Rendering.Texture? texture, ReadOnlySpan<Vertex> vertices);
    /// <summary>Limits drawing to a rectangle until cleared with null.</summary>
    void SetClip(PixelRect? clip);
    /// <summary>Finishes the frame and shows it (or keeps it for <see cref="ReadPixels"/>).</summary>
    void EndFrame();
    /// <summary>Frees the backend's copy of a texture.</summary>
    void ReleaseTexture(Rendering.Texture texture);
    /// <summary>The last finished frame as straight RGBA rows top to bottom, or null when the backend cannot read back.</summary>
    byte[]? ReadPixels(out int width, out int height);
}
