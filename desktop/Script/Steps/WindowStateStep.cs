namespace DressUp.Desktop.Script;

/// <summary>
/// The window minimised (and so without focus): the app goes to the background; or restored with
/// focus: it comes back to the foreground. Held until the script says otherwise.
/// </summary>
public abstract record WindowStateStep(int Line, bool Minimized) : ScriptStep(Line)
{
    protected static ScriptStep ParseBare(StepLine l, string word, Func<int, ScriptStep> make) =>
        l.Args.Length == 0 ? make(l.Number) : throw l.Error(word + " takes no arguments");

    internal override void Run(ScriptRunner run)
    {
        run.Host.MinimizedOverride = Minimized;
        run.Host.FocusOverride = !Minimized;
        run.Frame();
    }
}

public sealed record MinimizeStep(int Line) : WindowStateStep(Line, true), IStepCommand
{
    public static string Word => "minimize";
    public static ScriptStep Parse(StepLine l) => ParseBare(l, Word, n => new MinimizeStep(n));
}

public sealed record RestoreStep(int Line) : WindowStateStep(Line, false), IStepCommand
{
    public static string Word => "restore";
    public static ScriptStep Parse(StepLine l) => ParseBare(l, Word, n => new RestoreStep(n));
}
