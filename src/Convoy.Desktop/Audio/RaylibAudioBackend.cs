using Convoy.Desktop.Native;
using Convoy.Engine;
using Convoy.Engine.Audio;
using Raylib_cs;

namespace Convoy.Desktop.Audio;

/// <summary>
/// One-shot sounds through raylib's audio device. Each clip is converted once; a clip played again
/// while still sounding plays on a spare alias so the two overlap instead of cutting each other off,
/// up to <see cref="VoicesPerClip"/> copies at once (more of one clip adds only loudness). The final
/// mix goes through <see cref="MixLimiter"/>, so busy moments do not clip.
/// Without an audio device (CI, a server) it says so once and stays silent.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IPausableAudio, IDisposable
{
    public const int VoicesPerClip = 3;

    /// <summary>The raylib log level the window runs at, given back once the device is open.</summary>
    private const TraceLogLevel RunnerTraceLevel = TraceLogLevel.Warning;

    // Kept in a field: raylib holds only a pointer to it.
    private static readonly AudioCallback<float> Limiter = MixLimiter.Process;

    private readonly Dictionary<AudioClip, Sound[]> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly List<Sound> held = [];
    private bool ready;

    public RaylibAudioBackend()
    {
        if (Environment.GetEnvironmentVariable("CONVOY_NO_AUDIO") is { Length: > 0 })
        {
            Log.Info("sound is off: switched off by CONVOY_NO_AUDIO");
            return;
        }

        // Opening the device is where a machine without sound talks: ALSA's search, then raylib's
        // warning. Both are said once, below, in our own line.
        var quiet = AlsaErrors.Quiet();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            Raylib.InitAudioDevice();
            ready = Raylib.IsAudioDeviceReady();
        }
        finally
        {
            Raylib.SetTraceLogLevel(RunnerTraceLevel);
            if (quiet)
            {
                AlsaErrors.Restore();
            }
        }

        if (ready)
        {
            Raylib.AttachAudioMixedProcessor(Limiter);
        }

        if (!ready)
        {
            var why = quiet && AlsaErrors.First is { } first ? $" (ALSA: {first})" : "";
            Log.Info($"sound is off: no audio device could be opened{why}");
        }
    }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (!ready || clip.Samples.Length == 0 || clip.SampleRate <= 0)
        {
            return;
        }

        if (!sounds.TryGetValue(clip, out var voices))
        {
            voices = Load(clip);
            sounds[clip] = voices;
        }

        if (voices.Length == 0)
        {
            return;
        }

        // Every copy busy: this one is left out rather than cutting a copy off or piling up.
        var free = Array.FindIndex(voices, v => !Raylib.IsSoundPlaying(v));
        if (free < 0)
        {
            return;
        }

        var voice = voices[free];
        Raylib.SetSoundVolume(voice, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(voice);
    }

    /// <summary>
    /// Loads the voices of every clip not loaded yet, so that the first time a clip sounds in play it
    /// makes nothing (a clip's first load made its voices in the frame it first played).
    /// </summary>
    public void Prepare(IEnumerable<AudioClip> clips)
    {
        ArgumentNullException.ThrowIfNull(clips);
        if (!ready)
        {
            return;
        }

        foreach (var clip in clips)
        {
            if (clip.Samples.Length > 0 && clip.SampleRate > 0 && !sounds.ContainsKey(clip))
            {
                sounds[clip] = Load(clip);
            }
        }
    }

    /// <summary>Holds the voices sounding now, and takes the same ones up again where they stopped.</summary>
    public void SetPaused(bool paused)
    {
        if (!ready)
        {
            return;
        }

        if (!paused)
        {
            foreach (var voice in held)
            {
                Raylib.ResumeSound(voice);
            }

            held.Clear();
            return;
        }

        foreach (var voices in sounds.Values)
        {
            foreach (var voice in voices)
            {
                if (Raylib.IsSoundPlaying(voice))
                {
                    Raylib.PauseSound(voice);
                    held.Add(voice);
                }
            }
        }
    }

    public void Dispose()
    {
        if (!ready)
        {
            return;
        }

        foreach (var voices in sounds.Values)
        {
            for (var i = voices.Length - 1; i >= 0; i--)
            {
                if (i == 0)
                {
                    Raylib.UnloadSound(voices[i]);
                }
                else
                {
                    Raylib.UnloadSoundAlias(voices[i]);
                }
            }
        }

        sounds.Clear();
        Raylib.DetachAudioMixedProcessor(Limiter);
        Raylib.CloseAudioDevice();
        ready = false;
    }

    private static Sound[] Load(AudioClip clip)
    {
        Sound sound;
        fixed (float* samples = clip.Samples)
        {
            // 32-bit samples are floats to raylib; it converts to the device's format while loading.
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = samples,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }

        if (!Raylib.IsSoundValid(sound))
        {
            Log.Warning($"audio: clip '{clip.Name}' could not be loaded");
            return [];
        }

        var voices = new Sound[VoicesPerClip];
        voices[0] = sound;
        for (var i = 1; i < voices.Length; i++)
        {
            voices[i] = Raylib.LoadSoundAlias(sound);
        }

        return voices;
    }
}
