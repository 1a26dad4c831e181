using System.Numerics;
using Convoy.Engine.UI;

namespace Convoy.Engine.Input;

/// <summary>
/// The gestures a player makes, as frame-by-frame finger events on a world's input: each sequence
/// yields once for every frame it needs stepped. Input scripts and the autoplay bot both play these,
/// so both reach the game only through the finger path.
/// </summary>
public static class FingerGestures
{
    /// <summary>How long a steer takes to move its finger.</summary>
    public const float SteerSeconds = 0.2f;

    /// <summary>Frames a drag takes between its two points, and frames it rests on the second before letting go.</summary>
    public const int DragMoveFrames = 12;

    public const int DragHoldFrames = 3;

    /// <summary>The active, interactable button named <paramref name="name"/>; else null, with <paramref name="inert"/> set to an active one that is not interactable.</summary>
    public static Button? FindButton(World world, string name, out Button? inert)
    {
        ArgumentNullException.ThrowIfNull(world);
        inert = null;
        foreach (var button in world.AllOfType<Button>())
        {
            if (!button.IsActiveAndEnabled || button.GameObject.Name != name || button.RectTransform is null)
            {
                continue;
            }

            if (button.Interactable)
            {
                return button;
            }

            inert = button;
        }

        return null;
    }

    /// <summary>
    /// What a tap on <paramref name="name"/> presses: the active button of that name, else the active text input
    /// or drop-down of that name; null when none is interactable, with <paramref name="inert"/> set to one that is not.
    /// </summary>
    public static Selectable? FindTappable(World world, string name, out Selectable? inert)
    {
        if (FindButton(world, name, out var inertButton) is { } button)
        {
            inert = null;
            return button;
        }

        inert = inertButton;
        foreach (var field in world.AllOfType<InputField>())
        {
            if (field.IsActiveAndEnabled && field.GameObject.Name == name && field.RectTransform is not null)
            {
                if (field.Interactable)
                {
                    return field;
                }

                inert ??= field;
            }
        }

        if (FindDropdown(world, name, out var inertList) is { } dropdown)
        {
            return dropdown;
        }

        inert ??= inertList;
        return null;
    }

    /// <summary>The active, interactable drop-down named <paramref name="name"/>; else null, with <paramref name="inert"/> set to one that is not interactable.</summary>
    public static Dropdown? FindDropdown(World world, string name, out Dropdown? inert)
    {
        ArgumentNullException.ThrowIfNull(world);
        inert = null;
        foreach (var dropdown in world.AllOfType<Dropdown>())
        {
            if (!dropdown.IsActiveAndEnabled || dropdown.GameObject.Name != name || dropdown.RectTransform is null)
            {
                continue;
            }

            if (dropdown.Interactable)
            {
                return dropdown;
            }

            inert = dropdown;
        }

        return null;
    }

    /// <summary>The centre of <paramref name="button"/> when a finger going down there would reach it; else null, with what covers it.</summary>
    public static Vector2? PressPoint(World world, Button button, out string cover) => PressPoint(world, (Selectable)button, out cover);

    /// <summary>The centre of <paramref name="target"/> when a finger going down there would reach it; else null, with what covers it.</summary>
    public static Vector2? PressPoint(World world, Selectable target, out string cover)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(target);
        var point = target.RectTransform!.GetScreenRect().Center;
        var hit = world.Input.HitTestUi(point);
        if (hit is { } h && h.Selectable == target)
        {
            cover = "";
            return point;
        }

        cover = hit?.Graphic?.GameObject.Name ?? "nothing";
        return null;
    }

    /// <summary>Why a tap at <paramref name="point"/> that went down on <paramref name="target"/> did not act on it, as it stands after the release.</summary>
    public static string WhyNotTaken(World world, Selectable target, Vector2 point)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(target);
        if (!target.IsActiveAndEnabled)
        {
            return "it was switched off before the finger came up";
        }

        if (!target.Interactable)
        {
            return "it turned inert before the finger came up";
        }

        var hit = world.Input.HitTestUi(point);
        if (hit?.Selectable == target)
        {
            return "it was already pressed, or its press was cut short";
        }

        var rect = target.RectTransform!.GetScreenRect();
        var under = hit?.Graphic?.GameObject.Name is { } name ? $"\"{name}\"" : "nothing";
        return $"the finger came up at {point.X:0}, {point.Y:0} over {under}, and it now stands at {rect}";
    }

    /// <summary>Down at <paramref name="point"/> for one frame, then up.</summary>
    public static IEnumerable<bool> Tap(World world, int finger, Vector2 point)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Input.PressFinger(finger, point);
        yield return true;
        world.Input.ReleaseFinger(finger);
        yield return true;
    }

    /// <summary>Down at <paramref name="from"/>, moved in even steps to <paramref name="to"/>, rested there, then up.</summary>
    public static IEnumerable<bool> Drag(World world, int finger, Vector2 from, Vector2 to, int moveFrames = DragMoveFrames, int holdFrames = DragHoldFrames)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Input.PressFinger(finger, from);
        yield return true;
        for (var i = 1; i <= moveFrames; i++)
        {
            world.Input.MoveFinger(finger, Vector2.Lerp(from, to, i / (float)moveFrames));
            yield return true;
        }

        // Resting on the drop point lets the physics report what the dragged object now touches.
        for (var i = 0; i < holdFrames; i++)
        {
            yield return true;
        }

        world.Input.ReleaseFinger(finger);
        yield return true;
    }

    /// <summary>Down at <paramref name="start"/>, moved sideways by <paramref name="offset"/> screen pixels over <paramref name="seconds"/> of unscaled time, then up.</summary>
    public static IEnumerable<bool> Steer(World world, int finger, Vector2 start, float offset, float seconds = SteerSeconds)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Input.PressFinger(finger, start);
        yield return true;
        for (var elapsed = 0f; elapsed < seconds - 1e-4f;)
        {
            elapsed += world.Time.UnscaledDeltaTime;
            var t = MathF.Min(1f, elapsed / seconds);
            world.Input.MoveFinger(finger, start + new Vector2(offset * t, 0f));
            yield return true;
        }

        world.Input.ReleaseFinger(finger);
        yield return true;
    }
}
