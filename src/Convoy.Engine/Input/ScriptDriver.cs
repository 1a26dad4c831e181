using System.Numerics;
using Convoy.Engine.Hosting;
using Convoy.Engine.UI;

namespace Convoy.Engine.Input;

/// <summary>
/// Plays input script commands on a host, one frame per <see cref="Step"/>, only through the finger
/// path a player uses: presses, moves and releases of <see cref="FingerIndex"/>. Commands that need no
/// frame (a screenshot, an <c>until</c> already met) run within the same step as the next one.
/// </summary>
public sealed class ScriptDriver
{
    /// <summary>How long <c>steer</c> takes to move its finger.</summary>
    public const float SteerSeconds = FingerGestures.SteerSeconds;

    /// <summary>Frames a <c>drag</c> takes between its two points, and frames it rests on the second before letting go.</summary>
    public const int DragMoveFrames = FingerGestures.DragMoveFrames;

    public const int DragHoldFrames = FingerGestures.DragHoldFrames;

    private readonly GameHost host;
    private readonly IReadOnlyList<ScriptCommand> commands;
    private int next;
    private IEnumerator<bool>? running;
    private ScriptCommand? current;
    private float? frameTime;
    private float stepSeconds;
    private readonly List<int> held = [];

    public ScriptDriver(GameHost host, IReadOnlyList<ScriptCommand> commands)
    {
        this.host = host;
        this.commands = commands;
    }

    public ScriptResult Result { get; private set; } = ScriptResult.Running;

    public bool IsFinished => Result.Status != ScriptStatus.Running;

    /// <summary>The finger the script plays with.</summary>
    public int FingerIndex { get; set; }

    /// <summary>
    /// Turns a cell ("0", "5", …) or a zone's name into the screen point to press or drop at, or null
    /// when there is none. The game sets it; without it <c>drag</c> fails.
    /// </summary>
    public Func<string, Vector2?>? DragResolver { get; set; }

    /// <summary>
    /// Whether cell "N" holds something a drag could pick up; the game sets it, so that a drag from an
    /// empty cell fails with a hint instead of pressing on nothing.
    /// </summary>
    public Func<string, bool>? CellHolds { get; set; }

    /// <summary>The game's cells and zones, for the words of a drag's messages; without them a zone is named as written.</summary>
    public DragTargets? Drags { get; set; }

    /// <summary>Applies a <c>screen W H</c> line; null sets the world's screen size (headless).</summary>
    public Action<int, int>? Resize { get; set; }

    /// <summary>Writes a picture of the last frame to the named file; null (headless) logs and goes on.</summary>
    public Action<string>? Screenshot { get; set; }

    /// <summary>Frames stepped so far.</summary>
    public int FramesStepped { get; private set; }

    /// <summary>Runs commands up to the next frame and steps it; false once the script is over.</summary>
    public bool Step(float realDelta = GameHost.FixedStep)
    {
        host.World.MakeCurrent();
        while (!IsFinished)
        {
            if (running is null)
            {
                if (next >= commands.Count)
                {
                    Result = ScriptResult.Ok();
                    break;
                }

                current = commands[next++];
                Log.Debug($"script: {current.Where}");
                running = Play(current).GetEnumerator();
            }

            bool wantsFrame;
            try
            {
                wantsFrame = running.MoveNext();
            }
            catch (ScriptFailure failure)
            {
                Fail(failure.Message);
                break;
            }

            if (!wantsFrame)
            {
                running = null;
                continue;
            }

            var delta = frameTime ?? realDelta;
            stepSeconds = Math.Clamp(delta, 0f, GameHost.MaxStep);
            host.Step(delta);
            FramesStepped++;
            if (host.QuitRequested)
            {
                Result = ScriptResult.Ok("the game quit");
            }

            return true;
        }

        ReleaseHeldFinger();
        return false;
    }

    /// <summary>The frame time the script's last <c>dt</c> line set, or null while it set none.</summary>
    public float? FrameTime => frameTime;

    /// <summary>Steps until the script is over and returns how it ended.</summary>
    public ScriptResult Run(float realDelta = GameHost.FixedStep)
    {
        while (Step(realDelta))
        {
        }

        return Result;
    }

    private World World => host.World;

    /// <summary>
    /// The time the last step let pass for the script: the world's frame time, and while the game is paused
    /// (its steps held) the time that went by all the same, so a <c>wait</c> in a pause ends.
    /// </summary>
    private float FrameSeconds => stepSeconds;

    private IEnumerable<bool> Play(ScriptCommand command) => command.Kind switch
    {
        ScriptCommandKind.Tap => Tap(command),
        ScriptCommandKind.Drag => Drag(command),
        ScriptCommandKind.Steer => Steer(command),
        ScriptCommandKind.Wait => Wait(command.Value),
        ScriptCommandKind.Frames => Frames((int)command.Value),
        ScriptCommandKind.Until => Until(command),
        ScriptCommandKind.Screenshot => TakeScreenshot(command),
        ScriptCommandKind.Type => Type(command),
        ScriptCommandKind.Key => PressKey(command),
        ScriptCommandKind.Choose => Choose(command),
        ScriptCommandKind.Press or ScriptCommandKind.Move or ScriptCommandKind.Release => Finger(command),
        ScriptCommandKind.FrameTime => Instant(() => frameTime = command.Value),
        ScriptCommandKind.Seed or ScriptCommandKind.Clock => Instant(() => { }),
        ScriptCommandKind.Typed => Instant(() => World.Input.TypeText(command.Name)),
        ScriptCommandKind.Keyed => Instant(() => World.Input.PressKey((Key)(int)command.Value)),
        ScriptCommandKind.ScreenSize => Instant(() => ResizeScreen((int)command.Point.X, (int)command.Point.Y)),
        ScriptCommandKind.Pause => Instant(() => host.Pause(true)),
        ScriptCommandKind.Resume => Instant(() => host.Pause(false)),
        _ => Quit(),
    };

    private static IEnumerable<bool> Instant(Action action)
    {
        action();
        yield break;
    }

    /// <summary>A raw finger event in reference pixels, queued for the next frame as a recording has it.</summary>
    private IEnumerable<bool> Finger(ScriptCommand command)
    {
        var input = World.Input;
        var finger = command.Finger;
        switch (command.Kind)
        {
            case ScriptCommandKind.Press:
                input.PressFinger(finger, ToScreen(command.Point));
                if (!held.Contains(finger))
                {
                    held.Add(finger);
                }

                break;
            case ScriptCommandKind.Move:
                input.MoveFinger(finger, ToScreen(command.Point));
                break;
            default:
                input.ReleaseFinger(finger);
                held.Remove(finger);
                break;
        }

        yield break;
    }

    /// <summary>Reference pixels to screen pixels, in doubles, so a recorded point comes back as the very pixel it was.</summary>
    private Vector2 ToScreen((double X, double Y) point)
    {
        double scale = World.Input.ScaleFactor;
        return new Vector2((float)(point.X * scale), (float)(point.Y * scale));
    }

    private void ResizeScreen(int width, int height)
    {
        if (Resize is { } resize)
        {
            resize(width, height);
            return;
        }

        World.ScreenWidth = width;
        World.ScreenHeight = height;
    }

    private IEnumerable<bool> Tap(ScriptCommand command)
    {
        var target = FindTappable(command.Name);
        RefuseOffScreen(command, $"{KindOf(target)} \"{command.Name}\"", target.RectTransform!.GetScreenRect().Center);
        var point = FingerGestures.PressPoint(World, target, out var cover)
            ?? throw new ScriptFailure($"{command.Where}: {KindOf(target)} \"{command.Name}\" is covered by \"{cover}\" at its centre");
        // Played as part of this sequence, so a failure above surfaces where the driver catches it.
        var taken = target.PressesTaken;
        foreach (var frame in FingerGestures.Tap(World, FingerIndex, point))
        {
            yield return frame;
        }

        if (target.PressesTaken == taken)
        {
            throw new ScriptFailure($"{command.Where}: {KindOf(target)} \"{command.Name}\" did not take the tap: {FingerGestures.WhyNotTaken(World, target, point)}");
        }
    }

    private Selectable FindTappable(string name)
    {
        if (FingerGestures.FindTappable(World, name, out var inert) is { } target)
        {
            return target;
        }

        throw new ScriptFailure(inert is null
            ? $"{current!.Where}: no active button named \"{name}\""
            : $"{current!.Where}: {KindOf(inert)} \"{name}\" is not interactable");
    }

    private static string KindOf(Selectable target) => target switch
    {
        InputField => "text input",
        Dropdown => "drop-down",
        _ => "button",
    };

    /// <summary>Types into the text input a tap focused, as the keyboard does.</summary>
    private IEnumerable<bool> Type(ScriptCommand command)
    {
        if (World.Input.FocusedInputField is null)
        {
            throw new ScriptFailure($"{command.Where}: no text input is focused (tap one first)");
        }

        World.Input.TypeText(command.Name);
        yield return true;
    }

    private IEnumerable<bool> PressKey(ScriptCommand command)
    {
        World.Input.PressKey((Key)(int)command.Value);
        yield return true;
    }

    /// <summary>Opens the drop-down with a tap, then taps the row of the option.</summary>
    private IEnumerable<bool> Choose(ScriptCommand command)
    {
        var dropdown = FingerGestures.FindDropdown(World, command.Name, out var inert) ?? throw new ScriptFailure(inert is null
            ? $"{command.Where}: no active drop-down named \"{command.Name}\""
            : $"{command.Where}: drop-down \"{command.Name}\" is not interactable");
        var index = dropdown.Options.IndexOf(command.Target);
        if (index < 0)
        {
            throw new ScriptFailure($"{command.Where}: drop-down \"{command.Name}\" has no option \"{command.Target}\" (it has: {string.Join(", ", dropdown.Options.Select(o => "\"" + o + "\""))})");
        }

        if (!dropdown.IsOpen)
        {
            var centre = FingerGestures.PressPoint(World, dropdown, out var cover)
                ?? throw new ScriptFailure($"{command.Where}: drop-down \"{command.Name}\" is covered by \"{cover}\" at its centre");
            foreach (var frame in FingerGestures.Tap(World, FingerIndex, centre))
            {
                yield return frame;
            }
        }

        if (!dropdown.IsOpen)
        {
            throw new ScriptFailure($"{command.Where}: drop-down \"{command.Name}\" did not open");
        }

        foreach (var frame in FingerGestures.Tap(World, FingerIndex, dropdown.GetOptionRect(index).Center))
        {
            yield return frame;
        }

        if (dropdown.Value != index)
        {
            throw new ScriptFailure($"{command.Where}: the tap on \"{command.Target}\" did not choose it");
        }
    }

    private IEnumerable<bool> Steer(ScriptCommand command)
    {
        var start = new Vector2(World.ScreenWidth * 0.5f, World.ScreenHeight * 0.5f);
        foreach (var frame in FingerGestures.Steer(World, FingerIndex, start, command.Value * World.Input.ScaleFactor, SteerSeconds))
        {
            yield return frame;
        }
    }

    private IEnumerable<bool> Drag(ScriptCommand command)
    {
        if (DragResolver is not { } resolve)
        {
            throw new ScriptFailure($"{command.Where}: drag is not available (the game has not set a drag resolver)");
        }

        var piece = Drags?.Piece ?? "piece";
        if (CellHolds is { } holds && !holds(command.Name))
        {
            var hint = Drags?.FillHint is { } fill ? $" ({fill})" : "";
            throw new ScriptFailure($"{command.Where}: cell {command.Name} is empty, and a drag must start on a {piece}{hint}");
        }

        var from = resolve(command.Name) ?? throw new ScriptFailure($"{command.Where}: no {piece} to pick up in cell {command.Name}");
        var to = resolve(command.Target) ?? throw new ScriptFailure($"{command.Where}: no place to drop at \"{command.Target}\"");
        RefuseUnreachable(command, CellLabel(command.Name), from);
        RefuseUnreachable(command, CellLabel(command.Target), to);
        foreach (var frame in FingerGestures.Drag(World, FingerIndex, from, to))
        {
            yield return frame;
        }
    }

    private string CellLabel(string token) =>
        Drags?.Label(token) ?? (InputScript.IsZoneName(token) ? $"the zone \"{token}\"" : "cell " + token);

    /// <summary>A finger cannot go down off the screen, so a script that needs it to has a layout fault.</summary>
    private void RefuseOffScreen(ScriptCommand command, string what, Vector2 centre)
    {
        if (centre.X < 0 || centre.Y < 0 || centre.X >= World.ScreenWidth || centre.Y >= World.ScreenHeight)
        {
            throw new ScriptFailure($"{command.Where}: {what} is off screen (its centre is at {centre.X:0}, {centre.Y:0} on a {World.ScreenWidth} × {World.ScreenHeight} screen)");
        }
    }

    /// <summary>A world point a finger would press or drop at: on screen and under no control, which would take the finger instead.</summary>
    private void RefuseUnreachable(ScriptCommand command, string what, Vector2 point)
    {
        RefuseOffScreen(command, what, point);
        if (World.Input.HitTestUi(point) is { } hit)
        {
            var cover = hit.Selectable?.GameObject.Name ?? hit.Graphic?.GameObject.Name ?? "the interface";
            throw new ScriptFailure($"{command.Where}: {what} is covered by \"{cover}\" at its centre");
        }
    }

    private IEnumerable<bool> Wait(float seconds)
    {
        for (var elapsed = 0f; elapsed < seconds - 1e-4f; elapsed += FrameSeconds)
        {
            yield return true;
        }
    }

    private static IEnumerable<bool> Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            yield return true;
        }
    }

    private IEnumerable<bool> Until(ScriptCommand command)
    {
        for (var elapsed = 0f; World.Find(command.Name) is null; elapsed += FrameSeconds)
        {
            if (elapsed >= command.Value - 1e-4f)
            {
                throw new ScriptFailure($"{command.Where}: no active object named \"{command.Name}\" appeared within {command.Value:0.###} s");
            }

            yield return true;
        }
    }

    private IEnumerable<bool> TakeScreenshot(ScriptCommand command)
    {
        if (Screenshot is { } take)
        {
            take(command.Name);
        }
        else
        {
            Log.Info($"script: screenshot {command.Name} skipped (no screen)");
        }

        yield break;
    }

    private IEnumerable<bool> Quit()
    {
        Result = ScriptResult.Ok("quit");
        yield break;
    }

    private void Fail(string message)
    {
        Log.Error($"script failed: {message}");
        Result = ScriptResult.Failed(message);
    }

    /// <summary>A script that stops mid-gesture lets go, so the game never keeps a finger down for ever.</summary>
    private void ReleaseHeldFinger()
    {
        if (World.Input.GetFinger(FingerIndex) is not null && !held.Contains(FingerIndex))
        {
            World.Input.ReleaseFinger(FingerIndex);
        }

        foreach (var finger in held)
        {
            World.Input.ReleaseFinger(finger);
        }

        held.Clear();
    }

    private sealed class ScriptFailure(string message) : Exception(message);
}
