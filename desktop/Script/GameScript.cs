namespace DressUp.Desktop.Script;

/// <summary>
/// A plain-text list of steps, one a line; '#' starts a comment line, blank lines are ignored.
/// Every line is checked before anything runs, so a typo on the last line fails at once.
/// </summary>
public sealed class GameScript
{
    public const double DefaultDragSeconds = 0.3;

    /// <summary>The command words, in the order the unknown-step message lists them.</summary>
    static readonly (string word, Func<StepLine, ScriptStep> parse)[] Commands =
    {
        Command<TapObjectStep>(),
        Command<DragStep>(),
        Command<KeyStep>(),
        Command<WaitFramesStep>(),
        Command<ScreenshotStep>(),
        Command<ExpectLogStep>(),
        Command<FocusStep>(),
        Command<NetworkStep>(),
        Command<MinimizeStep>(),
        Command<RestoreStep>(),
        Command<QuitStep>(),
    };

    static (string, Func<StepLine, ScriptStep>) Command<T>() where T : ScriptStep, IStepCommand => (T.Word, T.Parse);

    GameScript(IReadOnlyList<ScriptStep> steps) { Steps = steps; }

    public IReadOnlyList<ScriptStep> Steps { get; }

    public static GameScript Load(string file) => Parse(File.ReadAllText(file));

    public static GameScript Parse(string text)
    {
        var steps = new List<ScriptStep>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            steps.Add(ParseLine(new StepLine(i + 1, line)));
        }
        return new GameScript(steps);
    }

    static ScriptStep ParseLine(StepLine line)
    {
        foreach (var (word, parse) in Commands)
            if (word == line.Command) return parse(line);
        throw line.Error($"unknown step '{line.Command}' ({string.Join(", ", Commands.Select(c => c.word))})");
    }
}
