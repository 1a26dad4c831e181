using System.Numerics;
using Convoy.Engine.Rendering;
using Convoy.Engine.UI;

namespace Convoy.Engine.Input;

/// <summary>
/// One finger on the screen, from the frame it goes down to the frame it comes up. Positions and
/// deltas are screen pixels (origin top left, y down); <see cref="ScaledDelta"/> is the same movement
/// in the UI's reference pixels, so it means the same on every screen size.
/// </summary>
public sealed class Finger
{
    internal Finger(int index, Vector2 position) => Reset(index, position);

    public int Index { get; private set; }

    public Vector2 ScreenPosition { get; internal set; }

    public Vector2 StartScreenPosition { get; private set; }

    /// <summary>Where the finger was at the previous update.</summary>
    public Vector2 LastScreenPosition { get; internal set; }

    /// <summary>Screen pixels moved since the previous update.</summary>
    public Vector2 ScreenDelta { get; internal set; }

    /// <summary><see cref="ScreenDelta"/> divided by the canvas scale: reference pixels moved since the previous update.</summary>
    public Vector2 ScaledDelta { get; internal set; }

    public bool IsDown { get; internal set; }

    /// <summary>Seconds of real time since the finger went down.</summary>
    public float Age { get; internal set; }

    /// <summary>It went down on a UI graphic, so the world never receives it.</summary>
    public bool StartedOverUi { get; internal set; }

    /// <summary>The UI element working this finger, if it went down on an interactable one.</summary>
    public Selectable? UiTarget { get; internal set; }

    /// <summary>The world object the finger's ray hit when it went down, if any.</summary>
    public GameObject? WorldTarget { get; internal set; }

    /// <summary>Where the ray hit <see cref="WorldTarget"/>.</summary>
    public Vector3 WorldHitPoint { get; internal set; }

    internal bool IsOverUiTarget { get; set; }

    /// <summary>Where <see cref="UiTarget"/> stood on the screen when the finger went down on it.</summary>
    internal ScreenRect UiTargetRect { get; set; }

    /// <summary>Makes a lifted finger (or a new one) the finger that just went down at <paramref name="position"/>.</summary>
    internal void Reset(int index, Vector2 position)
    {
        Index = index;
        ScreenPosition = position;
        StartScreenPosition = position;
        LastScreenPosition = position;
        ScreenDelta = Vector2.Zero;
        ScaledDelta = Vector2.Zero;
        IsDown = true;
        Age = 0f;
        StartedOverUi = false;
        UiTarget = null;
        WorldTarget = null;
        WorldHitPoint = Vector3.Zero;
        IsOverUiTarget = false;
        UiTargetRect = default;
    }

    public override string ToString() => $"finger {Index} at ({ScreenPosition.X:0.#}, {ScreenPosition.Y:0.#})";
}
