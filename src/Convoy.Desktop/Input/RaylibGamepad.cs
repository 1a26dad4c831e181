/*
 * Polls raylib for the pad's current levels and keeps nothing between calls; GamepadInput finds
 * presses and repeats by comparing successive snapshots.
 */
using Raylib_cs;

namespace Convoy.Desktop.Input;

/// <summary>The first gamepad raylib sees, read once a frame.</summary>
internal static class RaylibGamepad
{
    private const int Pad = 0;

    public static GamepadState Read()
    {
        if (!Raylib.IsGamepadAvailable(Pad))
        {
            // Unplugging mid-hold thus reads as letting go: GamepadInput drops the held direction
            // and Steer returns to 0.
            return GamepadState.None;
        }

        // Seven positional bools must follow GamepadState's order, since a swap still compiles:
        // RightFaceDown is A, RightFaceRight B, MiddleRight Start.
        return new GamepadState(
            Raylib.IsGamepadButtonDown(Pad, GamepadButton.LeftFaceUp),
            Raylib.IsGamepadButtonDown(Pad, GamepadButton.LeftFaceDown),
            Raylib.IsGamepadButtonDown(Pad, GamepadButton.LeftFaceLeft),
            Raylib.IsGamepadButtonDown(Pad, GamepadButton.LeftFaceRight),
            Raylib.IsGamepadButtonDown(Pad, GamepadButton.RightFaceDown),
            Raylib.IsGamepadButtonDown(Pad, GamepadButton.RightFaceRight),
            Raylib.IsGamepadButtonDown(Pad, GamepadButton.MiddleRight),
            Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX),
            Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY));
    }
}
