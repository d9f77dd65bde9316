namespace DressUp.Desktop.Script;

/// <summary>Press and release at the screen centre of the active object (or interface element) of that name.</summary>
public sealed record TapObjectStep(int Line, string Name) : ScriptStep(Line), IStepCommand
{
    public static string Word => "tap";

    /// <summary>"tap NAME", or "tap X Y" (a <see cref="TapPointStep"/>).</summary>
    public static ScriptStep Parse(StepLine l)
    {
        var args = l.Args;
        if (args.Length == 0) throw l.Error("tap needs an object name or X Y");
        if (args.Length == 2 && StepLine.TryNumber(args[0], out var tx) && StepLine.TryNumber(args[1], out var ty))
        {
            if (tx < 0 || ty < 0) throw l.Error($"tap {l.Rest}: a point must not be negative");
            return new TapPointStep(l.Number, tx, ty);
        }
        return new TapObjectStep(l.Number, l.Rest);
    }

    internal override void Run(ScriptRunner run) => run.Tap(run.Locate(Name));
}
