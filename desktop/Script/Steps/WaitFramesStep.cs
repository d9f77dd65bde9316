/*
 * Parses both forms of the wait line, choosing the step type by the unit, and runs the frame form
 * by stepping the host one frame at a time.
 */
using System.Globalization;

namespace DressUp.Desktop.Script;

/// <summary>Let N frames pass.</summary>
public sealed record WaitFramesStep(int Line, int Frames) : ScriptStep(Line), IStepCommand
{
    public static string Word => "wait";

    /// <summary>"wait N frames", or "wait S s" (a <see cref="WaitSecondsStep"/>).</summary>
    public static ScriptStep Parse(StepLine l)
    {
        var args = l.Args;
        if (args.Length == 2)
        {
            var unit = args[1].ToLowerInvariant();
            if (unit is "frames" or "frame")
            {
                // Digits only, so "30" passes while "1.5" and "+30" throw.
                if (int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frames) && frames > 0 && frames <= 1_000_000)
                    return new WaitFramesStep(l.Number, frames);
                throw l.Error($"wait: '{args[0]}' is not a whole number of frames above 0");
            }
            if (unit is "s" or "sec" or "seconds" or "second")
            {
                // Fractions are allowed here: "wait 0.5 s" gives a WaitSecondsStep of 0.5.
                if (StepLine.TryNumber(args[0], out var s) && s > 0 && s <= 3600) return new WaitSecondsStep(l.Number, s);
                throw l.Error($"wait: '{args[0]}' is not a number of seconds above 0 (at most 3600)");
            }
        }
        throw l.Error($"wait {l.Rest}: expected 'wait N frames' or 'wait S s'");
    }

    internal override void Run(ScriptRunner run)
    {
        // Quit is checked before each frame, so a closed window ends a long wait early without
        // failing; the runner's frame limit can still throw from Frame.
        for (int i = 0; i < Frames && !run.Host.QuitRequested; i++) run.Frame();
    }
}
