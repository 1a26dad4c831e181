using Convoy.Engine.Input;

namespace Convoy.Desktop.Input;

/// <summary>
/// Turns a gamepad's frames into the keys the game hears: the D-pad or the left stick moves the
/// focus (held, it repeats), A presses, B backs out, Start pauses; while the car drives, left and right
/// steer instead (<see cref="Steer"/>). Keys go through the input system, so a recording holds them.
/// </summary>
public sealed class GamepadInput
{
    /// <summary>How far the stick must lean to count as a direction, and the dead zone for steering.</summary>
    public const float StickThreshold = 0.5f;

    public const float SteerDeadZone = 0.2f;

    /// <summary>A held direction repeats after this long, then at this interval.</summary>
    public const float RepeatDelay = 0.4f;

    public const float RepeatInterval = 0.15f;

    private GamepadState last;
    private Key? held;
    private float heldFor;
    private float nextRepeat;

    /// <summary>This frame's steering, −1 (left) to 1 (right); 0 when not steering.</summary>
    public float Steer { get; private set; }

    public void Apply(GamepadState now, InputSystem input, float deltaTime)
    {
        ArgumentNullException.ThrowIfNull(input);
        var steering = input.Focus.IsSteering && !input.Focus.IsCarrying;
        Steer = 0f;
        if (steering)
        {
            var x = MathF.Abs(now.StickX) > SteerDeadZone ? now.StickX : 0f;
            x += (now.Right ? 1f : 0f) - (now.Left ? 1f : 0f);
            Steer = Math.Clamp(x, -1f, 1f);
        }

        var direction = DirectionOf(now, steering);
        if (direction != held)
        {
            held = direction;
            heldFor = 0f;
            nextRepeat = RepeatDelay;
            if (direction is { } key)
            {
                input.PressKey(key);
            }
        }
        else if (held is { } key)
        {
            heldFor += deltaTime;
            if (heldFor >= nextRepeat)
            {
                nextRepeat += RepeatInterval;
                input.PressKey(key);
            }
        }

        if (now.A && !last.A)
        {
            input.PressKey(Key.Enter);
        }

        if (now.B && !last.B)
        {
            input.PressKey(Key.Escape);
        }

        if (now.Start && !last.Start)
        {
            input.PressKey(Key.P);
        }

        last = now;
    }

    private static Key? DirectionOf(GamepadState pad, bool steering)
    {
        if (pad.Up || pad.StickY < -StickThreshold)
        {
            return Key.Up;
        }

        if (pad.Down || pad.StickY > StickThreshold)
        {
            return Key.Down;
        }

        if (steering)
        {
            return null;
        }

        if (pad.Left || pad.StickX < -StickThreshold)
        {
            return Key.Left;
        }

        return pad.Right || pad.StickX > StickThreshold ? Key.Right : null;
    }
}
