using System.Numerics;

namespace Engine.Input;

/// <summary>Input of the running host.</summary>
public static class Input
{
    static InputState S => EngineHost.Current.Input;
    /// <inheritdoc cref="InputState.touchCount"/>
    public static int touchCount => S.touchCount;
    /// <inheritdoc cref="InputState.GetTouch"/>
    public static Touch GetTouch(int index) => S.GetTouch(index);
    /// <summary>The pointer in screen pixels, origin bottom-left; Z is 0.</summary>
    public static Vector3 mousePosition => new(S.mousePosition.X, S.mousePosition.Y, 0);
    /// <inheritdoc cref="InputState.GetMouseButton"/>
    public static bool GetMouseButton(int b) => S.GetMouseButton(b);
    /// <inheritdoc cref="InputState.GetMouseButtonDown"/>
    public static bool GetMouseButtonDown(int b) => S.GetMouseButtonDown(b);
    /// <inheritdoc cref="InputState.GetMouseButtonUp"/>
    public static bool GetMouseButtonUp(int b) => S.GetMouseButtonUp(b);
    /// <inheritdoc cref="InputState.GetKey"/>
    public static bool GetKey(Key k) => S.GetKey(k);
    /// <inheritdoc cref="InputState.GetKeyDown"/>
    public static bool GetKeyDown(Key k) => S.GetKeyDown(k);
    /// <inheritdoc cref="InputState.anyKeyDown"/>
    public static bool anyKeyDown => S.anyKeyDown;
    /// <inheritdoc cref="InputState.inputString"/>
    public static string inputString => S.inputString;
    /// <inheritdoc cref="InputState.scrollDelta"/>
    public static float mouseScrollDelta => S.scrollDelta;
    /// <summary>Grows whenever the player gives input of any kind; equal on two frames means none came in between.</summary>
    public static long changeCount => S.changes;
}
