using System.Globalization;

namespace DressUp.Desktop.Script;

/// <summary>One script line split into its command word and arguments, with the checks steps share.</summary>
public sealed class StepLine
{
    public StepLine(int number, string line)
    {
        Number = number;
        var space = line.IndexOfAny(new[] { ' ', '\t' });
        Command = (space < 0 ? line : line[..space]).ToLowerInvariant();
        Rest = space < 0 ? "" : line[(space + 1)..].Trim();
        Args = Rest.Length == 0 ? Array.Empty<string>() : Rest.Split(new[] { ' ', '\t' }, StringSplitOptions.RemoveEmptyEntries);
    }

    public int Number { get; }
    /// <summary>The first word, lower case.</summary>
    public string Command { get; }
    /// <summary>Everything after the first word, trimmed.</summary>
    public string Rest { get; }
    public string[] Args { get; }

    public ScriptParseException Error(string problem) => new(Number, problem);

    public static bool TryNumber(string s, out float value) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
}
