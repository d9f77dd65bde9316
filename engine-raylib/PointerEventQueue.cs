using System.Numerics;
using Engine.Input;

namespace Engine.Raylib;

/// <summary>One pointer event as the window system reported it, in window coordinates (origin top-left).</summary>
internal readonly record struct PointerEvent(PointerEventKind Kind, Vector2 Position, int Button = 0, bool Pressed = false, float Scroll = 0);

internal enum PointerEventKind { Move, Button, Scroll }

/// <summary>
/// Every pointer event the window system reports, in order, handed to the engine a frame at a time.
/// A frame takes events until one would undo what the frame already shows (a button pressed and
/// released, a move after a button change, a release after moves), and the first move after a
/// press (where a drag begins) is alone in its frame; so a quick click is a press in one frame and
/// its release in the next, each at the position it happened, and a drag made while frames stall
/// travels as far as the hand did and ends without a fling.
/// </summary>
internal sealed class PointerEventQueue
{
    /// <summary>Events kept when frames stall; past it, moves are dropped (never buttons).</summary>
    public const int Capacity = 4096;
    readonly Queue<PointerEvent> _events = new();
    bool _firstMoveAfterPress;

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
        bool moved = false, dragStart = false;
        while (_events.TryPeek(out var e))
        {
            switch (e.Kind)
            {
                case PointerEventKind.Button:
                    if ((uint)e.Button >= 3) break;
                    if ((changed & (1 << e.Button)) != 0) return;
                    // a release after moves waits a frame: the pointer held still before it, not flung
                    if (moved && !e.Pressed) return;
                    // a press or release is where the pointer is at that moment
                    input.SetMousePosition(toEngine(e.Position));
                    if (e.Pressed) input.PressMouse(e.Button); else input.ReleaseMouse(e.Button);
                    changed |= 1 << e.Button;
                    _firstMoveAfterPress = e.Pressed;
                    break;
                case PointerEventKind.Move:
                    // the first move after a press is where a drag begins: alone in its frame
                    if (changed != 0 || dragStart) return;
                    input.SetMousePosition(toEngine(e.Position));
                    moved = true;
                    if (_firstMoveAfterPress) { _firstMoveAfterPress = false; dragStart = true; }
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
