using Engine;
using Engine.Audio;
using Engine.Services;

/// <summary>On the music player: its volume follows the "muz" switch every frame.</summary>
public class AudioS : Component
{
    AudioSource? _source;

    protected override void Update()
    {
        _source ??= GetComponent<AudioSource>();
        if (_source == null) return;
        _source.volume = Prefs.GetInt("muz", 1) != 0 ? 1f : 0f;
    }
}
