using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Storage;
using Convoy.Engine.Tweening;
using Convoy.Engine.UI;

namespace Convoy.Game;

/// <summary>
/// On the first level a hand shows where to tap: the add button, as many times as the first queue
/// holds cubes; then the second hint, with a hand dragging a cube onto its slot; then GO once a slot
/// holds a cube. The hand goes by what the garage shows, so it never points at a control that cannot
/// be pressed (an empty queue's add, GO with empty slots). It changes nothing in the game.
/// </summary>
public sealed class Tutorial : Behaviour
{
    /// <summary>Cubes in the first-play queue, hence presses the first hand asks for.</summary>
    public const int AddsShown = 3;

    /// <summary>One stroke of the drag hand, from the cube to its slot, and the rest before the next.</summary>
    public const float DragSeconds = 1f;

    public const float DragRestSeconds = 0.4f;

    public GameObject? Pointer1;
    public GameObject? Pointer2;
    public List<GameObject> Pointer1Position = [];
    public Button? Add;
    public Button? Go;
    public int AddClickedCounter;
    public bool boxGenerated;

    /// <summary>The hand of the second hint, moving from a cube to its slot.</summary>
    public GameObject? DragHand;

    private bool firstLevel;
    private float dragClock;
    private Aim aim;
    private Func<string, Vector2?>? cellPoint;

    private enum Aim
    {
        None,
        Add,
        Drag,
        Go,
    }

    protected override void Start()
    {
        firstLevel = Prefs.GetInt(PrefKeys.Stage) == 1;
        if (firstLevel)
        {
            Add?.OnClick.AddListener(AddClicked);
        }
        else
        {
            Show(Aim.None);
        }
    }

    public void AddClicked()
    {
        AddClickedCounter++;
        Log.Debug(AddClickedCounter.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    protected override void Update()
    {
        if (!firstLevel)
        {
            return;
        }

        if (Prefs.GetInt(PrefKeys.Stage) != 1)
        {
            // The first level is over: the hints are done with for good.
            firstLevel = false;
            Show(Aim.None);
            Pointer2?.SetActive(false);
            return;
        }

        if (AddClickedCounter == AddsShown && !boxGenerated)
        {
            Log.Debug("3 Clicked");
            boxGenerated = true;
            Pointer2?.SetActive(true);
        }

        var grid = GridManager.instance;
        var slotFilled = grid is not null && (grid.GridData[0] || grid.GridData[1] || grid.GridData[2]);
        if (slotFilled && boxGenerated)
        {
            // The drag is learnt; GO is next.
            Pointer2?.SetActive(false);
        }

        // Out of the garage (the run, a panel over it) nothing here can be pressed, so no hand moves.
        var inGarage = Go is { GameObject.ActiveInHierarchy: true };
        var dragFrom = slotFilled || grid is null || !inGarage ? -1 : CellToDrag(grid);
        var next = !inGarage ? Aim.None
            : Add is { Interactable: true, GameObject.ActiveInHierarchy: true } && AddClickedCounter < AddsShown && !slotFilled ? Aim.Add
            : dragFrom >= 0 ? Aim.Drag
            : Go is { Interactable: true } ? Aim.Go
            : Aim.None;
        Show(next);
        switch (next)
        {
            case Aim.Add when Pointer1Position.Count > 0 && Pointer1Position[0] is { } target:
                GlideTo(Pointer1!, target);
                break;
            case Aim.Go when Go?.RectTransform is { } go:
                GlideTo(Pointer1!, go.GetScreenRect().Center);
                break;
            case Aim.Drag:
                Stroke(grid!, dragFrom);
                break;
        }
    }

    /// <summary>An ordinary cell whose cube can go onto its kind's empty slot, or −1.</summary>
    private static int CellToDrag(GridManager grid)
    {
        for (var cell = GridState.BlockedCell + 1; cell < Math.Min(grid.GridData.Length, grid.rows * grid.cols); cell++)
        {
            var type = grid.CubeType[cell];
            if (grid.GridData[cell] && type is >= GridManager.FireRateType and <= GridManager.RangeType && !grid.GridData[type - 1])
            {
                return cell;
            }
        }

        return -1;
    }

    private void Show(Aim next)
    {
        if (next != aim && next == Aim.Drag)
        {
            dragClock = 0f;
        }

        aim = next;
        Pointer1?.SetActive(next is Aim.Add or Aim.Go);
        DragHand?.SetActive(next == Aim.Drag);
    }

    /// <summary>The drag hand's fingertip goes from the cube to the slot of its kind, again and again.</summary>
    private void Stroke(GridManager grid, int cell)
    {
        if (DragHand?.GetComponent<RectTransform>() is not { } hand)
        {
            return;
        }

        var resolve = cellPoint ??= GameBootstrap.DragResolver(World.Current);
        if (resolve(CellName(cell)) is not { } from || resolve(CellName(grid.CubeType[cell] - 1)) is not { } to)
        {
            return;
        }

        dragClock = (dragClock + Time.DeltaTime) % (DragSeconds + DragRestSeconds);
        var t = Math.Clamp(dragClock / DragSeconds, 0f, 1f);
        t = t * t * (3f - (2f * t));
        PlaceTip(hand, Vector2.Lerp(from, to, t));
    }

    // Made once, so a stroke each frame makes no text.
    private static readonly string[] CellNames = [.. Enumerable.Range(0, GridState.CellCount).Select(c => c.ToString(System.Globalization.CultureInfo.InvariantCulture))];

    private static string CellName(int cell) => CellNames[cell];

    /// <summary>Where the hand's fingertip is on screen: top centre of its picture.</summary>
    private static Vector2 Tip(ScreenRect rect) => new(rect.Center.X, rect.Top + (rect.Height * 0.06f));

    private static void PlaceTip(RectTransform hand, Vector2 screen) =>
        hand.AnchoredPosition += LayoutGap(hand, screen - Tip(hand.GetScreenRect()));

    /// <summary>A fresh half-second tween each frame that brings the fingertip to a screen point.</summary>
    private static void GlideTo(GameObject pointer, Vector2 screen)
    {
        if (pointer.GetComponent<RectTransform>() is not { } rect)
        {
            return;
        }

        GlideBy(rect, LayoutGap(rect, screen - Tip(rect.GetScreenRect())));
    }

    /// <summary>
    /// A fresh half-second tween each frame towards where the target is now, so the hand glides there and
    /// follows it. UI objects are placed by their rect, so the tween moves the rect's position.
    /// </summary>
    private static void GlideTo(GameObject pointer, GameObject target)
    {
        if (pointer.GetComponent<RectTransform>() is not { } rect || target.GetComponent<RectTransform>() is not { } goal)
        {
            pointer.Transform.DoMove(target.Transform.Position, 0.5f);
            return;
        }

        GlideBy(rect, LayoutGap(rect, goal.GetScreenRect().Center - rect.GetScreenRect().Center));
    }

    /// <summary>A gap on screen as a move of <paramref name="rect"/>'s layout position.</summary>
    private static Vector2 LayoutGap(RectTransform rect, Vector2 screenGap)
    {
        var scale = rect.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;

        // Screen y runs down, layout y up.
        return new Vector2(screenGap.X, -screenGap.Y) / scale;
    }

    private static void GlideBy(RectTransform rect, Vector2 layoutGap)
    {
        Tween.Kill(rect);
        var end = rect.AnchoredPosition + layoutGap;
        Tween.To(() => new Vector3(rect.AnchoredPosition, 0f), v => rect.AnchoredPosition = new Vector2(v.X, v.Y), new Vector3(end, 0f), 0.5f)
            .SetTarget(rect);
    }
}
