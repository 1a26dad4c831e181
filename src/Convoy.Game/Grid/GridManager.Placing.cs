using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Storage;

namespace Convoy.Game;

/// <summary>The add buttons: cubes from the queue and rainbow cubes from stock, on random free ordinary cells.</summary>
public sealed partial class GridManager
{
    /// <summary>The add button: places the queue's front cube on a random free ordinary cell.</summary>
    public void BuyCube()
    {
        // An empty queue has no front to read, whatever the counter says.
        if (uIManager is null || uIManager.CubeAvailable <= 0 || cubeQueueManager is null || cubeQueueManager.GetQueueSize() == 0)
        {
            return;
        }

        var free = FreeOrdinaryCells();
        if (free.Count == 0)
        {
            uIManager.GridFull?.SetActive(true);
        }
        else
        {
            var (block, i) = free[Rng.Range(0, free.Count)];
            var waiting = cubeQueueManager.GetQueueSize();
            CreateCube(block.Transform, i);
            if (cubeQueueManager.GetQueueSize() < waiting)
            {
                block.isOccupied = true;
                uIManager.CubeAvailable--;
                uIManager.UpdateCashText();
            }
        }

        soundManager?.GenerateBlockFx();
    }

    /// <summary>Turns the queue's front pair into a cube on <paramref name="selectedBlock"/>, cell <paramref name="index"/>.</summary>
    public void CreateCube(Transform selectedBlock, int index)
    {
        if (cubeQueueManager is null || cubeQueueManager.GetQueueSize() == 0)
        {
            return;
        }

        var type = cubeQueueManager.getGenType();
        var level = cubeQueueManager.getGenLevel();
        var (template, folder) = type switch
        {
            DamageType => (TemplateOf(DamageType), DamageFolder),
            FireRateType => (TemplateOf(FireRateType), FireRateFolder),
            _ => (TemplateOf(RangeType), RangeFolder),
        };

        if (template is null)
        {
            return;
        }

        var cube = GameObject.Instantiate(template, selectedBlock.Position - new Vector3(0f, PlacedDrop, 0f), Quaternion.Identity);
        var value = CalculateCubeValue(type, level);
        SetFace(cube, folder + (level - 1));
        cube.Transform.SetParent(selectedBlock, worldPositionStays: true);
        cube.Transform.SetAsFirstSibling();
        if (cube.GetComponent<CubeDragHandler>() is { } handler)
        {
            handler.value = value;
            handler.index = index;
        }

        state.Place(index, type, level - 1, value);
        cubeQueueManager.RemoveTopCubeData();

        // One group: a stop in between would lose the cube, or place it and keep it queued.
        Saves.Save(state.ToSaveGroup().Add(cubeQueueManager.SavedArrays()));
    }

    /// <summary>The rainbow button: places a rainbow cube from stock on a random free ordinary cell.</summary>
    public void BuyRain()
    {
        if (uIManager is null || uIManager.RainbowAvailable <= 0)
        {
            return;
        }

        var free = FreeOrdinaryCells();
        if (free.Count > 0)
        {
            var (block, i) = free[Rng.Range(0, free.Count)];
            CreateRainbow(block.Transform, i);
            block.isOccupied = true;
            uIManager.RainbowAvailable--;
            uIManager.UpdateRainbowText();
        }

        soundManager?.GenerateBlockFx();
    }

    /// <summary>
    /// The rainbow advertisement button, offered while the stock is empty: a rewarded advertisement
    /// gives one rainbow cube, and the first one ever earned brings its explanation at once.
    /// </summary>
    public void BuyRainbowWithAd() => KitLink.ShowRewarded(ok =>
    {
        if (!ok)
        {
            return;
        }

        Prefs.SetInt(PrefKeys.RainBowCube, 1);
        if (Prefs.GetInt(PrefKeys.RainCollectedFistTime) == 0)
        {
            Prefs.SetInt(PrefKeys.RainCollectedFistTime, 2);
            uIManager?.RainbowInfo?.SetActive(true);
        }

        if (uIManager is { } ui)
        {
            ui.AvailableRainbowText?.GameObject.SetActive(true);
            ui.UpdateRainbowText();
        }
    });

    public void CreateRainbow(Transform selectedBlock, int index)
    {
        if (TemplateOf(RainbowType) is not { } template)
        {
            return;
        }

        var cube = GameObject.Instantiate(template, selectedBlock.Position - new Vector3(0f, PlacedDrop, 0f), Quaternion.Identity);
        cube.Transform.SetParent(selectedBlock, worldPositionStays: true);
        cube.Transform.SetAsFirstSibling();
        if (cube.GetComponent<CubeDragHandler>() is { } handler)
        {
            handler.value = 0f;
            handler.index = index;
        }

        state.Place(index, RainbowType, 0, 0f);
        SaveGrid();
        Prefs.SetInt(PrefKeys.RainBowCube, Prefs.GetInt(PrefKeys.RainBowCube) - 1);
    }

    /// <summary>The shown block of cell <paramref name="cell"/>, or null.</summary>
    public GridBlock? ActiveBlock(int cell)
    {
        foreach (var block in gridBlocks)
        {
            if (block?.GetComponent<GridBlock>() is { } gridBlock && gridBlock.gridIndex == cell && block.ActiveInHierarchy)
            {
                return gridBlock;
            }
        }

        return null;
    }

    private List<(GridBlock Block, int Index)> FreeOrdinaryCells()
    {
        var free = new List<(GridBlock, int)>();
        for (var r = 0; r < gridBlocks.GetLength(0); r++)
        {
            for (var c = 0; c < gridBlocks.GetLength(1); c++)
            {
                var i = (r * cols) + c;
                if (IsSlot(i) || i >= CellCount || gridBlocks[r, c]?.GetComponent<GridBlock>() is not { } block)
                {
                    continue;
                }

                if (!block.isOccupied)
                {
                    free.Add((block, i));
                }
            }
        }

        return free;
    }
}
