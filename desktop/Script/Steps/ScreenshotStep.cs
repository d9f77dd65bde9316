using Engine;

namespace DressUp.Desktop.Script;

/// <summary>Write the last drawn frame as a PNG; a relative path is in the run's data folder, out of the source tree.</summary>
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
        var file = System.IO.Path.Combine(run.Host.Data.Path, Path);
        try { Screenshots.Save(run.Host.Backends.Renderer, file); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
        { throw run.Fail($"screenshot {Path}: {ex.Message}"); }
        run.Host.Log.Write(LogLevel.Info, "Script: screenshot saved to " + System.IO.Path.GetFullPath(file));
    }
}
