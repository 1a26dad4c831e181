namespace Convoy.Engine.Audio;

/// <summary>A backend whose sounds can be held where they are and taken up again.</summary>
public interface IPausableAudio
{
    void SetPaused(bool paused);
}
