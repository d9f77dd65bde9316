namespace Engine.Content;

public sealed class SceneLoadException : Exception
{
    public SceneLoadException(string file, int line, string problem)
        : base(OutsideText.OneLine(line > 0 ? $"{file}:{line}: {problem}" : $"{file}: {problem}", 600))
    {
        File = file; Line = line; Problem = problem;
    }

    public string File { get; }
    public int Line { get; }
    public string Problem { get; }
}
