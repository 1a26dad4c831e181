namespace Convoy.Engine.Audio;

public sealed class AudioSystem(IAudioBackend? backend)
{
    private readonly RecordingAudioBackend recorder = new();

    /// <summary>Where sounds go; the recorder sees every sound either way.</summary>
    public IAudioBackend? Backend { get; set; } = backend;

    /// <summary>Names of every clip played, in order.</summary>
    public IReadOnlyList<string> Played => recorder.Played;

    public void PlayOneShot(AudioClip clip, float volume = 1f)
    {
        recorder.PlayOneShot(clip, volume);
        Backend?.PlayOneShot(clip, volume);
    }
}
