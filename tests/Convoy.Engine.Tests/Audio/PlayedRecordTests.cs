/*
 * Plays more clips than RecordingAudioBackend.Capacity and checks that Played keeps just the
 * latest ones, oldest first. Play number i uses clip i modulo 3, so the names alone show which
 * plays were kept.
 */
using Convoy.Engine.Audio;

namespace Convoy.Engine.Tests.Audio;

public class PlayedRecordTests
{
    [Fact]
    public void A_long_session_keeps_the_latest_clips_in_order_without_growing_or_allocating()
    {
        var audio = new AudioSystem(null);
        var clips = Enumerable.Range(0, 3).Select(i => new AudioClip($"c{i}", 8000, [0f])).ToArray();
        audio.PlayOneShot(clips[0]);
        audio.PlayOneShot(clips[1]);
        Assert.Equal(["c0", "c1"], audio.Played);

        // Two clips are already played, so the loop starts at 2. Going five past the capacity
        // fills the record before allocations are measured.
        var total = RecordingAudioBackend.Capacity + 5;
        for (var i = 2; i < total; i++)
        {
            audio.PlayOneShot(clips[i % 3]);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 3 * RecordingAudioBackend.Capacity; i++)
        {
            audio.PlayOneShot(clips[(total + i) % 3]);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        total += 3 * RecordingAudioBackend.Capacity;

        Assert.Equal(RecordingAudioBackend.Capacity, audio.Played.Count);
        // Of the plays numbered 0 to total - 1, the last Capacity ones must remain.
        var expected = Enumerable.Range(total - RecordingAudioBackend.Capacity, RecordingAudioBackend.Capacity).Select(i => $"c{i % 3}");
        Assert.Equal(expected, audio.Played);
        Assert.Equal($"c{(total - 1) % 3}", audio.Played[^1]);
        Assert.Throws<ArgumentOutOfRangeException>(() => audio.Played[RecordingAudioBackend.Capacity]);
    }
}
