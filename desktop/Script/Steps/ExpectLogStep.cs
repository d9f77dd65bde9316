namespace DressUp.Desktop.Script;

/// <summary>Fail unless a log line containing the text was written since the start.</summary>
public sealed record ExpectLogStep(int Line, string Text) : ScriptStep(Line), IStepCommand
{
    public static string Word => "expect-log";

    public static ScriptStep Parse(StepLine l)
    {
        if (l.Rest.Length == 0) throw l.Error("expect-log needs the text to look for");
        return new ExpectLogStep(l.Number, l.Rest);
    }

    internal override void Run(ScriptRunner run)
    {
        if (!run.Host.LogCapture.Contains(Text)) throw run.Fail($"no log line contains '{Text}'");
    }
}
