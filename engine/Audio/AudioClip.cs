namespace Engine.Audio;

/// <summary>A sound resource: the encoded file a backend plays.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, string? filePath, float lengthSeconds = 0)
    {
        this.name = name; this.filePath = filePath; length = lengthSeconds;
    }

    public string name { get; }
    public string? filePath { get; }
    public float length { get; }
    /// <summary>Backend-owned handle.</summary>
    public object? backendHandle;
}
