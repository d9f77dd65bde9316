namespace DressUp.Desktop.Script;

/// <summary>Screen pixels, origin top-left (as in screenshots). Parsed by <see cref="TapObjectStep"/>.</summary>
public sealed record TapPointStep(int Line, float X, float Y) : ScriptStep(Line)
{
    internal override void Run(ScriptRunner run) => run.Tap(run.FromTopLeft(X, Y));
}
