namespace Convoy.Engine.Audio;

public interface IAudioBackend
{
    void PlayOneShot(AudioClip clip, float volume);
}

/// <summary>Records what was played, for headless runs and tests.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    public List<string> Played { get; } = [];

    public void PlayOneShot(AudioClip clip, float volume) => Played.Add(clip.Name);
}
