using System.Numerics;
using Convoy.Engine.UI;

namespace Convoy.Engine.Input;

/// <summary>
/// The keyboard (and gamepad) focus. It rests on a live control of the top-most screen, one a finger
/// going down on its centre would reach, or on a spot the game registered; the arrows move it to the
/// nearest one in that direction, Tab and Shift+Tab in reading order, and Enter or Space press it with
/// a finger of its own, so a press by key acts exactly as a tap. When the control it rests on goes
/// (a panel closes, another opens over it, it turns inert) it moves to the screen's main control.
/// Its fingers are not reported to <see cref="InputSystem.Queued"/>: a recording holds the keys, and
/// replaying them makes the same fingers.
/// </summary>
public sealed class FocusNavigator
{
    /// <summary>The finger the focus presses and carries with.</summary>
    public const int FingerIndex = 7;

    /// <summary>Frames a carried finger takes from one spot to the next, and rests on the last before letting go.</summary>
    public const int GlideFrames = 8;

    public const int HoldFrames = 3;

    private readonly World world;
    private readonly InputSystem input;
    private readonly List<IFocusSpot> spots = [];
    private readonly List<Target> candidates = [];
    private readonly Queue<Step> steps = new();
    private Target focused;
    private Vector2? lastCentre;
    private IFocusSpot? carriedFrom;
    private Vector2 fingerAt;

    internal FocusNavigator(World world, InputSystem input)
    {
        this.world = world;
        this.input = input;
    }

    /// <summary>Shown once a focus key or the back key was used, hidden again when a finger presses a control.</summary>
    public bool Visible { get; private set; }

    /// <summary>The control the focus should start on when it has to choose, before the controls marked <see cref="Selectable.IsDefaultFocus"/>.</summary>
    public Func<Selectable?>? Preferred { get; set; }

    /// <summary>While this says so, Left and Right are left to steering instead of moving the focus.</summary>
    public Func<bool>? Steering { get; set; }

    public bool IsSteering => Steering?.Invoke() == true;

    /// <summary>The focused control's object name or the spot's name; null when nothing is focused.</summary>
    public string? FocusedName => focused.Control?.GameObject.Name ?? focused.Spot?.Name;

    /// <summary>Where the focus stands on screen now; null when nothing is focused.</summary>
    public ScreenRect? FocusRect => RectOf(focused);

    public bool IsCarrying => carriedFrom is not null;

    public void AddSpot(IFocusSpot spot)
    {
        ArgumentNullException.ThrowIfNull(spot);
        if (!spots.Contains(spot))
        {
            spots.Add(spot);
        }
    }

    public void RemoveSpot(IFocusSpot spot)
    {
        spots.Remove(spot);
        if (focused.Spot == spot)
        {
            focused = default;
        }
    }

    /// <summary>Checks the focus against what is on screen now (it moves to the main control when its own has gone) and returns its name.</summary>
    public string? Refresh()
    {
        Collect();
        if (!candidates.Contains(focused))
        {
            focused = PickDefault();
        }

        if (RectOf(focused) is { } rect)
        {
            lastCentre = rect.Center;
        }

        return FocusedName;
    }

    /// <summary>At the start of a frame, before the queued input is applied: the next step of a press or carry.</summary>
    internal void BeginFrame()
    {
        if (steps.TryDequeue(out var step) && step.Action is { } action)
        {
            input.QueueQuiet(action, FingerIndex, step.At);
            if (step.EndsCarry)
            {
                carriedFrom = null;
            }
        }

        if (carriedFrom is not null && steps.Count == 0 && input.GetFinger(FingerIndex) is null && !IsPressQueued)
        {
            // The carry was cut short (the finger was taken by a new press, the scene changed).
            carriedFrom = null;
        }

        if (Visible)
        {
            Refresh();
        }
    }

    private bool IsPressQueued { get; set; }

    /// <summary>A finger other than the focus's own pressed a control: the pointer is in use, so the ring goes.</summary>
    internal void PointerPressed(int finger)
    {
        if (finger != FingerIndex)
        {
            Visible = false;
        }
    }

    internal void FingerApplied(int finger)
    {
        if (finger == FingerIndex)
        {
            IsPressQueued = false;
        }
    }

    /// <summary>A focus key; true when it was taken.</summary>
    internal bool Handle(Key key)
    {
        switch (key)
        {
            case Key.Left or Key.Right when IsSteering && !IsCarrying:
                return false;
            case Key.Up or Key.Down or Key.Left or Key.Right or Key.Tab or Key.ShiftTab:
                Refresh();
                if (!Visible)
                {
                    // The first move shows where the focus is rather than moving it unseen.
                    Visible = true;
                    return true;
                }

                Move(key);
                return true;
            case Key.Enter or Key.Space:
                Visible = true;
                Refresh();
                Press();
                return true;
            default:
                return false;
        }
    }

    /// <summary>The back key: a carried finger goes back where it started, else the top screen's cancel control is pressed.</summary>
    internal bool Back()
    {
        // A key in use: the ring shows on whatever the back key leaves on top.
        Visible = true;
        if (carriedFrom is { } from)
        {
            GlideTo(from);
            LetGo();
            focused = new Target(null, from);
            return true;
        }

        Collect();
        foreach (var target in candidates)
        {
            if (target.Control is { IsCancel: true } cancel)
            {
                Tap(cancel.RectTransform!.GetScreenRect().Center);
                return true;
            }
        }

        return false;
    }

    private void Move(Key key)
    {
        if (candidates.Count == 0)
        {
            return;
        }

        var next = key switch
        {
            Key.Tab => InOrder(+1),
            Key.ShiftTab => InOrder(-1),
            Key.Up => Nearest(new Vector2(0f, -1f)),
            Key.Down => Nearest(new Vector2(0f, 1f)),
            Key.Left => Nearest(new Vector2(-1f, 0f)),
            _ => Nearest(new Vector2(1f, 0f)),
        };

        if (next is not { } target || target == focused)
        {
            return;
        }

        focused = target;
        lastCentre = RectOf(target)?.Center;
        if (carriedFrom is not null && target.Spot is { } spot)
        {
            GlideTo(spot);
        }
    }

    private void Press()
    {
        if (carriedFrom is not null)
        {
            for (var i = 0; i < HoldFrames; i++)
            {
                steps.Enqueue(default);
            }

            LetGo();
            return;
        }

        if (RectOf(focused) is not { } rect)
        {
            return;
        }

        if (focused.Control is not null)
        {
            Tap(rect.Center);
        }
        else if (focused.Spot is { CanLift: true } spot && PointOf(spot) is { } point)
        {
            carriedFrom = spot;
            fingerAt = point;
            IsPressQueued = true;
            input.QueueQuiet(FingerAction.Press, FingerIndex, fingerAt);
        }
    }

    /// <summary>Down now (applied next frame), up a frame later: a tap as a finger makes it.</summary>
    private void Tap(Vector2 point)
    {
        IsPressQueued = true;
        input.QueueQuiet(FingerAction.Press, FingerIndex, point);
        steps.Enqueue(default);
        steps.Enqueue(new Step(FingerAction.Release, default, EndsCarry: false));
    }

    private void GlideTo(IFocusSpot spot)
    {
        if (PointOf(spot) is not { } to)
        {
            return;
        }

        var from = fingerAt;
        fingerAt = to;
        for (var i = 1; i <= GlideFrames; i++)
        {
            steps.Enqueue(new Step(FingerAction.Move, Vector2.Lerp(from, to, i / (float)GlideFrames), EndsCarry: false));
        }
    }

    private void LetGo()
    {
        for (var i = 0; i < HoldFrames; i++)
        {
            steps.Enqueue(default);
        }

        steps.Enqueue(new Step(FingerAction.Release, default, EndsCarry: true));
    }

    /// <summary>The nearest candidate whose centre lies ahead in <paramref name="direction"/>; sideways distance costs double.</summary>
    private Target? Nearest(Vector2 direction)
    {
        if (RectOf(focused) is not { } from)
        {
            return candidates.Count > 0 ? candidates[0] : null;
        }

        Target? best = null;
        var bestScore = float.MaxValue;
        foreach (var target in candidates)
        {
            if (target == focused || RectOf(target) is not { } rect)
            {
                continue;
            }

            var gap = rect.Center - from.Center;
            var ahead = Vector2.Dot(gap, direction);
            if (ahead < 1f)
            {
                continue;
            }

            var aside = MathF.Abs((gap.X * direction.Y) - (gap.Y * direction.X));
            var score = ahead + (2f * aside);
            if (score < bestScore)
            {
                bestScore = score;
                best = target;
            }
        }

        return best;
    }

    /// <summary>The next or previous candidate in reading order (rows top to bottom, each left to right), wrapping round.</summary>
    private Target? InOrder(int step)
    {
        var ordered = candidates.OrderBy(t => Row(t)).ThenBy(t => RectOf(t)?.Center.X ?? 0f).ToList();
        var at = ordered.IndexOf(focused);
        return at < 0 ? ordered[0] : ordered[(at + step + ordered.Count) % ordered.Count];
    }

    private int Row(Target target) => (int)MathF.Floor((RectOf(target)?.Center.Y ?? 0f) / MathF.Max(1f, world.ScreenHeight / 48f));

    private Target PickDefault()
    {
        if (carriedFrom is { } from)
        {
            return new Target(null, from);
        }

        if (Preferred?.Invoke() is { } preferred && candidates.Contains(new Target(preferred, null)))
        {
            return new Target(preferred, null);
        }

        foreach (var target in candidates)
        {
            if (target.Control is { IsDefaultFocus: true })
            {
                return target;
            }
        }

        if (lastCentre is { } last && candidates.Count > 0)
        {
            return candidates.MinBy(t => Vector2.DistanceSquared(RectOf(t)!.Value.Center, last));
        }

        return candidates.Count > 0 ? InOrder(0) ?? default : default;
    }

    /// <summary>What the focus may rest on now: while carrying, the spots; else every control a finger reaches at its centre and the spots no control covers.</summary>
    private void Collect()
    {
        candidates.Clear();
        if (carriedFrom is null)
        {
            foreach (var control in world.AllOfType<Selectable>())
            {
                if (!control.CanInteract || !control.Focusable || control.RectTransform is not { } rect)
                {
                    continue;
                }

                var centre = rect.GetScreenRect().Center;
                if (OnScreen(centre) && UiRaycaster.Raycast(world, centre)?.Selectable == control)
                {
                    candidates.Add(new Target(control, null));
                }
            }
        }

        foreach (var spot in spots)
        {
            if ((spot.DropOnly && carriedFrom is null) || PointOf(spot) is not { } point)
            {
                continue;
            }

            if (OnScreen(point) && UiRaycaster.Raycast(world, point) is null)
            {
                candidates.Add(new Target(null, spot));
            }
        }
    }

    private static Vector2? PointOf(IFocusSpot spot) => spot.Rect is { } rect ? spot.PressPoint ?? rect.Center : null;

    private bool OnScreen(Vector2 point) => point.X >= 0 && point.Y >= 0 && point.X < world.ScreenWidth && point.Y < world.ScreenHeight;

    private static ScreenRect? RectOf(Target target) =>
        target.Control is { } control ? (control.IsActiveAndEnabled ? control.RectTransform?.GetScreenRect() : null) : target.Spot?.Rect;

    private readonly record struct Target(Selectable? Control, IFocusSpot? Spot);

    /// <summary>One frame of a press or carry: a finger event of the focus's finger, or (default) a frame it rests.</summary>
    private readonly record struct Step(FingerAction? Action, Vector2 At, bool EndsCarry);
}
