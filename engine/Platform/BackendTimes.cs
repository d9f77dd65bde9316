namespace Engine.Platform;

/// <summary>Where a window backend's opening went, in milliseconds (the benchmark prints them).</summary>
public sealed class BackendTimes
{
    /// <summary>Starting the library's video (window system) part.</summary>
    public double VideoMs { get; set; }
    /// <summary>Opening and showing the window.</summary>
    public double WindowMs { get; set; }
    /// <summary>Making the window's GPU renderer.</summary>
    public double RendererMs { get; set; }
    /// <summary>Opening the sound device.</summary>
    public double AudioMs { get; set; }
    /// <summary>All of the above.</summary>
    public double TotalMs => VideoMs + WindowMs + RendererMs + AudioMs;
}
