namespace DressUp.Desktop.Script;

/// <summary>
/// `minimize`: the window is minimised (and so loses focus), the app goes to the background;
/// `restore`: the window comes back with focus, the app comes back to the foreground.
/// </summary>
public sealed record MinimizeStep(int Line) : ScriptStep(Line), IStepCommand
{
    public static string Word => "minimize";

    public static ScriptStep Parse(StepLine l)
    {
        if (l.Args.Length != 0) throw l.Error("minimize takes no arguments");
        return new MinimizeStep(l.Number);
    }

    internal override void Run(ScriptRunner run)
    {
        run.Host.MinimizedOverride = true;
        run.Host.FocusOverride = false;
        run.Frame();
    }
}

public sealed record RestoreStep(int Line) : ScriptStep(Line), IStepCommand
{
    public static string Word => "restore";

    public static ScriptStep Parse(StepLine l)
    {
        if (l.Args.Length != 0) throw l.Error("restore takes no arguments");
        return new RestoreStep(l.Number);
    }

    internal override void Run(ScriptRunner run)
    {
        run.Host.MinimizedOverride = false;
        run.Host.FocusOverride = true;
        run.Frame();
    }
}
