namespace Convoy.Engine.Audio;

public sealed class AudioSystem(IAudioBackend? backend)
{
    private readonly RecordingAudioBackend recorder = new();
    private bool paused;

    /// <summary>Where sounds go; the recorder sees every sound either way.</summary>
    public IAudioBackend? Backend { get; set; } = backend;

    /// <summary>Names of the clips played, in order (the last <see cref="RecordingAudioBackend.Capacity"/>).</summary>
    public IReadOnlyList<string> Played => recorder.Played;

    /// <summary>
    /// While the application is paused nothing sounds: a backend that can hold what is playing holds it
    /// until the resume, and nothing new is played.
    /// </summary>
    public bool Paused
    {
        get => paused;
        set
        {
            if (paused == value)
            {
                return;
            }

            paused = value;
            (Backend as IPausableAudio)?.SetPaused(value);
        }
    }

    public void PlayOneShot(AudioClip clip, float volume = 1f)
    {
        if (paused)
        {
            return;
        }

        recorder.PlayOneShot(clip, volume);
        Backend?.PlayOneShot(clip, volume);
    }
}
