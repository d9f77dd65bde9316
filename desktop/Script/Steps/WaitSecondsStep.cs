namespace DressUp.Desktop.Script;

/// <summary>Let S seconds of real time pass (on the fixed clock when headless). Parsed by <see cref="WaitFramesStep"/>.</summary>
public sealed record WaitSecondsStep(int Line, double Seconds) : ScriptStep(Line)
{
    internal override void Run(ScriptRunner run)
    {
        var host = run.Host;
        var end = host.Clock.realtimeSinceStartup + Seconds - 1e-9;
        while (host.Clock.realtimeSinceStartup < end && !host.QuitRequested) run.Frame();
    }
}
