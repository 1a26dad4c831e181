/*
 * Turns the release of a dragged cube into a change of the grid, its scene objects and its save
 * files. A cube dropped on another or on the delete zone has the arrays reread first, then
 * GridState decides the outcome; a move to a free cell works on the arrays in memory. Each
 * handler's index ties its cube to an array cell, so it has to follow every swap or move.
 * Occupancy is held both in GridData and in each block's isOccupied, and the two must change
 * together.
 */
using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Rendering;
using Convoy.Engine.Tweening;

namespace Convoy.Game;

/// <summary>Dropped cubes: merge, swap, move or delete, each saved at once.</summary>
public sealed partial class GridManager
{
    /// <summary>A dragged cube released over <paramref name="cube1"/>: merge, swap or back to its place.</summary>
    public void TryMerge(GameObject cube1, GameObject cube2, ParticleEffect? cube1particles)
    {
        if (cube1.GetComponent<CubeDragHandler>() is not { } target || cube2.GetComponent<CubeDragHandler>() is not { } dragged)
        {
            return;
        }

        // Reloading may replace the array objects, so it comes before Drop judges and changes
        // them.
        ReloadArrays();
        // Drop has already changed the arrays when it returns; the cases below only bring the
        // scene into line and save.
        switch (state.Drop(target.index, dragged.index, Steps))
        {
            case GridState.DropResult.Merged:
                ShowMerge(target, dragged, cube1particles);
                break;
            case GridState.DropResult.Swapped:
                ShowSwap(target, dragged);
                break;
            default:
                // A refusal leaves nothing to save or refresh, hence the early return.
                dragged.Transform.Position = dragged.initialPosition;
                return;
        }

        carManager?.UpdateCar();
        RefreshUpgradeBar();
    }

    /// <summary>The merge the arrays already hold, in the scene: the target's new face and punch, the dragged cube gone.</summary>
    private void ShowMerge(CubeDragHandler target, CubeDragHandler dragged, ParticleEffect? particles)
    {
        var t = target.index;
        // The level was already raised by the merge: two fire-rate cubes stored at level 2 give
        // face "Gun/Lvl_3".
        if (FolderOf(CubeType[t]) is { } folder)
        {
            SetFace(target.GameObject, folder + cubeLvl[t]);
        }

        target.Transform.DoPunchScale(new Vector3(0.3f), 0.2f, 1, 1f).SetEase(Ease.InOutElastic);
        if (IsSlot(t))
        {
            soundManager?.GunCHangeFx();
            PlaySlotEffects(t);
        }
        else
        {
            soundManager?.GenerateBlockFx();
        }

        particles?.Play();

        // The merge emptied the dragged cube's cell in the arrays; without this the add buttons
        // would go on skipping its block.
        if (dragged.Transform.Parent?.GetComponent<GridBlock>() is { } draggedBlock)
        {
            draggedBlock.isOccupied = false;
        }

        dragged.GameObject.SetActive(false);
        GameObject.Destroy(dragged.GameObject, 0.11f);

        target.value = CubeValue[t];
        SaveGrid();
    }

    /// <summary>The swap the arrays already hold, in the scene: each cube on the other's block.</summary>
    private void ShowSwap(CubeDragHandler target, CubeDragHandler dragged)
    {
        var t = target.index;
        PlaySlotEffects(t);
        soundManager?.GunCHangeFx();

        // Both parents are read before either cube moves, since the first PlaceOn changes the
        // dragged cube's parent. Both blocks stay occupied, so their flags need no change.
        var targetBlock = target.Transform.Parent;
        var draggedBlock = dragged.Transform.Parent;
        PlaceOn(dragged, targetBlock);
        PlaceOn(target, draggedBlock);

        SaveGrid();

        (target.index, dragged.index) = (dragged.index, target.index);
    }

    /// <summary>
    /// Parenting comes first because the zero position is relative to the new block; the resulting
    /// world position becomes the place a refused drop returns to.
    /// </summary>
    private static void PlaceOn(CubeDragHandler cube, Transform? block)
    {
        cube.Transform.SetParent(block, worldPositionStays: true);
        cube.Transform.SetAsFirstSibling();
        cube.Transform.LocalPosition = Vector3.Zero;
        cube.initialPosition = cube.Transform.Position;
    }

    /// <summary>A dragged cube released over the free cell that owns <paramref name="NewPlate"/>.</summary>
    public void UpdateCubePosition(Transform Cube, Transform NewPlate, GridBlock OldPlateGridBlock)
    {
        if (Cube.GetComponent<CubeDragHandler>() is not { } handler || NewPlate.Parent?.GetComponent<GridBlock>() is not { } newBlock)
        {
            return;
        }

        var i = handler.index;
        var n = newBlock.gridIndex;
        var o = OldPlateGridBlock.gridIndex;
        // Cell 1, for example, takes only type 2, while an ordinary cell takes any type.
        if (!GridState.Accepts(n, CubeType[i]))
        {
            Cube.Position = handler.initialPosition;
            return;
        }

        if (IsSlot(n))
        {
            soundManager?.GunCHangeFx();
            PlaySlotEffects(n);
        }

        OldPlateGridBlock.isOccupied = false;
        PlaceOn(handler, newBlock.Transform);
        newBlock.isOccupied = true;
        handler.index = n;

        // Move reads from the old plate's cell, but the check above used the handler's index, so
        // both must name the same cell.
        state.Move(o, n);
        SaveGrid();

        carManager?.UpdateCar();
        RefreshUpgradeBar();
    }

    /// <summary>A dragged cube released while touching the delete zone: deleted unless it is a rainbow or the last of its kind.</summary>
    public void DeleteCube(GameObject cube2, GameObject? deletePlate)
    {
        soundManager?.DeleteBlockFx();
        if (cube2.GetComponent<CubeDragHandler>() is not { } cube)
        {
            return;
        }

        ReloadArrays();
        var i = cube.index;
        // With two damage cubes either may go; the one left then counts as 1 and is kept.
        if (!state.CanDelete(i))
        {
            return;
        }

        if (cube.Transform.Parent?.GetComponent<GridBlock>() is { } block)
        {
            block.isOccupied = false;
        }

        state.Clear(i);
        SaveGrid();

        // The deletion is already saved here, so a missing effect template costs only the
        // particles.
        if (World.Current.Resources.Load<GameObject>(DeleteParticlePath) is { } effectTemplate)
        {
            var at = deletePlate?.Transform.Position ?? cube.Transform.Position;
            var effect = GameObject.Instantiate(effectTemplate, at, Quaternion.Identity);
            if (effect.GetComponentInChildren<ParticleEffect>() is { } particles)
            {
                if (cube.cubeMaterial is { } material)
                {
                    particles.Material = material;
                }

                particles.Play();
            }

            GameObject.Destroy(effect, 3f);
        }

        cube2.SetActive(false);
        GameObject.Destroy(cube2, 0.11f);
    }


    /// <summary>What the car shows when a cube lands or merges in slot cell <paramref name="cell"/>.</summary>
    private void PlaySlotEffects(int cell)
    {
        if (!IsSlot(cell) || carManager is null)
        {
            return;
        }

        carManager.DNRUpgradePar?.Play();
        // Cell 1 animates the current gun and cell 2 the wheels; cell 0 gets only the shared
        // particles.
        if (cell == 1 && GunManager.instance is { } guns && carManager.gunIndex >= 0 && carManager.gunIndex < guns.Guns.Count)
        {
            guns.Guns[carManager.gunIndex]?.GetComponent<Gun>()?.GunAnimationForUpgration();
        }
        else if (cell == 2 && carManager.carIndex >= 0 && carManager.carIndex < carManager.Cars.Count)
        {
            carManager.Cars[carManager.carIndex]?.GetComponent<CarWheels>()?.WheelAnimation();
        }
    }
}
