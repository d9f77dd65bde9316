namespace DressUp.Desktop.Script;

/// <summary>Why a script stopped early.</summary>
public sealed class ScriptFailure : Exception
{
    // the problem quotes script text, which is outside text: one line, cut
    public ScriptFailure(int line, string problem) : base($"script line {line}: {Engine.OutsideText.OneLine(problem)}") { Line = line; Problem = problem; }
    public int Line { get; }
    public string Problem { get; }
}
