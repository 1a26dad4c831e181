using Convoy.Engine;

namespace Convoy.Game;

/// <summary>One cell block of the grid. Its child tagged "Plate" carries the collider a dragged cube touches.</summary>
public sealed class GridBlock : Behaviour
{
    /// <summary>A cube stands here, or this is the blocked cell.</summary>
    public bool isOccupied;

    public int gridIndex;
}
