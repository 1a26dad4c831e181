using System.Numerics;
using Convoy.Engine.Rendering;
using Convoy.Engine.UI;

namespace Convoy.Engine.Input;

/// <summary>
/// Turns finger events into UI presses and world drags at the start of each frame. A finger that goes
/// down on a UI graphic belongs to the UI for its whole life (press, click, slider drag, focus); any
/// other finger is cast as a ray from the main camera and the object hit receives it. Every finger is
/// also reported to the <see cref="FingerDown"/>, <see cref="FingerUpdate"/> and <see cref="FingerUp"/>
/// listeners, which can tell UI fingers by <see cref="Finger.StartedOverUi"/>.
/// </summary>
public sealed class InputSystem : IFingerSource
{
    private readonly World world;
    private readonly List<RawEvent> queued = [];
    private readonly List<RawEvent> applying = [];
    private readonly List<Finger> fingers = [];

    // Lifted fingers wait a frame before they are pressed again, so code that looked at one in the frame it came up still sees it up.
    private readonly List<Finger> lifted = [];
    private readonly Stack<Finger> freeFingers = new();
    private readonly List<Canvas> canvases = [];
    private readonly List<Canvas> sortedCanvases = [];
    private readonly List<DragTranslate> draggers = [];
    private readonly FingerListeners fingerDown = new();
    private readonly FingerListeners fingerUpdate = new();
    private readonly FingerListeners fingerUp = new();
    private readonly List<Func<bool>> backHandlers = [];

    internal InputSystem(World world)
    {
        this.world = world;
        WorldRaycast = PhysicsRaycast;
        Focus = new FocusNavigator(world, this);

        // The handler lists of this thread, made with the world rather than at its first tap of an object.
        Kept<IFingerDownHandler>.Free ??= new List<IFingerDownHandler>(KeptHandlerRoom);
        Kept<IFingerUpHandler>.Free ??= new List<IFingerUpHandler>(KeptHandlerRoom);
    }

    private const int KeptHandlerRoom = 8;

    public event Action<Finger> FingerDown
    {
        add => fingerDown.Add(value);
        remove => fingerDown.Remove(value);
    }

    /// <summary>Every frame, for every finger that is down (and once more on the frame it comes up, with its last movement).</summary>
    public event Action<Finger> FingerUpdate
    {
        add => fingerUpdate.Add(value);
        remove => fingerUpdate.Remove(value);
    }

    public event Action<Finger> FingerUp
    {
        add => fingerUp.Add(value);
        remove => fingerUp.Remove(value);
    }

    /// <summary>The fingers that are down, in the order they went down.</summary>
    public IReadOnlyList<Finger> Fingers => fingers;

    /// <summary>Finds the world object under a finger's ray: the physics raycast, replaceable so tests can stand in for it.</summary>
    public Func<Ray, WorldHit?>? WorldRaycast { get; set; }

    /// <summary>
    /// Screen pixels per reference pixel: the scaler of the topmost live canvas that has one, else the
    /// default reference resolution matched by width.
    /// </summary>
    public float ScaleFactor
    {
        get
        {
            var list = CanvasesInDrawOrder;
            for (var i = list.Count - 1; i >= 0; i--)
            {
                if (list[i].IsRoot && list[i].GetComponent<CanvasScaler>() is { } scaler)
                {
                    return scaler.ScaleFactor;
                }
            }

            return CanvasScaler.ComputeScaleFactor(CanvasScaler.DefaultReferenceResolution, 0f, world.ScreenWidth, world.ScreenHeight);
        }
    }

    /// <summary>Live canvases, lowest sort order first (ties: the one that went live first).</summary>
    public IReadOnlyList<Canvas> CanvasesInDrawOrder
    {
        get
        {
            // Sort orders may change at any time; a stable insertion sort of a handful of canvases is cheap.
            sortedCanvases.Clear();
            foreach (var canvas in canvases)
            {
                var at = sortedCanvases.Count;
                while (at > 0 && sortedCanvases[at - 1].SortOrder > canvas.SortOrder)
                {
                    at--;
                }

                sortedCanvases.Insert(at, canvas);
            }

            return sortedCanvases;
        }
    }

    /// <summary>The drop-down whose list is open, which takes every finger until it closes.</summary>
    public Dropdown? OpenDropdown { get; internal set; }

    /// <summary>The text field that typing goes to.</summary>
    public InputField? FocusedInputField { get; internal set; }

    /// <summary>Hears every finger event as it is queued, before it is applied (how a session is recorded).</summary>
    public event Action<FingerAction, int, Vector2>? Queued;

    public void PressFinger(int index, Vector2 screenPosition) => Enqueue(new RawEvent(RawKind.Press, index, screenPosition));

    public void MoveFinger(int index, Vector2 screenPosition) => Enqueue(new RawEvent(RawKind.Move, index, screenPosition));

    public void ReleaseFinger(int index) => Enqueue(new RawEvent(RawKind.Release, index, default));

    /// <summary>Types text into the focused field at the start of the next frame; a line break confirms it, as Enter does.</summary>
    public void TypeText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length > 0)
        {
            queued.Add(new RawEvent(RawKind.Type, 0, default, text));
            TextQueued?.Invoke(text);
        }
    }

    /// <summary>Presses a key at the start of the next frame, in order with the fingers and the typing.</summary>
    public void PressKey(Key key)
    {
        queued.Add(new RawEvent(RawKind.Key, (int)key, default));
        KeyQueued?.Invoke(key);
    }

    /// <summary>Hears typed text as it is queued (how a session is recorded).</summary>
    public event Action<string>? TextQueued;

    /// <summary>Hears key presses as they are queued (how a session is recorded).</summary>
    public event Action<Key>? KeyQueued;

    /// <summary>
    /// The back key (Escape) with no text field focused, no list open, nothing carried by the focus and no
    /// reachable control marked <see cref="Selectable.IsCancel"/>: whatever is open on top closes.
    /// Handlers go last-added first; the first that returns true takes the press.
    /// </summary>
    public event Func<bool> BackPressed
    {
        add => backHandlers.Add(value);
        remove => backHandlers.Remove(value);
    }

    /// <summary>The keyboard focus: what the arrows move and Enter presses.</summary>
    public FocusNavigator Focus { get; }

    /// <summary>
    /// Every key press not taken by a focused text field, after the focus and the back key had their say
    /// (whether or not they took it): how keys such as pause or full screen are heard.
    /// </summary>
    public event Action<Key>? KeyPressed;

    /// <summary>The UI under a screen point, as a finger going down there would find it.</summary>
    public UiHit? HitTestUi(Vector2 screenPoint) => UiRaycaster.Raycast(world, screenPoint);

    public Finger? GetFinger(int index)
    {
        foreach (var f in fingers)
        {
            if (f.Index == index)
            {
                return f;
            }
        }

        return null;
    }

    private void Enqueue(RawEvent e)
    {
        queued.Add(e);
        Queued?.Invoke(e.Kind switch { RawKind.Press => FingerAction.Press, RawKind.Move => FingerAction.Move, _ => FingerAction.Release }, e.Index, e.Position);
    }

    /// <summary>A finger event for the next frame that <see cref="Queued"/> does not hear: the focus's own, which a recording holds as the keys that made it.</summary>
    internal void QueueQuiet(FingerAction action, int index, Vector2 position) =>
        queued.Add(new RawEvent(action switch { FingerAction.Press => RawKind.Press, FingerAction.Move => RawKind.Move, _ => RawKind.Release }, index, position));

    internal void RemoveFingerDown(Action<Finger> listener) => fingerDown.Remove(listener);

    internal void RemoveFingerUpdate(Action<Finger> listener) => fingerUpdate.Remove(listener);

    internal void RemoveFingerUp(Action<Finger> listener) => fingerUp.Remove(listener);

    internal void AddCanvas(Canvas canvas) => canvases.Add(canvas);

    internal void RemoveCanvas(Canvas canvas) => RemoveSame(canvases, canvas);

    internal void AddDragger(DragTranslate drag) => draggers.Add(drag);

    internal void RemoveDragger(DragTranslate drag) => RemoveSame(draggers, drag);

    // By reference, as List.Remove would find them, without the type's default comparer that List.Remove
    // makes on its first use in a process (the steering switched off at a run's end).
    private static void RemoveSame<T>(List<T> list, T item)
        where T : class
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], item))
            {
                list.RemoveAt(i);
                return;
            }
        }
    }

    internal void BeginFrame()
    {
        var dt = world.Time.UnscaledDeltaTime;
        foreach (var f in lifted)
        {
            freeFingers.Push(f);
        }

        lifted.Clear();
        foreach (var f in fingers)
        {
            f.Age += dt;
        }

        Focus.BeginFrame();

        // Events queued by the listeners below belong to the next frame.
        applying.AddRange(queued);
        queued.Clear();
        foreach (var e in applying)
        {
            switch (e.Kind)
            {
                case RawKind.Press:
                    if (GetFinger(e.Index) is { } stale)
                    {
                        Release(stale);
                    }

                    Press(e.Index, e.Position);
                    break;
                case RawKind.Move:
                    if (GetFinger(e.Index) is { } moved)
                    {
                        moved.ScreenPosition = e.Position;
                    }

                    break;
                case RawKind.Type:
                    FocusedInputField?.TypeText(e.Text!);
                    break;
                case RawKind.Key:
                    ApplyKey((Key)e.Index);
                    break;
                default:
                    if (GetFinger(e.Index) is { } released)
                    {
                        Release(released);
                    }

                    break;
            }
        }

        applying.Clear();
        if (fingers.Count == 0)
        {
            return;
        }

        // A snapshot, as a finger's handlers may press or lift others; rented so a frame allocates nothing.
        var count = fingers.Count;
        var snapshot = System.Buffers.ArrayPool<Finger>.Shared.Rent(count);
        fingers.CopyTo(snapshot);
        for (var i = 0; i < count; i++)
        {
            if (snapshot[i].IsDown)
            {
                UpdateFinger(snapshot[i]);
            }
        }

        System.Buffers.ArrayPool<Finger>.Shared.Return(snapshot, clearArray: true);
    }

    private void Press(int index, Vector2 position)
    {
        Finger finger;
        if (freeFingers.TryPop(out var free))
        {
            finger = free;
            finger.Reset(index, position);
        }
        else
        {
            finger = new Finger(index, position);
        }

        fingers.Add(finger);
        Focus.FingerApplied(index);
        var hit = UiRaycaster.Raycast(world, position);
        if (FocusedInputField is { } field && hit?.Selectable != field)
        {
            field.EndEdit();
        }

        if (hit is { } ui)
        {
            finger.StartedOverUi = true;
            if (ui.Selectable is { CanInteract: true } selectable)
            {
                finger.UiTarget = selectable;
                finger.UiTargetRect = selectable.RectTransform?.GetScreenRect() ?? default;
                finger.IsOverUiTarget = true;
                Focus.PointerPressed(index);
                selectable.BeginPress(finger);
            }
        }
        else
        {
            RouteToWorld(finger);
        }

        fingerDown.Invoke(finger, "FingerDown");
    }

    /// <summary>
    /// Whether a finger is over the control it went down on. A control the layout moved under the finger
    /// (a banner arriving below the screen, a new window size) is judged where it stands now, with the
    /// finger carried along: a tap must not be lost because the button moved between its press and release.
    /// What covers the control now still takes the finger.
    /// </summary>
    private bool IsOver(Finger finger, Selectable selectable)
    {
        if (UiRaycaster.Raycast(world, finger.ScreenPosition)?.Selectable == selectable)
        {
            return true;
        }

        var was = finger.UiTargetRect;
        if (selectable.RectTransform is not { } rect || was.Width <= 0f || was.Height <= 0f)
        {
            return false;
        }

        var now = rect.GetScreenRect();
        if (now == was)
        {
            return false;
        }

        var carried = now.Position + ((finger.ScreenPosition - was.Position) / was.Size * now.Size);
        return UiRaycaster.Raycast(world, carried)?.Selectable == selectable;
    }

    private void RouteToWorld(Finger finger)
    {
        if (WorldRaycast is not { } raycast || Camera.Main is not { } camera)
        {
            return;
        }

        var ray = camera.ScreenPointToRay(finger.ScreenPosition, world.ScreenWidth, world.ScreenHeight);
        if (raycast(ray) is not { } hit)
        {
            return;
        }

        finger.WorldTarget = hit.GameObject;
        finger.WorldHitPoint = hit.Point;
        var handlers = HandlersOf<IFingerDownHandler>(hit.GameObject);
        for (var i = 0; i < handlers.Count; i++)
        {
            var handler = handlers[i];
            try
            {
                handler.OnFingerDown(finger);
            }
            catch (Exception e)
            {
                World.LogHookFailure(handler, "OnFingerDown", e);
            }
        }

        Done(handlers);
    }

    private void UpdateFinger(Finger finger)
    {
        finger.ScreenDelta = finger.ScreenPosition - finger.LastScreenPosition;
        finger.ScaledDelta = finger.ScreenDelta / ScaleFactor;
        finger.LastScreenPosition = finger.ScreenPosition;
        if (finger.UiTarget is { } selectable)
        {
            if (finger.ScreenDelta != Vector2.Zero)
            {
                finger.IsOverUiTarget = IsOver(finger, selectable);
                selectable.MovePress(finger);
            }
        }
        else if (!finger.StartedOverUi && draggers.Count > 0)
        {
            var count = draggers.Count;
            var snapshot = System.Buffers.ArrayPool<DragTranslate>.Shared.Rent(count);
            draggers.CopyTo(snapshot);
            for (var i = 0; i < count; i++)
            {
                snapshot[i].FingerMoved(finger);
            }

            System.Buffers.ArrayPool<DragTranslate>.Shared.Return(snapshot, clearArray: true);
        }

        fingerUpdate.Invoke(finger, "FingerUpdate");
    }

    private void Release(Finger finger)
    {
        UpdateFinger(finger);
        finger.IsDown = false;
        fingers.Remove(finger);
        if (finger.UiTarget is { } selectable)
        {
            var over = IsOver(finger, selectable);
            finger.IsOverUiTarget = over;
            selectable.EndPress(finger, over);
        }
        else if (finger.WorldTarget is { IsDestroyed: false } target)
        {
            var handlers = HandlersOf<IFingerUpHandler>(target);
            for (var i = 0; i < handlers.Count; i++)
            {
                var handler = handlers[i];
                try
                {
                    handler.OnFingerUp(finger);
                }
                catch (Exception e)
                {
                    World.LogHookFailure(handler, "OnFingerUp", e);
                }
            }

            Done(handlers);
        }

        // A rented snapshot, as in UpdateFinger: a scene holds hundreds of draggers, and a copy per lifted finger is garbage.
        var count = draggers.Count;
        var snapshot = System.Buffers.ArrayPool<DragTranslate>.Shared.Rent(Math.Max(count, 1));
        draggers.CopyTo(snapshot);
        for (var i = 0; i < count; i++)
        {
            snapshot[i].FingerGone(finger);
        }

        System.Buffers.ArrayPool<DragTranslate>.Shared.Return(snapshot, clearArray: true);

        fingerUp.Invoke(finger, "FingerUp");
        lifted.Add(finger);
    }

    /// <summary>Live behaviours of <paramref name="target"/> and its parents that implement <typeparamref name="T"/>, nearest first.</summary>
    /// <remarks>Into a list kept per handler kind (a new one only if a handler presses within a press), so a tap makes no garbage.</remarks>
    private static List<T> HandlersOf<T>(GameObject target)
        where T : class
    {
        // Collected first: a handler may reparent or destroy objects on the way.
        var list = Kept<T>.Free ?? [];
        Kept<T>.Free = null;
        list.Clear();
        for (var t = target.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Behaviour { IsActiveAndEnabled: true } and T handler)
                {
                    list.Add(handler);
                }
            }
        }

        return list;
    }

    /// <summary>Hands a list from <see cref="HandlersOf"/> back for the next finger.</summary>
    private static void Done<T>(List<T> list)
        where T : class
    {
        list.Clear();
        Kept<T>.Free = list;
    }

    private static class Kept<T>
        where T : class
    {
        [ThreadStatic]
        public static List<T>? Free;
    }

    // Triggers count: a finger should find an object by its trigger volume as well as by its solid box.
    private WorldHit? PhysicsRaycast(Ray ray) =>
        world.Physics.Raycast(ray, out var hit) ? new WorldHit(hit.GameObject, hit.Point, hit.Distance) : null;

    private void ApplyKey(Key key)
    {
        if (FocusedInputField is { } field)
        {
            field.PressKey(key);
            return;
        }

        if (key == Key.Escape)
        {
            Back();
        }
        else
        {
            Focus.Handle(key);
        }

        KeyPressed?.Invoke(key);
    }

    private void Back()
    {
        if (OpenDropdown is { } open)
        {
            open.Hide();
            return;
        }

        if (Focus.Back())
        {
            return;
        }

        for (var i = backHandlers.Count - 1; i >= 0; i--)
        {
            if (backHandlers[i]())
            {
                return;
            }
        }
    }

    private enum RawKind
    {
        Press,
        Move,
        Release,
        Type,
        Key,
    }

    private readonly record struct RawEvent(RawKind Kind, int Index, Vector2 Position, string? Text = null);
}
