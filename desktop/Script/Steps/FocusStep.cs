namespace DressUp.Desktop.Script;

/// <summary>The window loses (false) or regains (true) focus, as a phone app going to the background and back.</summary>
public sealed record FocusStep(int Line, bool HasFocus) : ScriptStep(Line), IStepCommand
{
    public static string Word => "focus";

    public static ScriptStep Parse(StepLine l)
    {
        var args = l.Args;
        if (args.Length == 1 && args[0].ToLowerInvariant() is "off" or "on") return new FocusStep(l.Number, args[0].ToLowerInvariant() == "on");
        throw l.Error("focus needs 'off' or 'on'");
    }

    internal override void Run(ScriptRunner run)
    {
        // held until the script says otherwise; the next frame tells the game
        run.Host.FocusOverride = HasFocus;
        run.Frame();
    }
}
