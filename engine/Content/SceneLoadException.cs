namespace Engine.Content;

/// <summary>A scene or template file that cannot be built, as "file:line: problem"; nothing of the file is added to the scene.</summary>
public sealed class SceneLoadException : Exception
{
    /// <summary>Makes the exception; <paramref name="line"/> is 1-based, 0 when the problem has no line.</summary>
    public SceneLoadException(string file, int line, string problem)
        : base(OutsideText.OneLine(line > 0 ? $"{file}:{line}: {problem}" : $"{file}: {problem}", 600))
    {
        File = file; Line = line; Problem = problem;
    }

    /// <summary>The scene or template file as it was named when loading.</summary>
    public string File { get; }
    /// <summary>1-based line of the problem; 0 when it concerns the whole file.</summary>
    public int Line { get; }
    /// <summary>The problem alone, without file and line.</summary>
    public string Problem { get; }
}
