namespace Convoy.Engine.Audio;

public sealed class AudioSystem(IAudioBackend? backend)
{
    private readonly RecordingAudioBackend recorder = new();

    /// <summary>Where sounds go; the recorder sees every sound either way.</summary>
    public IAudioBackend? Backend { get; set; } = backend;

    /// <summary>Names of the clips played, in order (the last <see cref="RecordingAudioBackend.Capacity"/>).</summary>
    public IReadOnlyList<string> Played => recorder.Played;

    public void PlayOneShot(AudioClip clip, float volume = 1f)
    {
        recorder.PlayOneShot(clip, volume);
        Backend?.PlayOneShot(clip, volume);
    }
}
