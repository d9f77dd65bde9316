namespace Engine.Audio;

/// <summary>A sound resource: the encoded file a backend plays.</summary>
public sealed class AudioClip
{
    /// <summary>A clip named <paramref name="name"/> for the encoded file at <paramref name="filePath"/> (null: nothing to play), lasting <paramref name="lengthSeconds"/> (0 when unknown).</summary>
    public AudioClip(string name, string? filePath, float lengthSeconds = 0)
    {
        this.name = name; this.filePath = filePath; length = lengthSeconds;
    }

    /// <summary>The file's name without folder or extension.</summary>
    public string name { get; }
    /// <summary>Full path of the encoded file; null for a clip with no file (it plays as silence).</summary>
    public string? filePath { get; }
    /// <summary>Length in seconds, estimated from the file; 0 when unknown.</summary>
    public float length { get; }
    /// <summary>Backend-owned handle.</summary>
    public object? backendHandle;
}
