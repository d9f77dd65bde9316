namespace Engine.Platform;

/// <summary>Where a window backend's opening went, in milliseconds (the benchmark prints them).</summary>
public sealed class BackendTimes
{
    public double VideoMs { get; set; }
    public double WindowMs { get; set; }
    public double RendererMs { get; set; }
    public double AudioMs { get; set; }
    public double TotalMs => VideoMs + WindowMs + RendererMs + AudioMs;
}
