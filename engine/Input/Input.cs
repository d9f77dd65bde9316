using System.Numerics;

namespace Engine.Input;

/// <summary>Input of the running host.</summary>
public static class Input
{
    static InputState S => EngineHost.Current.Input;
    public static int touchCount => S.touchCount;
    public static Touch GetTouch(int index) => S.GetTouch(index);
    public static Vector3 mousePosition => new(S.mousePosition.X, S.mousePosition.Y, 0);
    public static bool GetMouseButton(int b) => S.GetMouseButton(b);
    public static bool GetMouseButtonDown(int b) => S.GetMouseButtonDown(b);
    public static bool GetMouseButtonUp(int b) => S.GetMouseButtonUp(b);
    public static bool GetKey(Key k) => S.GetKey(k);
    public static bool GetKeyDown(Key k) => S.GetKeyDown(k);
    public static bool anyKeyDown => S.anyKeyDown;
    public static string inputString => S.inputString;
    public static float mouseScrollDelta => S.scrollDelta;
    /// <summary>Grows whenever the player gives input of any kind; equal on two frames means none came in between.</summary>
    public static long changeCount => S.changes;
}
