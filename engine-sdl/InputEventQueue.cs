using System.Numerics;
using Engine.Input;

namespace Engine.Sdl;

/// <summary>What an <see cref="InputEvent"/> reports.</summary>
public enum InputEventKind
{
    /// <summary>The mouse moved to <see cref="InputEvent.Position"/>.</summary>
    Move,
    /// <summary>A mouse button (<see cref="InputEvent.Code"/>) went down or up.</summary>
    Button,
    /// <summary>The wheel turned by <see cref="InputEvent.Scroll"/> steps.</summary>
    Scroll,
    /// <summary>A key (<see cref="InputEvent.Code"/>, an engine key) went down or up.</summary>
    Key,
    /// <summary>Text was typed (<see cref="InputEvent.Text"/>).</summary>
    Text,
    /// <summary>A finger (<see cref="InputEvent.Code"/>) touched, moved or lifted.</summary>
    Touch,
}

/// <summary>
/// One input event as the window system reported it, already in engine pixels (origin bottom-left).
/// <see cref="Code"/> is the mouse button, the engine key or the engine finger id.
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position = default, int Code = 0, bool Down = false,
    float Scroll = 0, TouchPhase Phase = TouchPhase.Began, string? Text = null)
{
    /// <summary>The mouse at p.</summary>
    public static InputEvent Move(Vector2 p) => new(InputEventKind.Move, p);
    /// <summary>A mouse button (0 left, 1 right, 2 middle) pressed or released at p.</summary>
    public static InputEvent Button(Vector2 p, int button, bool down) => new(InputEventKind.Button, p, button, down);
    /// <summary>The wheel turned by steps (positive: away from the user).</summary>
    public static InputEvent Wheel(float steps) => new(InputEventKind.Scroll, Scroll: steps);
    /// <summary>A key pressed or released.</summary>
    public static InputEvent KeyChange(Key key, bool down) => new(InputEventKind.Key, Code: (int)key, Down: down);
    /// <summary>Text typed on the keyboard.</summary>
    public static InputEvent Typed(string text) => new(InputEventKind.Text, Text: text);
    /// <summary>A finger with the engine id finger at p, in the given phase.</summary>
    public static InputEvent Finger(int finger, Vector2 p, TouchPhase phase) => new(InputEventKind.Touch, p, finger, Phase: phase);
}

/// <summary>
/// Every input event from the window's queue, in order, handed to the engine a frame at a time.
/// A frame takes events until one would undo what the frame already shows: a button or key pressed
/// and released, a move after a button changed or a release after moves, a finger that began or
/// ended after it changed, a mouse button and a finger (the game reads one or the other); and the
/// first move after a press (where a drag begins) is alone in its frame. So a click, a key tap or a
/// touch faster than a frame is still a press in one frame and its release in the next, each at
/// the place it happened, and a drag made while frames stall travels as far as the hand did and
/// ends without a fling it never made.
/// </summary>
internal sealed class InputEventQueue
{
    /// <summary>Events kept when frames stall; past it, moves are dropped (never presses, releases or fingers).</summary>
    public const int Capacity = 4096;
    const int MaxFingers = 10;

    readonly Queue<InputEvent> _events = new();
    readonly bool[] _keyChanged = new bool[(int)Key.Count];
    // per finger id changed this frame: 0 no, 1 moved, 2 began or ended, 3 its first move
    readonly byte[] _fingerChanged = new byte[MaxFingers];
    // pressed, and not moved since: the next move begins a drag
    readonly bool[] _fingerJustBegan = new bool[MaxFingers];
    bool _firstMoveAfterPress;

    public int Count => _events.Count;

    public void Add(in InputEvent e)
    {
        if (_events.Count >= Capacity && e.Kind == InputEventKind.Move) return;
        _events.Enqueue(e);
    }

    public void Clear() => _events.Clear();

    /// <summary>Applies one frame's worth of events to <paramref name="input"/> (after its BeginFrame).</summary>
    public void ApplyFrame(InputState input)
    {
        int buttons = 0;
        bool fingers = false, moved = false, dragStart = false;
        Array.Clear(_keyChanged);
        Array.Clear(_fingerChanged);
        while (_events.TryPeek(out var e))
        {
            switch (e.Kind)
            {
                case InputEventKind.Button:
                    if ((uint)e.Code >= 3) break;
                    // the game reads the mouse only in frames without fingers: a click waits for the touch to be gone
                    if ((buttons & (1 << e.Code)) != 0 || fingers) return;
                    // a release after moves waits a frame: the pointer held still before it, not flung
                    if (moved && !e.Down) return;
                    // a press or release is where the pointer is at that moment
                    input.SetMousePosition(e.Position);
                    if (e.Down) input.PressMouse(e.Code); else input.ReleaseMouse(e.Code);
                    buttons |= 1 << e.Code;
                    _firstMoveAfterPress = e.Down;
                    break;
                case InputEventKind.Move:
                    if (buttons != 0) return;
                    // the first move after a press is where a drag begins: it stays alone in its frame,
                    // so a stalled frame does not start the drag part of the way along
                    if (dragStart) return;
                    input.SetMousePosition(e.Position);
                    moved = true;
                    if (_firstMoveAfterPress) { _firstMoveAfterPress = false; dragStart = true; }
                    break;
                case InputEventKind.Scroll:
                    input.AddScroll(e.Scroll);
                    break;
                case InputEventKind.Key:
                    if ((uint)e.Code >= (uint)_keyChanged.Length) break;
                    if (_keyChanged[e.Code]) return;
                    if (e.Down) input.PressKey((Key)e.Code); else input.ReleaseKey((Key)e.Code);
                    _keyChanged[e.Code] = true;
                    break;
                case InputEventKind.Text:
                    input.AddText(e.Text);
                    break;
                case InputEventKind.Touch:
                    if ((uint)e.Code >= MaxFingers) break;
                    if (buttons != 0) return;
                    bool edge = e.Phase is not (TouchPhase.Moved or TouchPhase.Stationary);
                    byte before = _fingerChanged[e.Code];
                    // a finger's beginning and its end each show in a frame of their own: moves then an
                    // end in one frame would read as a flick the finger never made
                    if (before >= 2 || (before == 1 && edge)) return;
                    input.SetTouch(e.Code, e.Position, e.Phase);
                    // as with the mouse, the first move of a finger is alone in its frame
                    _fingerChanged[e.Code] = edge ? (byte)2 : _fingerJustBegan[e.Code] ? (byte)3 : (byte)1;
                    _fingerJustBegan[e.Code] = e.Phase == TouchPhase.Began;
                    fingers = true;
                    break;
            }
            _events.Dequeue();
        }
    }
}

/// <summary>Turns the window system's finger ids (any 64-bit value) into the engine's small ones, lowest free first.</summary>
internal sealed class FingerIds
{
    readonly ulong[] _ids = new ulong[10];
    readonly bool[] _used = new bool[10];

    /// <summary>The engine id of a finger, given one when it first touches; -1 when ten fingers are down already.</summary>
    public int Map(ulong id, bool begins)
    {
        for (int i = 0; i < _ids.Length; i++) if (_used[i] && _ids[i] == id) return i;
        if (!begins) return -1;
        for (int i = 0; i < _ids.Length; i++)
        {
            if (_used[i]) continue;
            _used[i] = true; _ids[i] = id;
            return i;
        }
        return -1;
    }

    public void Release(int engineId)
    {
        if ((uint)engineId < (uint)_used.Length) _used[engineId] = false;
    }
}
