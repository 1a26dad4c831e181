/*
 * Checks the drop, move, delete and restore rules of GridState directly on its arrays. The rows of
 * Drops, Moves and Deletes give cubes as (cell, type, stored level); With places them on a fresh
 * grid, the test makes its call, and AssertCells reads type, level, occupancy and value back.
 * Cells 0, 1 and 2 are the slots for types 1 (fire rate), 2 (damage) and 3 (range); type 4 is the
 * rainbow cube and type 0 an empty cell. Levels are stored from 0 to 29. The Stored rows instead
 * feed raw saved arrays to FromStored, which must turn damaged ones into a consistent grid.
 */
namespace Convoy.Game.Tests.Grid;

/// <summary>The grid's rules on its four arrays alone: no world, no scene, no files.</summary>
public class GridStateTests
{
    private static readonly CubeSteps Steps = CubeSteps.Standard;

    /// <summary>A grid holding <paramref name="cubes"/> (cell, type, stored level), each worth what its level gives.</summary>
    private static GridState With(params (int Cell, int Type, int Level)[] cubes)
    {
        var state = new GridState();
        state.Block();
        foreach (var (cell, type, level) in cubes)
        {
            // Stored level n is priced as level n + 1: a fire-rate cube at stored level 3 gets
            // ValueOf(1, 4), which is 0.4 - 0.013 * 3 = 0.361. Cubes of one type and level
            // therefore get the same value, which is what lets Drop merge them.
            state.Place(cell, type, level, Steps.ValueOf(type, level + 1));
        }

        return state;
    }

    /// <summary>
    /// Looks only at the listed cells, so a row has to name the emptied cell as well as the one
    /// that gained the cube.
    /// </summary>
    private static void AssertCells(GridState state, (int Cell, int Type, int Level)[] expected, string because)
    {
        foreach (var (cell, type, level) in expected)
        {
            Assert.True(type == state.CubeType[cell], $"{because}: cell {cell} type {state.CubeType[cell]}, expected {type}");
            Assert.True(level == state.cubeLvl[cell], $"{because}: cell {cell} level {state.cubeLvl[cell]}, expected {level}");
            Assert.True((type != 0) == state.GridData[cell], $"{because}: cell {cell} occupied {state.GridData[cell]}");
            // The value is worked out from the expected type and level, so a merge that raised the
            // level without pricing it again fails here. Emptied cells go through this too,
            // whatever level they keep.
            Assert.Equal(Steps.ValueOf(type, level + 1), state.CubeValue[cell]);
        }
    }

    /// <summary>
    /// After the reason and the cubes come target, dragged, result and the cells afterwards; the
    /// target stands first, as in Drop. A merge leaves the old level in the emptied cell, hence (5,
    /// 0, 3) and not (5, 0, 0). Cubes of one type but different levels swap only when one of the
    /// two cells is a slot: 6 onto 0 swaps, 5 onto 6 is refused. A rainbow first takes on the other
    /// cube's type and level, so dropped on a level 6 damage cube it gives level 7 and leaves 6
    /// behind.
    /// </summary>
    public static TheoryData<string, (int, int, int)[], int, int, GridState.DropResult, (int, int, int)[]> Drops => new()
    {
        {
            "equal fire-rate cubes merge into the target, one level up; the emptied cell keeps its level",
            [(5, 1, 3), (6, 1, 3)], 6, 5, GridState.DropResult.Merged, [(5, 0, 3), (6, 1, 4)]
        },
        {
            "two level-29 cubes merge into one that stays at 29",
            [(8, 2, 29), (9, 2, 29)], 9, 8, GridState.DropResult.Merged, [(8, 0, 29), (9, 2, 29)]
        },
        {
            "equal cubes merge in a slot cell",
            [(2, 3, 4), (10, 3, 4)], 2, 10, GridState.DropResult.Merged, [(2, 3, 5), (10, 0, 4)]
        },
        {
            "a slot cube dropped on an equal cube leaves the slot, which keeps its level",
            [(0, 1, 2), (6, 1, 2)], 6, 0, GridState.DropResult.Merged, [(0, 0, 2), (6, 1, 3)]
        },
        {
            "a fire-rate cube on a damage cube neither merges nor swaps",
            [(5, 1, 3), (6, 2, 3)], 6, 5, GridState.DropResult.Refused, [(5, 1, 3), (6, 2, 3)]
        },
        {
            "cubes of one kind but other levels do not swap between ordinary cells",
            [(5, 1, 3), (6, 1, 4)], 6, 5, GridState.DropResult.Refused, [(5, 1, 3), (6, 1, 4)]
        },
        {
            "a stronger fire-rate cube dropped on the fire-rate slot swaps with it",
            [(0, 1, 2), (6, 1, 5)], 0, 6, GridState.DropResult.Swapped, [(0, 1, 5), (6, 1, 2)]
        },
        {
            "the fire-rate cube dragged out of its slot onto another level swaps too",
            [(0, 1, 2), (6, 1, 5)], 6, 0, GridState.DropResult.Swapped, [(0, 1, 5), (6, 1, 2)]
        },
        {
            "damage cubes swap across the damage slot",
            [(1, 2, 7), (12, 2, 1)], 1, 12, GridState.DropResult.Swapped, [(1, 2, 1), (12, 2, 7)]
        },
        {
            "range cubes of other levels on ordinary cells next to a free range slot do not swap",
            [(9, 3, 1), (10, 3, 2)], 10, 9, GridState.DropResult.Refused, [(9, 3, 1), (10, 3, 2), (2, 0, 0)]
        },
        {
            "a rainbow cube dropped on a damage cube raises it one level; the emptied cell keeps the level it adopted",
            [(4, 4, 0), (9, 2, 6)], 9, 4, GridState.DropResult.Merged, [(4, 0, 6), (9, 2, 7)]
        },
        {
            "a damage cube dropped on a rainbow cube makes the rainbow's cell that damage cube, one level up",
            [(4, 4, 0), (9, 2, 6)], 4, 9, GridState.DropResult.Merged, [(4, 2, 7), (9, 0, 6)]
        },
        {
            "a rainbow cube dropped on a slot cube merges into the slot",
            [(0, 1, 4), (7, 4, 0)], 0, 7, GridState.DropResult.Merged, [(0, 1, 5), (7, 0, 4)]
        },
        {
            "two rainbow cubes never merge",
            [(4, 4, 0), (9, 4, 0)], 9, 4, GridState.DropResult.Refused, [(4, 4, 0), (9, 4, 0)]
        },
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void A_drop_on_a_cube_ends_as_the_merge_rules_say(string because, (int, int, int)[] cubes, int target, int dragged, GridState.DropResult result, (int, int, int)[] expected)
    {
        var state = With(cubes);

        // Drop decides and changes the arrays in one call, so the result and the cells are both
        // checked; after Refused the cells must read as they were placed.
        Assert.Equal(result, state.Drop(target, dragged, Steps));

        AssertCells(state, expected, because);
    }

    /// <summary>
    /// Both cubes are type 1 at stored level 3, so the values alone decide: 0.0000001 apart still
    /// merges, 0.001 apart does not. Cells 5 and 6 are ordinary, so the unequal pair is refused and
    /// not swapped.
    /// </summary>
    [Theory]
    [InlineData(0.361f, 0.3610001f, GridState.DropResult.Merged)]
    [InlineData(0.361f, 0.362f, GridState.DropResult.Refused)]
    public void Equal_means_equal_values_within_rounding(float a, float b, GridState.DropResult result)
    {
        var state = new GridState();
        state.Place(5, 1, 3, a);
        state.Place(6, 1, 3, b);

        Assert.Equal(result, state.Drop(6, 5, Steps));
    }

    /// <summary>
    /// Uses steps other than the standard ones to show that Drop prices with the steps it is
    /// handed. Two damage cubes at stored level 3 become stored level 4, priced as level 5, which
    /// these steps make 5; the standard steps give only 3.5 even at stored level 5.
    /// </summary>
    [Fact]
    public void A_merge_prices_the_new_level_with_the_stored_steps()
    {
        var steps = new CubeSteps(0.02f, 1f, 10f);
        var state = new GridState();
        state.Place(5, 2, 3, steps.ValueOf(2, 4));
        state.Place(6, 2, 3, steps.ValueOf(2, 4));

        state.Drop(6, 5, steps);

        Assert.Equal(5f, state.CubeValue[6]);
        Assert.Equal(0f, state.CubeValue[5]);
    }

    /// <summary>
    /// Here the cell left comes before the cell entered, the reverse of Drops. Unlike a merge, a
    /// move resets the level of the cell it leaves, so 5 to 13 expects (5, 0, 0). Refused rows also
    /// list the target with zeros, to show that it stayed free.
    /// </summary>
    public static TheoryData<string, (int, int, int)[], int, int, bool, (int, int, int)[]> Moves => new()
    {
        { "a range cube is refused by the free damage slot", [(5, 3, 2)], 5, 1, false, [(5, 3, 2), (1, 0, 0)] },
        { "a range cube moves onto the free range slot", [(5, 3, 2)], 5, 2, true, [(5, 0, 0), (2, 3, 2)] },
        { "a cube moves onto a free ordinary cell and the cell it leaves forgets its level", [(5, 2, 6)], 5, 13, true, [(5, 0, 0), (13, 2, 6)] },
        { "a slot cube moves out onto a free ordinary cell", [(0, 1, 9)], 0, 15, true, [(0, 0, 0), (15, 1, 9)] },
        { "a rainbow cube is refused by the fire-rate slot", [(5, 4, 0)], 5, 0, false, [(5, 4, 0), (0, 0, 0)] },
        { "a rainbow cube is refused by the damage slot", [(5, 4, 0)], 5, 1, false, [(5, 4, 0), (1, 0, 0)] },
        { "a rainbow cube is refused by the range slot", [(5, 4, 0)], 5, 2, false, [(5, 4, 0), (2, 0, 0)] },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_drop_on_a_free_cell_moves_the_cube_where_the_cell_accepts_it(string because, (int, int, int)[] cubes, int from, int to, bool accepted, (int, int, int)[] expected)
    {
        var state = With(cubes);

        // Accepts only answers whether a cell takes a type and changes nothing; Move is called
        // after a yes. A range cube gets a no from slot 1 and a yes from slot 2.
        Assert.Equal(accepted, GridState.Accepts(to, state.CubeType[from]));
        if (accepted)
        {
            state.Move(from, to);
        }

        AssertCells(state, expected, because);
    }

    /// <summary>
    /// Slots count when looking for another cube of the kind: the cube in cell 5 may go because
    /// slot 0 holds a second fire-rate cube. The rainbow row has two rainbows, so its refusal
    /// cannot come from the last-of-its-kind rule.
    /// </summary>
    public static TheoryData<string, (int, int, int)[], int, bool, (int, int, int)[]> Deletes => new()
    {
        { "the only fire-rate cube on the grid is not deleted", [(5, 1, 3), (6, 2, 0)], 5, false, [(5, 1, 3)] },
        { "a fire-rate cube with another one in a slot is deleted, keeping its level entry", [(5, 1, 3), (0, 1, 0)], 5, true, [(5, 0, 3), (0, 1, 0)] },
        { "the only damage cube is kept even in a slot", [(1, 2, 4), (7, 1, 0), (8, 1, 0)], 1, false, [(1, 2, 4)] },
        { "a rainbow cube is never deleted", [(5, 4, 0), (6, 4, 0)], 5, false, [(5, 4, 0), (6, 4, 0)] },
    };

    [Theory]
    [MemberData(nameof(Deletes))]
    public void The_delete_zone_takes_any_cube_but_a_rainbow_and_the_last_of_its_kind(string because, (int, int, int)[] cubes, int cell, bool deleted, (int, int, int)[] expected)
    {
        var state = With(cubes);

        Assert.Equal(deleted, state.CanDelete(cell));
        if (deleted)
        {
            // Clear empties the cell but leaves its level entry, which is why the deleted cube's
            // row expects (5, 0, 3).
            state.Clear(cell);
        }

        AssertCells(state, expected, because);
    }

    /// <summary>
    /// Each row holds occupancy, types, values and levels as read from storage, with null for a
    /// lost array, and then the cells expected after the restore.
    /// </summary>
    public static TheoryData<string, bool[]?, int[]?, float[]?, int[]?, (int Cell, bool Occupied, int Type, float Value, int Level)[]> Stored
    {
        get
        {
            // The rainbow in cell 9 is stored with level 7 and no value, and is expected back at
            // level 0. Cell 3 is occupied without a type and stays so, unlike cell 7 in a later
            // row, which is emptied for the same mismatch.
            var types = Cells(0, (5, 1), (6, 2), (9, 4));
            var levels = Cells(0, (5, 3), (6, 5), (9, 7));
            var values = Cells(0f, (5, 0.361f), (6, 3.5f));
            var grid = Cells(false, (3, true), (5, true), (6, true), (9, true));
            // A cube survives only if its cell is occupied and its type is known; otherwise type,
            // value and occupancy are cleared and the level stays. An occupancy array that is null
            // or too short is rebuilt whole from the types. Levels are clamped, 44 to 29 and -2 to
            // 0, but a stored value is kept even then: 0.361 stays beside level 29. Only lost
            // values are priced afresh.
            return new()
            {
                { "a whole grid comes back as saved", grid, types, values, levels, [(5, true, 1, 0.361f, 3), (6, true, 2, 3.5f, 5), (9, true, 4, 0f, 0), (3, true, 0, 0f, 0)] },
                { "lost occupancy is read from the types", null, types, values, levels, [(5, true, 1, 0.361f, 3), (6, true, 2, 3.5f, 5), (9, true, 4, 0f, 0), (7, false, 0, 0f, 0)] },
                { "a short occupancy file is read from the types too", [true, true], types, values, levels, [(5, true, 1, 0.361f, 3), (9, true, 4, 0f, 0)] },
                { "lost values are priced from the levels", grid, types, null, levels, [(5, true, 1, 0.4f - (0.013f * 3), 3), (6, true, 2, 3.5f, 5), (9, true, 4, 0f, 0)] },
                { "lost types leave every cell empty", grid, null, values, levels, [(5, false, 0, 0f, 3), (6, false, 0, 0f, 5), (9, false, 0, 0f, 7)] },
                { "an occupied cell without a type is empty", Cells(false, (7, true)), types, values, levels, [(7, false, 0, 0f, 0), (5, false, 0, 0f, 3)] },
                { "an unknown type is no cube", grid, Cells(0, (5, 7), (6, 2)), values, levels, [(5, false, 0, 0f, 3), (6, true, 2, 3.5f, 5)] },
                { "levels out of range are brought into range", grid, types, values, Cells(0, (5, 44), (6, -2)), [(5, true, 1, 0.361f, 29), (6, true, 2, 3.5f, 0)] },
                { "a long level file keeps its first entries", grid, types, values, [.. levels, 9, 9], [(5, true, 1, 0.361f, 3), (6, true, 2, 3.5f, 5)] },
            };
        }
    }

    [Theory]
    [MemberData(nameof(Stored))]
    public void A_later_start_restores_a_grid_the_rules_can_work_on(string because, bool[]? grid, int[]? types, float[]? values, int[]? levels, (int Cell, bool Occupied, int Type, float Value, int Level)[] expected)
    {
        // The restore takes whole arrays as they are: each case gets its own.
        var state = GridState.FromStored(grid?.ToArray(), types?.ToArray(), values?.ToArray(), levels?.ToArray(), usedCells: 16, Steps);

        // The four arrays share one index, so each must come back at full length, whether its
        // stored form was missing, short or too long.
        Assert.Equal([18, 18, 18, 18], new[] { state.GridData.Length, state.CubeType.Length, state.CubeValue.Length, state.cubeLvl.Length });
        foreach (var (cell, occupied, type, value, level) in expected)
        {
            Assert.True(occupied == state.GridData[cell], $"{because}: cell {cell} occupied {state.GridData[cell]}");
            Assert.True(type == state.CubeType[cell], $"{because}: cell {cell} type {state.CubeType[cell]}");
            Assert.True(level == state.cubeLvl[cell], $"{because}: cell {cell} level {state.cubeLvl[cell]}");
            Assert.Equal(value, state.CubeValue[cell], 5);
        }

        // Beyond the cells a row lists, occupancy and type must agree in every used cell. The
        // blocked cell is left out because it is occupied without holding a cube.
        for (var cell = 0; cell < 16; cell++)
        {
            if (cell != GridState.BlockedCell)
            {
                Assert.Equal(state.GridData[cell], state.CubeType[cell] != 0);
            }
        }
    }

    /// <summary>
    /// With 16 used cells, index 16 lies outside the grid. Its type 9 and level 40 would be cleared
    /// or clamped inside, yet they must come back untouched.
    /// </summary>
    [Fact]
    public void Cells_beyond_the_grid_are_left_as_stored()
    {
        var state = GridState.FromStored(Cells(false, (16, true)), Cells(0, (16, 9)), null, Cells(0, (16, 40)), usedCells: 16, Steps);

        Assert.True(state.GridData[16]);
        Assert.Equal(9, state.CubeType[16]);
        Assert.Equal(40, state.cubeLvl[16]);
    }

    [Fact]
    public void A_damaged_array_read_back_during_play_leaves_the_held_one_in_place()
    {
        var state = With((5, 1, 3), (6, 1, 3));
        using var log = new LogBuffer();

        // Only the types array is damaged, with 2 entries; the other three are the grid's own. The
        // reload must keep the types it already holds and warn by name, and the merge at the end
        // shows that the arrays still fit together.
        state.Reload(state.GridData, [1, 2], state.CubeValue, state.cubeLvl, usedCells: 16);

        Assert.Equal(1, state.CubeType[5]);
        Assert.Equal(1, state.CubeType[6]);
        Assert.Contains(log.Warnings, w => w.Contains("'CubeType' holds 2 entries", StringComparison.Ordinal));
        Assert.Equal(GridState.DropResult.Merged, state.Drop(6, 5, Steps));
    }

    /// <summary>
    /// Clearing cell 5 in the copy writes to the copy's arrays, so the cube would vanish from the
    /// first grid as well if they were shared.
    /// </summary>
    [Fact]
    public void A_copy_shares_no_array()
    {
        var state = With((5, 1, 3));

        var copy = state.Copy();
        copy.Clear(5);

        Assert.True(state.GridData[5]);
        Assert.Equal(1, state.CubeType[5]);
    }

    /// <summary>
    /// Builds a stored array of full length with the given entries set; if a cell is given twice,
    /// the later value wins.
    /// </summary>
    private static T[] Cells<T>(T empty, params (int Cell, T Value)[] set)
    {
        var cells = Enumerable.Repeat(empty, GridState.CellCount).ToArray();
        foreach (var (cell, value) in set)
        {
            cells[cell] = value;
        }

        return cells;
    }
}
