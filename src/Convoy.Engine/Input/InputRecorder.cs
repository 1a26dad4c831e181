using System.Globalization;
using System.Numerics;
using Convoy.Engine.Hosting;

namespace Convoy.Engine.Input;

/// <summary>
/// Writes what a session plays as an input script that plays it again: the seed first, the wall
/// clock the world started at, the screen size, then every finger event queued between frames (<c>press X Y</c>, <c>move X Y</c>,
/// <c>release</c>, in reference pixels, with the finger when it is not 0), typing and keys
/// (<c>typed</c>, <c>keyed</c>; never what goes into a password field), <c>frames N</c> for the
/// frames stepped between them, <c>dt S</c> at the start (1/60 s) and wherever the frame time
/// changes, <c>screen W H</c> when the window's size changes, and <c>pause</c>/<c>resume</c>.
/// Replayed with the same seed on a copy of the data folder the session started from, the game steps
/// through the same frames with the same input and stores the same files. Every line reaches the file
/// at once but the frame count, so a crash leaves all the input that led to it.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    /// <summary>"", " 1" … " 15": the finger of a line, made once for the usual ones.</summary>
    private static readonly string[] Fingers = [.. Enumerable.Range(0, 16).Select(f => f == 0 ? "" : " " + f.ToString(CultureInfo.InvariantCulture))];

    private readonly GameHost host;
    private readonly TextWriter writer;
    private readonly bool ownsWriter;
    private int pendingFrames;
    private float frameTime = GameHost.FixedStep;
    private (int Width, int Height) screen;
    private bool inFrame;
    private bool finished;

    public InputRecorder(GameHost host, int seed, TextWriter writer, bool ownsWriter = false, string? note = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(writer);
        this.host = host;
        this.writer = writer;
        this.ownsWriter = ownsWriter;
        var world = host.World;
        screen = (world.ScreenWidth, world.ScreenHeight);
        Line($"seed {seed.ToString(CultureInfo.InvariantCulture)}");
        if (note is not null)
        {
            foreach (var line in note.ReplaceLineEndings("\n").Split('\n'))
            {
                Line("# " + line);
            }
        }

        Line(Invariant($"clock {world.ClockStart.ToUnixTimeMilliseconds()}"));
        Line(Invariant($"screen {screen.Width} {screen.Height}"));

        // Said at the start, so a replay in a window steps these frames too, not the window's own.
        Line(Invariant($"dt {frameTime:R}"));
        host.Stepping += OnStepping;
        host.Pausing += OnPausing;
        host.AddEndOfFrame(OnEndOfFrame);
        world.Input.Queued += OnQueued;
        world.Input.TextQueued += OnText;
        world.Input.KeyQueued += OnKey;
    }

    /// <summary>
    /// Records into a new file at <paramref name="path"/> (its folder is made when missing);
    /// <paramref name="note"/> goes under the seed as comment lines.
    /// </summary>
    public static InputRecorder ToFile(GameHost host, int seed, string path, string? note = null)
    {
        var full = Path.GetFullPath(path);
        if (Path.GetDirectoryName(full) is { Length: > 0 } dir)
        {
            Directory.CreateDirectory(dir);
        }

        return new InputRecorder(host, seed, new StreamWriter(full, append: false, new System.Text.UTF8Encoding(false)), ownsWriter: true, note);
    }

    /// <summary>Finger events the game queued inside a frame: they replay by themselves, so they are not written.</summary>
    public int SkippedInFrame { get; private set; }

    /// <summary>Writes the frames counted so far, so that what was written replays the session up to now.</summary>
    public void WritePending()
    {
        if (!finished)
        {
            WriteFrames();
            writer.Flush();
        }
    }

    /// <summary>Writes the frames still counted and stops listening.</summary>
    public void Dispose()
    {
        if (finished)
        {
            return;
        }

        finished = true;
        WriteFrames();
        host.Stepping -= OnStepping;
        host.Pausing -= OnPausing;
        host.World.Input.Queued -= OnQueued;
        host.World.Input.TextQueued -= OnText;
        host.World.Input.KeyQueued -= OnKey;
        writer.Flush();
        if (ownsWriter)
        {
            writer.Dispose();
        }
    }

    /// <summary>
    /// The reference-pixel coordinate that a replay turns back into exactly <paramref name="pixels"/>:
    /// in doubles, x / f × f rounds back to the float x, which in floats it does not always.
    /// </summary>
    public static double ToReference(float pixels, float scale) => pixels / (double)scale;

    private void OnQueued(FingerAction action, int finger, Vector2 position)
    {
        if (!Between())
        {
            return;
        }

        var who = (uint)finger < (uint)Fingers.Length ? Fingers[finger] : Invariant($" {finger}");
        if (action == FingerAction.Release)
        {
            Line("release" + who);
            return;
        }

        var scale = host.World.Input.ScaleFactor;
        var x = ToReference(position.X, scale);
        var y = ToReference(position.Y, scale);

        // Formatted in place: a session is recorded all along, and a finger moves every frame.
        Span<char> line = stackalloc char[96];
        var n = Put(line, action == FingerAction.Press ? "press " : "move ");
        n += Put(line[n..], x);
        n += Put(line[n..], " ");
        n += Put(line[n..], y);
        n += Put(line[n..], who);
        Line(line[..n]);
    }

    private void OnText(string text)
    {
        if (!Between())
        {
            return;
        }

        // A password stays out of a file that is made to be handed on; its replay then lacks it.
        Line(host.World.Input.FocusedInputField is { ContentType: UI.InputContentType.Password }
            ? Invariant($"# {text.Length} characters typed into a password field are left out")
            : "typed " + InputScript.Escape(text));
    }

    private void OnKey(Key key)
    {
        if (Between())
        {
            Line("keyed " + key);
        }
    }

    /// <summary>Whether an event queued now is the player's, between frames; then the frames before it are written.</summary>
    private bool Between()
    {
        if (finished)
        {
            return false;
        }

        if (inFrame)
        {
            SkippedInFrame++;
            return false;
        }

        NoteScreen();
        WriteFrames();
        return true;
    }

    private void OnStepping(float delta)
    {
        if (finished)
        {
            return;
        }

        NoteScreen();

        // Compared bit for bit: a replay must step exactly this frame time.
        if (BitConverter.SingleToInt32Bits(delta) != BitConverter.SingleToInt32Bits(frameTime))
        {
            WriteFrames();
            frameTime = delta;
            Span<char> line = stackalloc char[48];
            var n = Put(line, "dt ");
            delta.TryFormat(line[n..], out var digits, "R", CultureInfo.InvariantCulture);
            Line(line[..(n + digits)]);
        }

        pendingFrames++;
        inFrame = true;
    }

    private void OnEndOfFrame() => inFrame = false;

    /// <summary>A resize is written before whatever follows it, as the scale of reference pixels changes with it.</summary>
    private void NoteScreen()
    {
        var world = host.World;
        if ((world.ScreenWidth, world.ScreenHeight) == screen)
        {
            return;
        }

        WriteFrames();
        screen = (world.ScreenWidth, world.ScreenHeight);
        Line(Invariant($"screen {screen.Width} {screen.Height}"));
    }

    private void OnPausing(bool paused)
    {
        if (finished)
        {
            return;
        }

        NoteScreen();
        WriteFrames();
        Line(paused ? "pause" : "resume");
    }

    private void WriteFrames()
    {
        if (pendingFrames == 0)
        {
            return;
        }

        Span<char> line = stackalloc char[24];
        var n = Put(line, "frames ");
        pendingFrames.TryFormat(line[n..], out var digits, provider: CultureInfo.InvariantCulture);
        writer.WriteLine(line[..(n + digits)]);
        pendingFrames = 0;
    }

    private void Line(string line)
    {
        writer.WriteLine(line);
        writer.Flush();
    }

    private void Line(ReadOnlySpan<char> line)
    {
        writer.WriteLine(line);
        writer.Flush();
    }

    private static int Put(Span<char> to, string text)
    {
        text.CopyTo(to);
        return text.Length;
    }

    private static int Put(Span<char> to, double value)
    {
        value.TryFormat(to, out var n, "R", CultureInfo.InvariantCulture);
        return n;
    }

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
