namespace Engine.Platform;

/// <summary>
/// A backend that can take a picture before the frame draws it: its own copy made then, and the
/// colours dropped when they may be, as a draw of it would. A frame that makes several new
/// pictures hands each over as soon as it is made, so their colours never all wait at once.
/// </summary>
public interface IUploadsAhead
{
    /// <summary>Makes the backend's copy of <paramref name="texture"/> now (on the drawing thread, inside a frame).</summary>
    void UploadAhead(Rendering.Texture texture);
}
