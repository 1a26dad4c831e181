using Convoy.Engine;
using Convoy.Engine.UI;

namespace Convoy.Game;

/// <summary>
/// What the keyboard focus needs from the game: the grid's cells and the delete zone as places to rest
/// on and carry cubes between, the control the tutorial points at as the garage's first focus, and
/// Left and Right left to steering while the car drives.
/// </summary>
public sealed class KeyboardPlay : Behaviour
{
    public Tutorial? tutorial;

    /// <summary>While it is open the arrows work its buttons, not the steering.</summary>
    public PauseMenu? pause;

    private readonly List<GridCellSpot> spots = [];

    protected override void Awake()
    {
        var focus = World.Current.Input.Focus;
        for (var cell = 0; cell < GridManager.CellCount; cell++)
        {
            if (cell != GridManager.BlockedCell)
            {
                spots.Add(new GridCellSpot(cell));
            }
        }

        spots.Add(new GridCellSpot(GridCellSpot.DeleteZone));
        foreach (var spot in spots)
        {
            focus.AddSpot(spot);
        }

        focus.Preferred = PointedAt;
        focus.Steering = () => LevelManager.InRun && pause is not { IsOpen: true };
    }

    protected override void OnDestroy()
    {
        if (World.CurrentOrNull is not { } world)
        {
            return;
        }

        var focus = world.Input.Focus;
        foreach (var spot in spots)
        {
            focus.RemoveSpot(spot);
        }

        focus.Preferred = null;
        focus.Steering = null;
    }

    /// <summary>The control the tutorial's hand points at, while it shows.</summary>
    private Selectable? PointedAt() => tutorial is { Pointer1.ActiveInHierarchy: true } ? tutorial.Add : null;
}
