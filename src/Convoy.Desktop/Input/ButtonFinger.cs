using System.Numerics;
using Convoy.Engine.Input;

namespace Convoy.Desktop.Input;

/// <summary>
/// One finger driven by a button's presses and releases, taken in the order the system delivered them.
/// A frame applies at most one of them, so a press and a release that arrived between two frames
/// still make a finger down in one frame and up in the next, which is what a button needs to click;
/// a double click inside one frame is two such taps over four frames. While the finger is down it
/// follows the pointer.
/// </summary>
public sealed class ButtonFinger(int finger)
{
    private readonly Queue<bool> pending = new();
    private Vector2 last;

    public int Finger { get; } = finger;

    /// <summary>The finger is down as the engine will see it after this frame's events.</summary>
    public bool IsDown { get; private set; }

    /// <summary>Presses and releases not yet applied.</summary>
    public int Pending => pending.Count;

    /// <summary>Queues a press (true) or a release (false).</summary>
    public void Enqueue(bool press) => pending.Enqueue(press);

    /// <summary>This frame's share: the move to <paramref name="pointer"/> while down, then the next press or release that changes anything.</summary>
    public void Apply(InputSystem input, Vector2 pointer)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (IsDown && pointer != last)
        {
            last = pointer;
            input.MoveFinger(Finger, pointer);
        }

        while (pending.TryDequeue(out var press))
        {
            // A press while down or a release while up (one that began before the window saw it) changes nothing.
            if (press == IsDown)
            {
                continue;
            }

            IsDown = press;
            if (press)
            {
                last = pointer;
                input.PressFinger(Finger, pointer);
            }
            else
            {
                input.ReleaseFinger(Finger);
            }

            return;
        }
    }

    /// <summary>Lifts the finger at once and forgets what is queued (the window lost the pointer for good).</summary>
    public void Cancel(InputSystem input)
    {
        ArgumentNullException.ThrowIfNull(input);
        pending.Clear();
        if (IsDown)
        {
            IsDown = false;
            input.ReleaseFinger(Finger);
        }
    }
}
