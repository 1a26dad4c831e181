using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Input;
using Convoy.Engine.Rendering;
using Convoy.Engine.UI;

namespace Convoy.Game;

/// <summary>
/// A grid cell (or the delete zone) as a place for the keyboard focus: its square as the grid camera
/// shows it, centred where a script's drag presses it, so a cube lifted by key is held exactly as a
/// finger holds it. Shown only while the garage screen is up.
/// </summary>
public sealed class GridCellSpot(int cell) : IFocusSpot
{
    /// <summary>The delete zone's "cell".</summary>
    public const int DeleteZone = -1;

    /// <summary>Half the side of a cell's square, in world units (cells stand 1.5 apart).</summary>
    private const float HalfSide = 0.7f;

    public int Cell => cell;

    public string Name => cell == DeleteZone ? "Delete" : "Cell" + cell.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public bool DropOnly => cell == DeleteZone;

    public bool CanLift => CubeDragHandler.Liftable(World.Current, cell);

    /// <summary>The cell's square around its cube, where it rests.</summary>
    public ScreenRect? Rect
    {
        get
        {
            if (Project(CubeDragHandler.RestingHeight, HalfSide) is not { } at)
            {
                return null;
            }

            var (centre, half) = at;
            return new ScreenRect(centre.X - half, centre.Y - half, half * 2f, half * 2f);
        }
    }

    /// <summary>At the height a held cube hangs, as a script's drag presses, so a carry moves the cube exactly from cell to cell.</summary>
    public Vector2? PressPoint => Project(CubeDragHandler.HeldHeight, 0f)?.Centre;

    private (Vector2 Centre, float Half)? Project(float height, float half)
    {
        var world = World.Current;
        if (UIManager.instance?.Home is not { ActiveInHierarchy: true }
            || (GameManager.instance?.GridCamera ?? Camera.Main) is not { IsActiveAndEnabled: true } camera
            || Position() is not { } at)
        {
            return null;
        }

        at.Y = height;
        var centre = camera.WorldToScreenPoint(at, world.ScreenWidth, world.ScreenHeight);
        var edge = camera.WorldToScreenPoint(at + new Vector3(half, 0f, 0f), world.ScreenWidth, world.ScreenHeight);
        if (centre.Z <= 0f || edge.Z <= 0f)
        {
            return null;
        }

        return (new Vector2(centre.X, centre.Y), MathF.Max(4f, MathF.Abs(edge.X - centre.X)));
    }

    private Vector3? Position()
    {
        if (cell == DeleteZone)
        {
            return GameObject.FindWithTag("DeleteCube")?.Transform.Position;
        }

        return GridManager.instance?.ActiveBlock(cell)?.Transform.Position;
    }
}
