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
    /// <summary>Whether a frame that shows what is already on screen is left undrawn (and the loop idles); a renderer that always draws says false.</summary>
    bool SkipsUnchangedFrames { get => false; set { } }
    /// <summary>Area of the last frame's triangles over the screen's area (how many screens of pixels it filled, clipping not counted); -1 when not known.</summary>
    double LastFrameFill => -1;
    /// <summary>Frames drawn and shown since the window opened.</summary>
    long PresentedFrames => -1;
    /// <summary>Milliseconds spent handing pictures to the GPU since the window opened; -1 when not known.</summary>
    double UploadMs => -1;
    /// <summary>Draws every frame as frames were drawn before drawing was cut down: the whole screen, every layer whole (the caller stops cutting), each picture from its own texture, everything blended. For comparing against; a renderer that has no other way ignores it.</summary>
    bool DrawsAsBefore { get => false; set { } }
    /// <summary>Share of the screen the last drawn frame drew again (1: all of it); -1 when not known.</summary>
    double LastFrameRedrawn => -1;
    /// <summary>Draws the last frame's list in pieces and variants, each shown, and says what each took ("key=value ..."); null when not offered.</summary>
    string? MeasureFrameParts(int rounds) => null;
    /// <summary>Calls <paramref name="shown"/> once the last frame ended is on screen: at once, or from another thread when the renderer shows it there.</summary>
    void WhenShown(Action shown) => shown();
}
