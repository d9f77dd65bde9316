using System.Numerics;
using Engine;

namespace TestKit;

/// <summary>Mouse input as a player gives it: press in one frame, release in the next.</summary>
public static class Pointer
{
    /// <summary>Presses and releases at a screen point (pixels, origin bottom-left), then lets <paramref name="frames"/> frames pass.</summary>
    public static void TapAt(this EngineHost host, Vector2 p, int frames = 3)
    {
        host.Input.Enqueue(s => { s.SetMousePosition(p); s.PressMouse(0); });
        host.Input.Enqueue(s => { s.SetMousePosition(p); s.ReleaseMouse(0); });
        host.RunFrames(frames);
    }
}
