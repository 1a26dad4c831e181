namespace Convoy.Desktop.Input;

/// <summary>What a gamepad holds at one frame: the D-pad, the A, B and Start buttons and the left stick (−1 to 1, y down).</summary>
public readonly record struct GamepadState(bool Up, bool Down, bool Left, bool Right, bool A, bool B, bool Start, float StickX = 0f, float StickY = 0f)
{
    /// <summary>No pad, or one at rest.</summary>
    public static GamepadState None => default;
}
