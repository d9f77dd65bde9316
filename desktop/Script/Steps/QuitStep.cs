namespace DressUp.Desktop.Script;

/// <summary>End the run (a script without it ends at its last line).</summary>
public sealed record QuitStep(int Line) : ScriptStep(Line), IStepCommand
{
    public static string Word => "quit";

    public static ScriptStep Parse(StepLine l)
    {
        if (l.Args.Length != 0) throw l.Error("quit takes nothing after it");
        return new QuitStep(l.Number);
    }

    internal override void Run(ScriptRunner run) => run.End();
}
