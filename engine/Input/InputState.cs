using System.Numerics;

namespace Engine.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public struct Touch
{
    public int fingerId;
    /// <summary>Screen pixels, origin bottom-left.</summary>
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;
}

public enum Key
{
    None, A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, Escape, Backspace, Tab, Left, Right, Up, Down,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift, RightShift, LeftControl, RightControl, Delete, Home, End, PageUp, PageDown,
    // the Windows key, Command on a Mac
    LeftSuper, RightSuper,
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

    public Vector2 mousePosition { get; private set; }
    /// <summary>Grows with every change a player made (a press, a release, a move, a key, a scroll, typed text), so a reader can tell that input came.</summary>
    public long changes { get; private set; }
    public float scrollDelta { get; private set; }
    public int touchCount => _touchCount;
    public bool anyKeyDown { get; private set; }
    /// <summary>Text typed this frame (keyboard layout and input method applied), or empty.</summary>
    public string inputString { get; private set; } = "";

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)_touchCount) throw new ArgumentOutOfRangeException(nameof(index));
        return _touches[index];
    }

    public bool GetMouseButton(int b) => (uint)b < 3 && _held[b];
    public bool GetMouseButtonDown(int b) => (uint)b < 3 && _down[b];
    public bool GetMouseButtonUp(int b) => (uint)b < 3 && _up[b];
    public bool GetKey(Key k) => _keyHeld[(int)k];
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
    public int QueuedFrames => _queued.Count;

    // ---- writers (backends, tests) ----
    public void SetMousePosition(Vector2 p)
    {
        if (p != mousePosition) changes++;
        mousePosition = p;
    }

    public void PressMouse(int button)
    {
        if (_held[button]) return;
        _held[button] = true; _down[button] = true;
        changes++;
    }

    public void ReleaseMouse(int button)
    {
        if (!_held[button]) return;
        _held[button] = false; _up[button] = true;
        changes++;
    }

    public void AddScroll(float delta)
    {
        if (delta != 0) changes++;
        scrollDelta += delta;
    }

    public void PressKey(Key k)
    {
        if (!_keyHeld[(int)k]) { _keyDown[(int)k] = true; anyKeyDown = true; changes++; }
        _keyHeld[(int)k] = true;
    }

    public void ReleaseKey(Key k)
    {
        if (_keyHeld[(int)k]) changes++;
        _keyHeld[(int)k] = false;
    }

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
