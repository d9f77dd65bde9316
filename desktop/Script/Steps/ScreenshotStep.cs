using Engine;

namespace DressUp.Desktop.Script;

/// <summary>Write the last drawn frame as a PNG.</summary>
public sealed record ScreenshotStep(int Line, string Path) : ScriptStep(Line), IStepCommand
{
    public static string Word => "screenshot";

    public static ScriptStep Parse(StepLine l)
    {
        if (l.Rest.Length == 0) throw l.Error("screenshot needs a file path");
        return new ScreenshotStep(l.Number, l.Rest);
    }

    internal override void Run(ScriptRunner run)
    {
        try { Screenshots.Save(run.Host.Backends.Renderer, Path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
        { throw run.Fail($"screenshot {Path}: {ex.Message}"); }
        run.Host.Log.Write(LogLevel.Info, "Script: screenshot saved to " + Path);
    }
}
