namespace Convoy.Game.Bot;

/// <summary>What the bot does next in the garage.</summary>
public enum GarageMoveKind
{
    /// <summary>Drag the cube of <see cref="GarageMove.From"/> onto the cell <see cref="GarageMove.To"/>.</summary>
    Drag,

    /// <summary>Drag the cube of <see cref="GarageMove.From"/> onto the delete zone.</summary>
    Delete,
    AddCube,
    AddRainbow,
    Go,
}

public readonly record struct GarageMove(GarageMoveKind Kind, int From = -1, int To = -1)
{
    public override string ToString() => Kind switch
    {
        GarageMoveKind.Drag => $"drag {From} {To}",
        GarageMoveKind.Delete => $"drag {From} delete",
        _ => Kind.ToString(),
    };
}

/// <summary>The garage as the bot reads it: the grid's per-cell arrays and what waits to be placed.</summary>
public sealed record GarageView(
    bool[] Occupied,
    int[] Types,
    int[] Levels,
    int UsedCells,
    int CubesWaiting,
    int RainbowsWaiting,
    bool CanAdd,
    bool CanAddRainbow,
    bool CanGo);

/// <summary>
/// Chooses the garage moves in the order a careful player makes them: rainbows onto the strongest slot
/// cube, twins into the slots, the best cube of each kind into its slot, twins merged on the grid,
/// waiting cubes placed, room made when the grid is full, and GO once nothing else is left.
/// </summary>
public static class GaragePlan
{
    /// <summary>The first ordinary cell; cell 3 is blocked, 0 to 2 are the slots.</summary>
    public const int FirstOrdinary = 4;

    /// <summary>The next move not in <paramref name="failed"/> (moves the game did not take), or null when there is nothing to do.</summary>
    public static GarageMove? Next(GarageView view, IReadOnlySet<GarageMove> failed)
    {
        ArgumentNullException.ThrowIfNull(view);
        ArgumentNullException.ThrowIfNull(failed);
        foreach (var move in Candidates(view))
        {
            if (!failed.Contains(move))
            {
                return move;
            }
        }

        return null;
    }

    private static IEnumerable<GarageMove> Candidates(GarageView v)
    {
        var strongest = StrongestSlot(v);
        foreach (var cell in Ordinary(v))
        {
            if (CubeAt(v, cell) == GridManager.RainbowType && strongest >= 0)
            {
                yield return new GarageMove(GarageMoveKind.Drag, cell, strongest);
            }
        }

        for (var slot = 0; slot < 3; slot++)
        {
            if (SlotCube(v, slot) is not { } level || level >= GridManager.MaxStoredLevel)
            {
                continue;
            }

            foreach (var cell in Ordinary(v))
            {
                if (CubeAt(v, cell) == GridManager.SlotType(slot) && v.Levels[cell] == level)
                {
                    yield return new GarageMove(GarageMoveKind.Drag, cell, slot);
                }
            }
        }

        for (var slot = 0; slot < 3; slot++)
        {
            var best = BestOrdinary(v, GridManager.SlotType(slot));
            if (best >= 0 && (SlotCube(v, slot) is not { } level || level < v.Levels[best]))
            {
                yield return new GarageMove(GarageMoveKind.Drag, best, slot);
            }
        }

        foreach (var (from, to) in Twins(v))
        {
            yield return new GarageMove(GarageMoveKind.Drag, from, to);
        }

        var free = Ordinary(v).Any(cell => !v.Occupied[cell]);
        if (free && v.CubesWaiting > 0 && v.CanAdd)
        {
            yield return new GarageMove(GarageMoveKind.AddCube);
        }

        // A rainbow with no slot cube to join would only take a cell.
        if (free && v.RainbowsWaiting > 0 && v.CanAddRainbow && strongest >= 0)
        {
            yield return new GarageMove(GarageMoveKind.AddRainbow);
        }

        if (!free && (v.CubesWaiting > 0 || (v.RainbowsWaiting > 0 && strongest >= 0)))
        {
            foreach (var cell in Expendable(v))
            {
                yield return new GarageMove(GarageMoveKind.Delete, cell);
            }
        }

        if (v.CanGo)
        {
            yield return new GarageMove(GarageMoveKind.Go);
        }
    }

    private static IEnumerable<int> Ordinary(GarageView v)
    {
        for (var cell = FirstOrdinary; cell < v.UsedCells; cell++)
        {
            yield return cell;
        }
    }

    /// <summary>The cube type in <paramref name="cell"/>, 0 for none.</summary>
    private static int CubeAt(GarageView v, int cell) =>
        v.Occupied[cell] && v.Types[cell] is >= GridManager.FireRateType and <= GridManager.RainbowType ? v.Types[cell] : 0;

    private static int? SlotCube(GarageView v, int slot) =>
        CubeAt(v, slot) == GridManager.SlotType(slot) ? v.Levels[slot] : null;

    /// <summary>The slot holding the highest level below the cap (first slot on ties), or -1.</summary>
    private static int StrongestSlot(GarageView v)
    {
        var best = -1;
        for (var slot = 0; slot < 3; slot++)
        {
            if (SlotCube(v, slot) is { } level && level < GridManager.MaxStoredLevel && (best < 0 || level > v.Levels[best]))
            {
                best = slot;
            }
        }

        return best;
    }

    private static int BestOrdinary(GarageView v, int type)
    {
        var best = -1;
        foreach (var cell in Ordinary(v))
        {
            if (CubeAt(v, cell) == type && (best < 0 || v.Levels[cell] > v.Levels[best]))
            {
                best = cell;
            }
        }

        return best;
    }

    /// <summary>Equal cubes on the ordinary cells, the lowest level first: the later cell is dragged onto the earlier.</summary>
    private static IEnumerable<(int From, int To)> Twins(GarageView v)
    {
        var pairs = new List<(int Level, int From, int To)>();
        foreach (var a in Ordinary(v))
        {
            var type = CubeAt(v, a);
            if (type is < GridManager.FireRateType or > GridManager.RangeType || v.Levels[a] >= GridManager.MaxStoredLevel)
            {
                continue;
            }

            foreach (var b in Ordinary(v))
            {
                if (b > a && CubeAt(v, b) == type && v.Levels[b] == v.Levels[a])
                {
                    pairs.Add((v.Levels[a], b, a));
                }
            }
        }

        return pairs.OrderBy(p => p.Level).ThenBy(p => p.To).ThenBy(p => p.From).Select(p => (p.From, p.To));
    }

    /// <summary>
    /// Ordinary cubes the grid lets go (not a rainbow, not the last of its kind), weakest first; of equal
    /// levels, the kind with most cubes first.
    /// </summary>
    private static IEnumerable<int> Expendable(GarageView v)
    {
        int CountOf(int type)
        {
            var n = 0;
            for (var cell = 0; cell < v.Types.Length; cell++)
            {
                if (v.Types[cell] == type)
                {
                    n++;
                }
            }

            return n;
        }

        return Ordinary(v)
            .Where(cell => CubeAt(v, cell) is >= GridManager.FireRateType and <= GridManager.RangeType && CountOf(v.Types[cell]) > 1)
            .OrderBy(cell => v.Levels[cell])
            .ThenByDescending(cell => CountOf(v.Types[cell]))
            .ThenBy(cell => cell);
    }
}
