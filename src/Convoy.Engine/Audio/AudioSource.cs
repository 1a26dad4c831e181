/*
 * Hands clips to the current world's audio, dropping them when the clip is null, the source is
 * muted or the component is not active and enabled.
 */
namespace Convoy.Engine.Audio;

/// <summary>Plays clips at a volume; muted sources stay silent.</summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? Clip { get; set; }

    public float Volume { get; set; } = 1f;

    public bool Mute { get; set; }

    public void Play()
    {
        if (Clip is not null)
        {
            PlayOneShot(Clip, 1f);
        }
    }

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || Mute || !IsActiveAndEnabled)
        {
            return;
        }

        // The factors multiply without clamping: 0.5 and 0.5 give 0.25.
        World.Current.Audio.PlayOneShot(clip, Volume * volumeScale);
    }
}
