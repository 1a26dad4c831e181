using System.Numerics;
using Convoy.Desktop.Reports;
using Convoy.Engine.Hosting;
using Convoy.Engine.Input;

namespace Convoy.Desktop.Tests;

/// <summary>The recording every session keeps for a bug report: bounded, whole lines, and no garbage a frame.</summary>
public sealed class SessionRecordingTests
{
    [Fact]
    public void A_window_frame_with_its_own_time_and_a_moving_finger_is_recorded_without_garbage()
    {
        using var host = new GameHost();
        var text = new BoundedText(ProblemReporter.RecordingLimit);
        using var recorder = new InputRecorder(host, seed: 3, text);
        host.World.Input.PressFinger(0, new Vector2(100f, 100f));
        void Frame(int i)
        {
            host.World.Input.MoveFinger(0, new Vector2(100f + (i * 1.37f), 300.25f - i));
            host.Step(0.015f + ((i % 7) * 0.0011f));
        }

        for (var i = 0; i < 200; i++)
        {
            Frame(i);
        }

        // Within the text's first 64 KB block, which a longer session adds to once a block.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 200; i < 700; i++)
        {
            Frame(i);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        recorder.Dispose();
        var script = InputScript.Parse(text.Text(), "kept");
        Assert.Equal(700, script.Count(c => c.Kind == ScriptCommandKind.Move));
    }

    [Fact]
    public void Past_its_limit_the_text_keeps_its_beginning_in_whole_lines_and_says_it_was_cut()
    {
        var text = new BoundedText(limitBytes: 100);
        for (var i = 0; i < 40; i++)
        {
            text.WriteLine("move 12.5 Ünïcode " + i);
        }

        Assert.True(text.IsCut);
        var kept = text.Text();
        Assert.True(System.Text.Encoding.UTF8.GetByteCount(kept) <= 100);
        Assert.EndsWith("\n", kept.ReplaceLineEndings("\n"), StringComparison.Ordinal);
        Assert.StartsWith("move 12.5 Ünïcode 0", kept, StringComparison.Ordinal);
        Assert.All(kept.ReplaceLineEndings("\n").TrimEnd('\n').Split('\n'), l => Assert.StartsWith("move 12.5 Ünïcode ", l, StringComparison.Ordinal));
    }
}
