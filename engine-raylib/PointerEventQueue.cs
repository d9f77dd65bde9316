using System.Numerics;
using Engine.Input;

namespace Engine.Raylib;

/// <summary>One pointer event as the window system reported it, in window coordinates (origin top-left).</summary>
public readonly record struct PointerEvent(PointerEventKind Kind, Vector2 Position, int Button = 0, bool Pressed = false, float Scroll = 0);

public enum PointerEventKind { Move, Button, Scroll }

/// <summary>
/// Every pointer event the window system reports, in order, handed to the engine a frame at a time.
/// A frame takes events until one would undo what the frame already shows (a button pressed and
/// released, or a move after a button change), so a quick click is a press in one frame and its
/// release in the next, each at the position it happened.
/// </summary>
public sealed class PointerEventQueue
{
    /// <summary>Events kept when frames stall; past it, moves are dropped (never buttons).</summary>
    public const int Capacity = 4096;
    readonly Queue<PointerEvent> _events = new();

    public int Count => _events.Count;

    public void Add(in PointerEvent e)
    {
        if (_events.Count >= Capacity && e.Kind == PointerEventKind.Move) return;
        _events.Enqueue(e);
    }

    /// <summary>Applies one frame's worth of events; <paramref name="toEngine"/> turns a window position into engine pixels.</summary>
    public void ApplyFrame(InputState input, Func<Vector2, Vector2> toEngine)
    {
        int changed = 0; // buttons pressed or released in this frame
        while (_events.TryPeek(out var e))
        {
            switch (e.Kind)
            {
                case PointerEventKind.Button:
                    if ((uint)e.Button >= 3) break;
                    if ((changed & (1 << e.Button)) != 0) return;
                    // a press or release is where the pointer is at that moment
                    input.SetMousePosition(toEngine(e.Position));
                    if (e.Pressed) input.PressMouse(e.Button); else input.ReleaseMouse(e.Button);
                    changed |= 1 << e.Button;
                    break;
                case PointerEventKind.Move:
                    if (changed != 0) return;
                    input.SetMousePosition(toEngine(e.Position));
                    break;
                case PointerEventKind.Scroll:
                    input.AddScroll(e.Scroll);
                    break;
            }
            _events.Dequeue();
        }
    }

    public void Clear() => _events.Clear();
}
