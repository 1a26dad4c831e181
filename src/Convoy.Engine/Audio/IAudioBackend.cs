namespace Convoy.Engine.Audio;

public interface IAudioBackend
{
    void PlayOneShot(AudioClip clip, float volume);
}

/// <summary>
/// Records what was played, for headless runs and tests: the last <see cref="Capacity"/> clips in order, in
/// room made up front, so that a long session neither grows the record nor allocates for a sound.
/// </summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    public const int Capacity = 1024;

    private readonly RecentClips played = new(Capacity);

    public IReadOnlyList<string> Played => played;

    public void PlayOneShot(AudioClip clip, float volume) => played.Add(clip.Name);

    private sealed class RecentClips(int capacity) : IReadOnlyList<string>
    {
        private readonly string[] ring = new string[capacity];
        private int start;

        public int Count { get; private set; }

        public string this[int index] =>
            (uint)index < (uint)Count ? ring[(start + index) % ring.Length] : throw new ArgumentOutOfRangeException(nameof(index));

        public void Add(string name)
        {
            if (Count < ring.Length)
            {
                ring[(start + Count++) % ring.Length] = name;
                return;
            }

            // Full: the oldest makes way.
            ring[start] = name;
            start = (start + 1) % ring.Length;
        }

        public IEnumerator<string> GetEnumerator()
        {
            for (var i = 0; i < Count; i++)
            {
                yield return this[i];
            }
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
