namespace DressUp.Desktop.Script;

public sealed class ScriptParseException : Exception
{
    // the problem quotes script text, which is outside text: one line, cut
    public ScriptParseException(int line, string problem) : base($"script line {line}: {Engine.OutsideText.OneLine(problem)}") { Line = line; Problem = problem; }
    public int Line { get; }
    public string Problem { get; }
}
