/*
 * Plays drags in a running game and compares three things afterwards: the saved grid files, the
 * cubes in the scene and the sounds played. GameFixture carries each test: the grid is seeded
 * before Start, Play runs a scripted drag, and Frames or RunSeconds gives delayed effects time to
 * finish. The rows of Outcomes cover how a drop ends, while the other tests follow a merged cube's
 * face and value, the delete effect, and a merge that has to survive a restart.
 */
using Convoy.Game.Tests.Support;

namespace Convoy.Game.Tests.Grid;

/// <summary>
/// Drops resolved by the grid, played through scripted drags and read back from the saved files: one
/// case per way a drop ends in the scene. The rules on the arrays alone are in <see cref="GridStateTests"/>.
/// </summary>
public class MergeRulesTests
{
    private const string GunChange = "Sounds/GunChange";
    private const string Block = "Sounds/Block";
    private const string Delete = "Sounds/Delete";

    /// <summary>
    /// A drag names the dragged cell first and the target second, the reverse of GridState.Drop.
    /// For merges the target decides the sound: GunChange in a slot, Block elsewhere, even if the
    /// cube came out of a slot. A swap with a slot plays GunChange in either direction. A move
    /// sounds only when it ends in a slot, and the delete zone plays Delete even when it keeps the
    /// cube.
    /// </summary>
    public static TheoryData<string, (int, int, int)[], string, (int Cell, int Type, int Level)[], string[]> Outcomes => new()
    {
        {
            "equal fire-rate cubes merge into the target, one level up",
            [(5, 1, 3), (6, 1, 3)], "drag 5 6", [(5, 0, 3), (6, 1, 4)], [Block]
        },
        {
            "equal cubes merging in a slot cell make the slot sound",
            [(2, 3, 4), (10, 3, 4)], "drag 10 2", [(2, 3, 5), (10, 0, 4)], [GunChange]
        },
        {
            "a slot cube dropped on an equal cube leaves the slot, which keeps its level",
            [(0, 1, 2), (6, 1, 2)], "drag 0 6", [(0, 0, 2), (6, 1, 3)], [Block]
        },
        {
            "a fire-rate cube on a damage cube neither merges nor swaps",
            [(5, 1, 3), (6, 2, 3)], "drag 5 6", [(5, 1, 3), (6, 2, 3)], []
        },
        {
            "a stronger fire-rate cube dropped on the fire-rate slot swaps with it",
            [(0, 1, 2), (6, 1, 5)], "drag 6 0", [(0, 1, 5), (6, 1, 2)], [GunChange]
        },
        {
            "the fire-rate cube dragged out of its slot onto another level swaps too",
            [(0, 1, 2), (6, 1, 5)], "drag 0 6", [(0, 1, 5), (6, 1, 2)], [GunChange]
        },
        {
            "a damage cube dropped on a rainbow cube makes the rainbow's cell that damage cube, one level up",
            [(4, 4, 0), (9, 2, 6)], "drag 9 4", [(4, 2, 7), (9, 0, 6)], [Block]
        },
        {
            "a range cube is refused by the free damage slot",
            [(5, 3, 2)], "drag 5 1", [(5, 3, 2), (1, 0, 0)], []
        },
        {
            "a range cube moves onto the free range slot",
            [(5, 3, 2)], "drag 5 2", [(5, 0, 0), (2, 3, 2)], [GunChange]
        },
        {
            "a cube moves onto a free ordinary cell and the cell it leaves forgets its level",
            [(5, 2, 6)], "drag 5 13", [(5, 0, 0), (13, 2, 6)], []
        },
        {
            "the only fire-rate cube on the grid is not deleted",
            [(5, 1, 3), (6, 2, 0)], "drag 5 delete", [(5, 1, 3)], [Delete]
        },
        {
            "a fire-rate cube with another one in a slot is deleted, keeping its level entry",
            [(5, 1, 3), (0, 1, 0)], "drag 5 delete", [(5, 0, 3), (0, 1, 0)], [Delete]
        },
        {
            "a tap without moving changes nothing and says nothing",
            [(5, 1, 3), (6, 1, 3)], "drag 5 5", [(5, 1, 3), (6, 1, 3)], []
        },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void A_drop_ends_as_the_merge_rules_say(string because, (int, int, int)[] cubes, string drag, (int Cell, int Type, int Level)[] expected, string[] sounds)
    {
        using var game = new GameFixture();
        game.SeedGrid(cubes);
        game.Start();
        // Taken after Start, so that anything the start itself writes is not mistaken for a change
        // made by the drag.
        var before = Files(game);

        game.Play(drag);
        game.Frames(10);

        foreach (var (cell, type, level) in expected)
        {
            Assert.True(type == game.StoredTypes[cell], $"{because}: cell {cell} type {game.StoredTypes[cell]}, expected {type}");
            Assert.True(level == game.StoredLevels[cell], $"{because}: cell {cell} level {game.StoredLevels[cell]}, expected {level}");
            Assert.Equal(type != 0, game.StoredGrid[cell]);
            // GameFixture.ValueOf takes the stored level as it is, without the + 1 that
            // CubeSteps.ValueOf needs. Rainbow and empty cells are stored with value 0.
            Assert.Equal(type is 1 or 2 or 3 ? GameFixture.ValueOf(type, level) : 0f, game.StoredValues[cell], 5);
            var cube = game.CubeIn(cell);
            // The scene must agree with the files: a cube object stands in a cell exactly when the
            // stored type is not 0.
            Assert.Equal(type != 0, cube is not null);
            if (cube is not null)
            {
                // Every cube rests in its own cell whatever happened to it.
                Assert.Equal(cube.Transform.Parent!.Position.X, cube.Transform.Position.X, 3);
                Assert.Equal(cube.Transform.Parent!.Position.Z, cube.Transform.Position.Z, 3);
            }
        }

        Assert.Equal(sounds, game.Played);
        // Holds only for rows whose expected cells repeat the seeded ones in the same order, which
        // are the refused fire-rate on damage drop and the tap. For those the four files must be
        // unchanged to the character.
        if (expected.SequenceEqual(cubes))
        {
            Assert.Equal(before, Files(game));
        }

        Assert.Empty(game.Log.Errors);
    }

    [Fact]
    public void A_merged_cube_takes_the_next_face_and_value_and_the_other_disappears()
    {
        using var game = new GameFixture();
        game.SeedGrid([(5, 1, 3), (6, 1, 3)]);
        game.Start();
        // Fetched before the drag, because cell 5 no longer leads to this cube once it has merged.
        var dragged = game.CubeIn(5)!;

        game.Play("drag 5 6");

        var target = game.CubeIn(6)!;
        Assert.Equal("Gun/Lvl_4", target.cubeMaterial!.MainTexture!.Name);
        // Stored level 3 becomes 4, so the value falls from 0.361 to 0.4 - 0.013 * 4 = 0.348.
        Assert.Equal(0.4f - (0.013f * 4), target.value, 5);
        // The dragged cube is hidden at once but destroyed only some frames later, so both states
        // are checked.
        Assert.False(dragged.GameObject.ActiveSelf);
        game.Frames(10);
        Assert.True(dragged.GameObject.IsDestroyed);
        // Cell 5 is the block at [1, 1]; it has to be free for the next cube.
        Assert.False(game.Grid.gridBlocks[1, 1].GetComponent<GridBlock>()!.isOccupied);
    }

    [Fact]
    public void A_deleted_cube_leaves_the_delete_effect_for_three_seconds()
    {
        using var game = new GameFixture();
        // The second damage cube in cell 6 is what allows the one in cell 5 to be deleted.
        game.SeedGrid([(5, 2, 3), (6, 2, 1)]);
        game.Start();

        game.Play("drag 5 delete");

        // The effect is accepted under its plain name or with the suffix that instantiating adds.
        var effect = game.World.Find("DeleteCubeParticle(Clone)") ?? game.World.Find("DeleteCubeParticle");
        Assert.NotNull(effect);
        Assert.Null(game.CubeIn(5));
        game.Host.RunSeconds(3.1f);
        Assert.True(effect.IsDestroyed);
    }

    [Fact]
    public void A_merge_raises_the_stored_level_by_one_and_the_next_start_shows_it()
    {
        using var game = new GameFixture();
        game.SeedGrid([(7, 3, 0), (11, 3, 0)]);
        game.Start();
        // The first drag merges two level 0 range cubes into level 1 in cell 11; the second moves
        // the result into the free range slot, where it sets the car's range after the restart.
        game.Play("drag 7 11", "drag 11 2");

        Assert.Equal(1, game.StoredLevels[2]);
        game.Restart();
        Assert.Equal("Range/Lvl_1", game.CubeIn(2)!.cubeMaterial!.MainTexture!.Name);
        Assert.Equal(29f, game.Car.fireRanges);
    }

    /// <summary>
    /// Reads the four saved arrays as raw text, so that a comparison covers every cell and not just
    /// those a row lists.
    /// </summary>
    private static string[] Files(GameFixture game) =>
        [.. new[] { "GridData", "CubeType", "CubeValue", "cubeLvl" }.Select(id => File.ReadAllText(Path.Join(game.DataFolder, id)))];
}
