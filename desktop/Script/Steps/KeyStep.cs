/*
 * Parses a key name into a Key and plays it through ScriptRunner.PressKey, which presses in one
 * input frame and releases in the next.
 */
using Engine.Input;

namespace DressUp.Desktop.Script;

/// <summary>Press a key for one frame.</summary>
public sealed record KeyStep(int Line, Key Key) : ScriptStep(Line), IStepCommand
{
    public static string Word => "key";

    public static ScriptStep Parse(StepLine l)
    {
        if (l.Args.Length != 1) throw l.Error("key needs one key name, e.g. key B or key Escape");
        return new KeyStep(l.Number, ParseKey(l, l.Args[0]));
    }

    static Key ParseKey(StepLine l, string name)
    {
        if (name.Length == 1 && char.IsAsciiDigit(name[0])) return Key.Alpha0 + (name[0] - '0');
        var alias = name.ToLowerInvariant() switch
        {
            "esc" => "Escape",
            "return" => "Enter",
            _ => name,
        };
        // "escape" and "esc" both give Key.Escape. The letter check stops Enum.TryParse from
        // reading "42" as a raw value, and None and Count are refused although they are defined.
        if (char.IsAsciiLetter(alias[0]) && Enum.TryParse<Key>(alias, ignoreCase: true, out var k) && Enum.IsDefined(k) && k is not (Key.None or Key.Count)) return k;
        throw l.Error($"key: '{name}' is not a key (A-Z, 0-9, Space, Enter, Escape, Backspace, Tab, arrows Left/Right/Up/Down, F1-F12, ...)");
    }

    internal override void Run(ScriptRunner run) => run.PressKey(Key);
}
