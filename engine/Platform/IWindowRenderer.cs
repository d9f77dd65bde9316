namespace Engine.Platform;

/// <summary>What a window's GPU renderer offers beyond drawing: a frame cap and the benchmark's yardstick.</summary>
public interface IWindowRenderer
{
    /// <summary>Frames per second the window waits for; 0 draws as fast as it can.</summary>
    void SetFrameCap(int fps);
    /// <summary>Draws the last frame's list again with the library's plain per-picture calls and shows it.</summary>
    void DrawLastFrameRaw();
    /// <summary>Texture changes (each a separate draw on the GPU) in the last frame.</summary>
    int LastFrameBatches { get; }
    /// <summary>Triangle pairs and triangles drawn in the last frame.</summary>
    int LastFrameQuads { get; }
}
