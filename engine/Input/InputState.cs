using System.Numerics;

namespace Engine.Input;

/// <summary>Where a finger is in its touch, for the current frame.</summary>
public enum TouchPhase
{
    /// <summary>The finger came down this frame.</summary>
    Began,
    /// <summary>The finger moved this frame.</summary>
    Moved,
    /// <summary>The finger is down and did not move this frame.</summary>
    Stationary,
    /// <summary>The finger was lifted this frame; it is gone the next.</summary>
    Ended,
    /// <summary>The system took the touch away (a gesture, a lost window); it is gone the next frame.</summary>
    Canceled,
}

/// <summary>One finger on the screen in the current frame.</summary>
public struct Touch
{
    /// <summary>Stays the same for one finger from <see cref="TouchPhase.Began"/> to its end; numbers may be reused afterwards.</summary>
    public int fingerId;
    /// <summary>Screen pixels, origin bottom-left.</summary>
    public Vector2 position;
    /// <summary>How far it moved since the last frame, in screen pixels.</summary>
    public Vector2 deltaPosition;
    /// <summary>Where the finger is in its touch this frame.</summary>
    public TouchPhase phase;
}

/// <summary>A key of the keyboard; typed characters (the layout applied) come through <see cref="InputState.inputString"/> instead.</summary>
public enum Key
{
    /// <summary>No key; never reported pressed.</summary>
    None,
    /// <summary>The A key.</summary>
    A,
    /// <summary>The B key.</summary>
    B,
    /// <summary>The C key.</summary>
    C,
    /// <summary>The D key.</summary>
    D,
    /// <summary>The E key.</summary>
    E,
    /// <summary>The F key.</summary>
    F,
    /// <summary>The G key.</summary>
    G,
    /// <summary>The H key.</summary>
    H,
    /// <summary>The I key.</summary>
    I,
    /// <summary>The J key.</summary>
    J,
    /// <summary>The K key.</summary>
    K,
    /// <summary>The L key.</summary>
    L,
    /// <summary>The M key.</summary>
    M,
    /// <summary>The N key.</summary>
    N,
    /// <summary>The O key.</summary>
    O,
    /// <summary>The P key.</summary>
    P,
    /// <summary>The Q key.</summary>
    Q,
    /// <summary>The R key.</summary>
    R,
    /// <summary>The S key.</summary>
    S,
    /// <summary>The T key.</summary>
    T,
    /// <summary>The U key.</summary>
    U,
    /// <summary>The V key.</summary>
    V,
    /// <summary>The W key.</summary>
    W,
    /// <summary>The X key.</summary>
    X,
    /// <summary>The Y key.</summary>
    Y,
    /// <summary>The Z key.</summary>
    Z,
    /// <summary>The 0 key of the top row (not the keypad).</summary>
    Alpha0,
    /// <summary>The 1 key of the top row (not the keypad).</summary>
    Alpha1,
    /// <summary>The 2 key of the top row (not the keypad).</summary>
    Alpha2,
    /// <summary>The 3 key of the top row (not the keypad).</summary>
    Alpha3,
    /// <summary>The 4 key of the top row (not the keypad).</summary>
    Alpha4,
    /// <summary>The 5 key of the top row (not the keypad).</summary>
    Alpha5,
    /// <summary>The 6 key of the top row (not the keypad).</summary>
    Alpha6,
    /// <summary>The 7 key of the top row (not the keypad).</summary>
    Alpha7,
    /// <summary>The 8 key of the top row (not the keypad).</summary>
    Alpha8,
    /// <summary>The 9 key of the top row (not the keypad).</summary>
    Alpha9,
    /// <summary>The space bar.</summary>
    Space,
    /// <summary>Enter (Return).</summary>
    Enter,
    /// <summary>Escape.</summary>
    Escape,
    /// <summary>Backspace.</summary>
    Backspace,
    /// <summary>Tab.</summary>
    Tab,
    /// <summary>The left arrow.</summary>
    Left,
    /// <summary>The right arrow.</summary>
    Right,
    /// <summary>The up arrow.</summary>
    Up,
    /// <summary>The down arrow.</summary>
    Down,
    /// <summary>The F1 function key.</summary>
    F1,
    /// <summary>The F2 function key.</summary>
    F2,
    /// <summary>The F3 function key.</summary>
    F3,
    /// <summary>The F4 function key.</summary>
    F4,
    /// <summary>The F5 function key.</summary>
    F5,
    /// <summary>The F6 function key.</summary>
    F6,
    /// <summary>The F7 function key.</summary>
    F7,
    /// <summary>The F8 function key.</summary>
    F8,
    /// <summary>The F9 function key.</summary>
    F9,
    /// <summary>The F10 function key.</summary>
    F10,
    /// <summary>The F11 function key.</summary>
    F11,
    /// <summary>The F12 function key.</summary>
    F12,
    /// <summary>The left Shift key.</summary>
    LeftShift,
    /// <summary>The right Shift key.</summary>
    RightShift,
    /// <summary>The left Control key.</summary>
    LeftControl,
    /// <summary>The right Control key.</summary>
    RightControl,
    /// <summary>Delete (forward delete).</summary>
    Delete,
    /// <summary>Home.</summary>
    Home,
    /// <summary>End.</summary>
    End,
    /// <summary>Page Up.</summary>
    PageUp,
    /// <summary>Page Down.</summary>
    PageDown,
    /// <summary>The left Windows key (Command on a Mac).</summary>
    LeftSuper,
    /// <summary>The right Windows key (Command on a Mac).</summary>
    RightSuper,
    /// <summary>How many keys there are; not a key.</summary>
    Count,
}

/// <summary>
/// Pointer and keyboard state for the current frame. A backend (or a test) writes into it after
/// <see cref="BeginFrame"/>; system code reads it through <see cref="Input"/>.
/// Positions are screen pixels with the origin at the bottom left.
/// </summary>
public sealed class InputState
{
    const int MaxTouches = 10;
    readonly Touch[] _touches = new Touch[MaxTouches];
    int _touchCount;
    readonly bool[] _held = new bool[3], _down = new bool[3], _up = new bool[3];
    readonly bool[] _keyHeld = new bool[(int)Key.Count], _keyDown = new bool[(int)Key.Count];
    readonly Queue<Action<InputState>> _queued = new();

    /// <summary>The pointer in screen pixels, origin bottom-left; kept where it was last seen when it leaves the window.</summary>
    public Vector2 mousePosition { get; private set; }
    /// <summary>Grows with every change a player made (a press, a release, a move, a key, a scroll, typed text), so a reader can tell that input came.</summary>
    public long changes { get; private set; }
    /// <summary>Wheel movement this frame in notches: positive away from the user (scroll up), negative towards.</summary>
    public float scrollDelta { get; private set; }
    /// <summary>Fingers on the screen this frame, including those that ended this frame.</summary>
    public int touchCount => _touchCount;
    /// <summary>True when any key went down this frame.</summary>
    public bool anyKeyDown { get; private set; }
    /// <summary>Text typed this frame (keyboard layout and input method applied), or empty.</summary>
    public string inputString { get; private set; } = "";

    /// <summary>The finger at <paramref name="index"/> (0 to <see cref="touchCount"/> - 1). Throws <see cref="ArgumentOutOfRangeException"/> outside that range.</summary>
    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)_touchCount) throw new ArgumentOutOfRangeException(nameof(index));
        return _touches[index];
    }

    /// <summary>True while button <paramref name="b"/> (0 left, 1 right, 2 middle) is held; false for any other number.</summary>
    public bool GetMouseButton(int b) => (uint)b < 3 && _held[b];
    /// <summary>True in the frame button <paramref name="b"/> (0 left, 1 right, 2 middle) went down.</summary>
    public bool GetMouseButtonDown(int b) => (uint)b < 3 && _down[b];
    /// <summary>True in the frame button <paramref name="b"/> (0 left, 1 right, 2 middle) was released.</summary>
    public bool GetMouseButtonUp(int b) => (uint)b < 3 && _up[b];
    /// <summary>True while the key is held.</summary>
    public bool GetKey(Key k) => _keyHeld[(int)k];
    /// <summary>True in the frame the key went down (not for the system's key repeat).</summary>
    public bool GetKeyDown(Key k) => _keyDown[(int)k];

    /// <summary>Clears what only lasts one frame; then applies one frame's worth of queued input.</summary>
    public void BeginFrame()
    {
        Array.Clear(_down); Array.Clear(_up); Array.Clear(_keyDown);
        anyKeyDown = false;
        scrollDelta = 0;
        inputString = "";
        int w = 0;
        for (int i = 0; i < _touchCount; i++)
        {
            var t = _touches[i];
            if (t.phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            t.phase = TouchPhase.Stationary;
            t.deltaPosition = Vector2.Zero;
            _touches[w++] = t;
        }
        _touchCount = w;
        if (_queued.Count > 0) _queued.Dequeue()(this);
    }

    /// <summary>Queues input for a later frame: one queued action is applied per frame, in order.</summary>
    public void Enqueue(Action<InputState> frameInput) => _queued.Enqueue(frameInput);
    /// <summary>Frames of queued input not applied yet.</summary>
    public int QueuedFrames => _queued.Count;

    // ---- writers (backends, tests) ----
    /// <summary>Moves the pointer to <paramref name="p"/> (screen pixels, origin bottom-left).</summary>
    public void SetMousePosition(Vector2 p)
    {
        if (p != mousePosition) changes++;
        mousePosition = p;
    }

    /// <summary>Presses a button (0 left, 1 right, 2 middle); pressing a held button does nothing.</summary>
    public void PressMouse(int button)
    {
        if (_held[button]) return;
        _held[button] = true; _down[button] = true;
        changes++;
    }

    /// <summary>Releases a button (0 left, 1 right, 2 middle); releasing a button not held does nothing.</summary>
    public void ReleaseMouse(int button)
    {
        if (!_held[button]) return;
        _held[button] = false; _up[button] = true;
        changes++;
    }

    /// <summary>Adds wheel movement in notches (positive: away from the user) to this frame's <see cref="scrollDelta"/>.</summary>
    public void AddScroll(float delta)
    {
        if (delta != 0) changes++;
        scrollDelta += delta;
    }

    /// <summary>Presses a key; it counts as gone down only when it was not held.</summary>
    public void PressKey(Key k)
    {
        if (!_keyHeld[(int)k]) { _keyDown[(int)k] = true; anyKeyDown = true; changes++; }
        _keyHeld[(int)k] = true;
    }

    /// <summary>Releases a key.</summary>
    public void ReleaseKey(Key k)
    {
        if (_keyHeld[(int)k]) changes++;
        _keyHeld[(int)k] = false;
    }

    /// <summary>Adds typed text to this frame's <see cref="inputString"/>; null or empty does nothing.</summary>
    public void AddText(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        inputString = inputString.Length == 0 ? text : inputString + text;
        changes++;
    }

    /// <summary>Starts, moves, ends or cancels a finger.</summary>
    public void SetTouch(int fingerId, Vector2 position, TouchPhase phase)
    {
        changes++;
        for (int i = 0; i < _touchCount; i++)
        {
            if (_touches[i].fingerId != fingerId) continue;
            _touches[i].deltaPosition = position - _touches[i].position;
            _touches[i].position = position;
            _touches[i].phase = phase;
            return;
        }
        if (_touchCount == MaxTouches) return;
        _touches[_touchCount++] = new Touch { fingerId = fingerId, position = position, phase = phase };
    }
}
