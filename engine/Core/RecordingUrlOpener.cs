namespace Engine;

/// <summary>Opens nothing; remembers what was asked (headless runs and tests).</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    /// <summary>Every address asked for, in order.</summary>
    public List<string> Opened { get; } = new();
    /// <inheritdoc/>
    public void Open(string url)
    {
        Opened.Add(url);
        Engine.Log.Info("Open URL: " + OutsideText.Escape(url));
    }
}
