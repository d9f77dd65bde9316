using Engine.Audio;

/// <summary>Sound effects that respect the sound switch.</summary>
public static class AudioUtils
{
    public static void PlaySound(AudioSource? audioSource, AudioClip? audioClip) => PlaySound(audioSource, audioClip, 1f);

    public static void PlaySound(AudioSource? audioSource, AudioClip? audioClip, float volumeScale)
    {
        if (!MyAudioSettings.IsSoundOn || audioSource == null || audioClip == null) return;
        audioSource.PlayOneShot(audioClip, volumeScale);
    }
}
