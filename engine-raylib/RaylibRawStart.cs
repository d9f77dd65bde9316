using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The plainest window program on this library, as a yardstick for the game's start: open a window,
/// draw 72 coloured quads, show them. Nothing of the engine runs.
/// </summary>
public static class RaylibRawStart
{
    /// <param name="shown">called once the first frame is on screen</param>
    public static void Run(int width, int height, Action shown)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        InitWindow(width, height, "raw window");
        BeginDrawing();
        ClearBackground(new Raylib_cs.Color(253, 226, 240, 255));
        for (int i = 0; i < 72; i++)
        {
            int col = i % 8, row = i / 8;
            DrawRectangle(20 + col * (width - 40) / 8, 20 + row * (height - 40) / 9, (width - 40) / 8 - 6, (height - 40) / 9 - 6,
                new Raylib_cs.Color((byte)(60 + i * 2), (byte)(200 - i), (byte)(100 + i), (byte)255));
        }
        EndDrawing();
        shown();
        CloseWindow();
    }
}
