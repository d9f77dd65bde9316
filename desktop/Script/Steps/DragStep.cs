/*
 * Parses a drag line and plays it through ScriptRunner.Drag, which queues the press, the moves and
 * the release.
 */
namespace DressUp.Desktop.Script;

/// <summary>Press at the first point, move to the second over the time given, release.</summary>
public sealed record DragStep(int Line, float X1, float Y1, float X2, float Y2, double Seconds) : ScriptStep(Line), IStepCommand
{
    public static string Word => "drag";

    public static ScriptStep Parse(StepLine l)
    {
        var args = l.Args;
        if (args.Length is not (4 or 5)) throw l.Error("drag needs X1 Y1 X2 Y2 [SECONDS]");
        var f = new float[4];
        for (int k = 0; k < 4; k++)
            if (!StepLine.TryNumber(args[k], out f[k]) || f[k] < 0) throw l.Error($"drag: '{args[k]}' is not a screen coordinate");
        double seconds = GameScript.DefaultDragSeconds;
        // "drag 10 10 200 10 1.5" sets seconds to 1.5 within the condition; 0 or 61 throws.
        if (args.Length == 5 && (!StepLine.TryNumber(args[4], out var s) || (seconds = s) <= 0 || seconds > 60))
            throw l.Error($"drag: '{args[4]}' is not a duration in seconds (above 0, at most 60)");
        return new DragStep(l.Number, f[0], f[1], f[2], f[3], seconds);
    }

    /// <summary>
    /// Both points are converted before Drag is called, so one outside the screen fails the step
    /// with no button pressed.
    /// </summary>
    internal override void Run(ScriptRunner run) => run.Drag(run.FromTopLeft(X1, Y1), run.FromTopLeft(X2, Y2), Seconds);
}
