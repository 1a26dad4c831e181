namespace Convoy.Engine.Input;

/// <summary>
/// The current world's finger events in the short static form game code uses; each world keeps its
/// own listeners, so a listener added in one test never hears another.
/// </summary>
public static class Touch
{
    public static event Action<Finger> FingerDown
    {
        add => World.Current.Input.FingerDown += value;
        remove => Input?.RemoveFingerDown(value);
    }

    /// <summary>Every frame, for every finger that is down (and once more on the frame it comes up).</summary>
    public static event Action<Finger> FingerUpdate
    {
        add => World.Current.Input.FingerUpdate += value;
        remove => Input?.RemoveFingerUpdate(value);
    }

    public static event Action<Finger> FingerUp
    {
        add => World.Current.Input.FingerUp += value;
        remove => Input?.RemoveFingerUp(value);
    }

    public static IReadOnlyList<Finger> Fingers => World.Current.Input.Fingers;

    /// <summary>Screen pixels per reference pixel, the divisor of <see cref="Finger.ScaledDelta"/>.</summary>
    public static float ScaleFactor => World.Current.Input.ScaleFactor;

    // Removal may run while a world is torn down, when none is current any more.
    private static InputSystem? Input => World.CurrentOrNull?.Input;
}
