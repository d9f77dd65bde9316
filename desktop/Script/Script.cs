/*
 * Turns script text into a list of typed step records, each carrying the number of the line it
 * came from. GameScript.Load reads a file and hands the text to Parse, which sends each line that
 * is neither blank nor a comment to ParseLine. ParseLine picks the step by its first word, and
 * leaves waits and key names to ParseWait and ParseKey. The first bad line throws
 * ScriptParseException, so a caller gets the complete list or none of it.
 */
using System.Globalization;
using Engine.Input;

namespace DressUp.Desktop.Script;

/// <summary>One line of a script.</summary>
public abstract record ScriptStep(int Line);
public sealed record TapObjectStep(int Line, string Name) : ScriptStep(Line);
/// <summary>Screen pixels, origin top-left (as in screenshots).</summary>
public sealed record TapPointStep(int Line, float X, float Y) : ScriptStep(Line);
/// <summary>
/// Both points are screen pixels and at least 0; Seconds is above 0 and at most 60 when the step
/// comes from the parser.
/// </summary>
public sealed record DragStep(int Line, float X1, float Y1, float X2, float Y2, double Seconds) : ScriptStep(Line);
public sealed record KeyStep(int Line, Key Key) : ScriptStep(Line);
public sealed record WaitFramesStep(int Line, int Frames) : ScriptStep(Line);
public sealed record WaitSecondsStep(int Line, double Seconds) : ScriptStep(Line);
public sealed record ScreenshotStep(int Line, string Path) : ScriptStep(Line);
public sealed record ExpectLogStep(int Line, string Text) : ScriptStep(Line);
public sealed record QuitStep(int Line) : ScriptStep(Line);
/// <summary>The window loses (false) or regains (true) focus, as a phone app going to the background and back.</summary>
public sealed record FocusStep(int Line, bool HasFocus) : ScriptStep(Line);

public sealed class ScriptParseException : Exception
{
    // the problem quotes script text, which is outside text: one line, cut
    public ScriptParseException(int line, string problem) : base($"script line {line}: {Engine.OutsideText.OneLine(problem)}") { Line = line; Problem = problem; }
    public int Line { get; }
    /// <summary>
    /// Holds the text as it was passed in, while Message has the cut, one-line form with the line
    /// number in front.
    /// </summary>
    public string Problem { get; }
}

/// <summary>
/// A plain-text list of steps, one a line; '#' starts a comment line, blank lines are ignored.
/// Every line is checked before anything runs, so a typo on the last line fails at once.
/// </summary>
public sealed class GameScript
{
    public const double DefaultDragSeconds = 0.3;

    /// <summary>
    /// Private, so an instance comes only from Parse, after all lines have been checked.
    /// </summary>
    GameScript(IReadOnlyList<ScriptStep> steps) { Steps = steps; }

    public IReadOnlyList<ScriptStep> Steps { get; }

    /// <summary>
    /// Errors in reading the file come out as the usual IO exceptions, not as ScriptParseException.
    /// </summary>
    public static GameScript Load(string file) => Parse(File.ReadAllText(file));

    public static GameScript Parse(string text)
    {
        var steps = new List<ScriptStep>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            // Trim also takes off the '\r' that splitting on '\n' leaves in a file with Windows
            // line ends.
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            // Blank and comment lines are skipped but still counted, so the number matches what an
            // editor shows.
            steps.Add(ParseLine(i + 1, line));
        }
        return new GameScript(steps);
    }

    static ScriptStep ParseLine(int n, string line)
    {
        // Cuts at the first space or tab: "wait 30 frames" gives command "wait", rest "30 frames"
        // and args "30", "frames". Only the command is lowered; rest keeps its case and inner
        // spacing, which names, paths and log text need.
        var space = line.IndexOfAny(new[] { ' ', '\t' });
        var command = (space < 0 ? line : line[..space]).ToLowerInvariant();
        var rest = space < 0 ? "" : line[(space + 1)..].Trim();
        var args = rest.Length == 0 ? Array.Empty<string>() : rest.Split(new[] { ' ', '\t' }, StringSplitOptions.RemoveEmptyEntries);
        switch (command)
        {
            case "tap":
                if (args.Length == 0) throw new ScriptParseException(n, "tap needs an object name or X Y");
                // Two numbers mean a point and anything else is a name, so "tap 10 20" is a point
                // while "tap 10" and "tap Red Dress" look for objects. "tap -5 10" is refused
                // below rather than taken as a name.
                if (args.Length == 2 && TryNumber(args[0], out var tx) && TryNumber(args[1], out var ty))
                {
                    if (tx < 0 || ty < 0) throw new ScriptParseException(n, $"tap {rest}: a point must not be negative");
                    return new TapPointStep(n, tx, ty);
                }
                return new TapObjectStep(n, rest);
            case "drag":
            {
                if (args.Length is not (4 or 5)) throw new ScriptParseException(n, "drag needs X1 Y1 X2 Y2 [SECONDS]");
                var f = new float[4];
                for (int k = 0; k < 4; k++)
                    if (!TryNumber(args[k], out f[k]) || f[k] < 0) throw new ScriptParseException(n, $"drag: '{args[k]}' is not a screen coordinate");
                double seconds = DefaultDragSeconds;
                // The duration is assigned inside the condition, so the range checks and the step
                // use the same value; with four arguments the default stays.
                if (args.Length == 5 && (!TryNumber(args[4], out var s) || (seconds = s) <= 0 || seconds > 60))
                    throw new ScriptParseException(n, $"drag: '{args[4]}' is not a duration in seconds (above 0, at most 60)");
                return new DragStep(n, f[0], f[1], f[2], f[3], seconds);
            }
            case "key":
                if (args.Length != 1) throw new ScriptParseException(n, "key needs one key name, e.g. key B or key Escape");
                return new KeyStep(n, ParseKey(n, args[0]));
            case "wait":
                return ParseWait(n, args, rest);
            case "screenshot":
                if (rest.Length == 0) throw new ScriptParseException(n, "screenshot needs a file path");
                // Takes rest, not args, so a path with spaces stays whole.
                return new ScreenshotStep(n, rest);
            case "expect-log":
                if (rest.Length == 0) throw new ScriptParseException(n, "expect-log needs the text to look for");
                return new ExpectLogStep(n, rest);
            case "quit":
                if (args.Length != 0) throw new ScriptParseException(n, "quit takes nothing after it");
                return new QuitStep(n);
            case "focus":
                if (args.Length == 1 && args[0].ToLowerInvariant() is "off" or "on") return new FocusStep(n, args[0].ToLowerInvariant() == "on");
                throw new ScriptParseException(n, "focus needs 'off' or 'on'");
            default:
                throw new ScriptParseException(n, $"unknown step '{command}' (tap, drag, key, wait, screenshot, expect-log, focus, quit)");
        }
    }

    static ScriptStep ParseWait(int n, string[] args, string rest)
    {
        if (args.Length == 2)
        {
            var unit = args[1].ToLowerInvariant();
            if (unit is "frames" or "frame")
            {
                // NumberStyles.None allows digits only, so "+5", "1.5" and "-1" fail here, as do 0
                // and anything above 1,000,000.
                if (int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frames) && frames > 0 && frames <= 1_000_000)
                    return new WaitFramesStep(n, frames);
                throw new ScriptParseException(n, $"wait: '{args[0]}' is not a whole number of frames above 0");
            }
            if (unit is "s" or "sec" or "seconds" or "second")
            {
                if (TryNumber(args[0], out var s) && s > 0 && s <= 3600) return new WaitSecondsStep(n, s);
                throw new ScriptParseException(n, $"wait: '{args[0]}' is not a number of seconds above 0 (at most 3600)");
            }
        }
        // Reached when there are not exactly two arguments or the unit is unknown; "wait 5" ends
        // here because a unit is required.
        throw new ScriptParseException(n, $"wait {rest}: expected 'wait N frames' or 'wait S s'");
    }

    static Key ParseKey(int n, string name)
    {
        // A single digit is an offset from Alpha0, so "7" gives Alpha0 + 7; this needs the ten
        // digit keys to be consecutive in the enum.
        if (name.Length == 1 && char.IsAsciiDigit(name[0])) return Key.Alpha0 + (name[0] - '0');
        var alias = name.ToLowerInvariant() switch
        {
            "esc" => "Escape",
            "return" => "Enter",
            _ => name,
        };
        // Enum.TryParse also accepts numbers, so the letter check keeps "42" from passing as a raw
        // key value. IsDefined drops values with no member, which a comma-separated list can
        // produce.
        if (char.IsAsciiLetter(alias[0]) && Enum.TryParse<Key>(alias, ignoreCase: true, out var k) && Enum.IsDefined(k) && k is not (Key.None or Key.Count)) return k;
        throw new ScriptParseException(n, $"key: '{name}' is not a key (A-Z, 0-9, Space, Enter, Escape, Backspace, Tab, arrows Left/Right/Up/Down, F1-F12, ...)");
    }

    /// <summary>
    /// The invariant culture keeps "0.5" the same on every machine. IsFinite refuses NaN, which
    /// would slip through the callers' "&lt; 0" checks, and infinity.
    /// </summary>
    static bool TryNumber(string s, out float value) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
}
