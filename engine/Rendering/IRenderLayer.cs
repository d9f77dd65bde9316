namespace Engine.Rendering;

/// <summary>Something drawn over the scene in screen space (interface canvases, debug overlays).</summary>
public interface IRenderLayer
{
    /// <summary>Lower orders draw first; equal orders keep the order they were added in.</summary>
    int order { get; }
    /// <summary>Draws the layer for this frame; called once a frame on the main thread after the scene's sprites, in <see cref="order"/>.</summary>
    void Draw(RenderContext context);
}
