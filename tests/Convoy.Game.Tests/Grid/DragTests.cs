/*
 * Works the pointer by hand over a started game and checks the held cube's position, what it
 * touches, and the stored grid after release. Press picks up the cube in a numbered cell, MoveTo
 * carries it, and Release ends the drag, with Frames run wherever an animation needs time to
 * finish. While held, the cube keeps the cube and plate it touches in targetCube and targetPlate.
 * Release acts on those: a matching cube is merged with before a free plate is considered, and
 * with neither the cube goes home.
 */
using System.Numerics;
using Convoy.Game.Tests.Support;

namespace Convoy.Game.Tests.Grid;

/// <summary>The drag as a finger plays it: lift, rings, following the finger, and a release that acts on what the cube touches then.</summary>
public class DragTests
{
    [Fact]
    public void A_held_cube_is_lifted_grows_and_follows_the_finger_then_settles_where_it_lands()
    {
        using var game = new GameFixture();
        game.SeedGrid([(5, 1, 3)]);
        game.Start();
        var cube = game.CubeIn(5)!;

        game.Press("5");
        // Eight frames let the lift and growth finish, so the checks below see the final pose and
        // not a point on the way.
        game.Frames(8);
        Assert.Equal(CubeDragHandler.HeldHeight, cube.Transform.LocalPosition.Y, 4);
        Assert.Equal(CubeDragHandler.HeldLift, cube.Transform.LocalPosition.Z, 4);
        Assert.Equal(1f, cube.Transform.LocalScale.X, 3);

        // Indexed by row and column with four cells to a row: 3 * 4 + 1 = cell 13.
        var target = game.Grid.gridBlocks[3, 1].Transform.Position;
        game.MoveTo(game.PointOf("13"));
        Assert.Equal(target.X, cube.Transform.Position.X, 0.02f);
        // The held cube rides HeldLift further along Z than the plate under the finger.
        Assert.Equal(target.Z + CubeDragHandler.HeldLift, cube.Transform.Position.Z, 0.02f);
        Assert.Equal(CubeDragHandler.HeldHeight, cube.Transform.Position.Y, 3);

        game.Release();
        game.Frames(8);
        Assert.Equal(13, cube.index);
        Assert.Equal(CubeDragHandler.RestingHeight, cube.Transform.LocalPosition.Y, 4);
        Assert.Equal(CubeDragHandler.RestingScale, cube.Transform.LocalScale.X, 3);
        // X and Z must match the cell exactly once settled. Y is left out because the cube rests
        // at an offset from its block.
        Assert.Equal(new Vector2(target.X, target.Z), new Vector2(cube.Transform.Position.X, cube.Transform.Position.Z));
    }

    /// <summary>
    /// Cubes match when kind and level are equal, and a rainbow matches any other cube. Picking 5
    /// rings 6 but not 7, which is a level higher; picking 8 rings only the rainbows, since 9 is a
    /// level lower.
    /// </summary>
    [Theory]
    [InlineData(5, new[] { 6, 10, 11 })]
    [InlineData(10, new[] { 5, 6, 7, 8, 9, 11 })]
    [InlineData(8, new[] { 10, 11 })]
    public void Picking_up_a_cube_rings_every_cube_it_could_merge_with(int picked, int[] ringed)
    {
        using var game = new GameFixture();

        // Fire rate level 2 in 5 and 6, level 3 in 7, damage level 2 in 8 and 9, rainbows in 10 and 11.
        game.SeedGrid([(5, 1, 2), (6, 1, 2), (7, 1, 3), (8, 2, 2), (9, 2, 1), (10, 4, 0), (11, 4, 0)]);
        game.Start();
        // Range takes a start and a count, so this covers cells 5 to 11, all of them filled by the
        // seed. It reads the rings afresh on each call.
        int[] Rung() => [.. Enumerable.Range(5, 7).Where(cell => game.CubeIn(cell)!.Ring!.ActiveSelf)];

        game.Press(picked.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(ringed, Rung());

        game.Release();
        Assert.Empty(Rung());
    }

    [Fact]
    public void Releasing_over_a_cube_and_a_free_plate_at_once_merges_and_ignores_the_plate()
    {
        using var game = new GameFixture();
        game.SeedGrid([(5, 2, 1), (9, 2, 1)]);
        game.Start();

        // Halfway between cell 9 (a cube) and the free cell 13 the held cube touches both.
        game.Press("5");
        var cube = game.CubeIn(5)!;
        game.MoveTo(Vector2.Lerp(game.PointOf("9"), game.PointOf("13"), 0.45f));
        // Both contacts are confirmed before the release; without the plate contact the test would
        // show nothing about which target wins.
        Assert.NotNull(cube.targetCube);
        Assert.NotNull(cube.targetPlate);
        game.Release();

        // Two level 1 cubes become one of level 2 in cell 9, and cells 13 and 5 stay empty.
        Assert.Equal(2, game.StoredLevels[9]);
        Assert.Equal(0, game.StoredTypes[13]);
        Assert.Equal(0, game.StoredTypes[5]);
    }

    [Fact]
    public void A_cube_dropped_on_nothing_goes_back_to_its_cell()
    {
        using var game = new GameFixture();
        game.SeedGrid([(5, 3, 4)]);
        game.Start();
        var cube = game.CubeIn(5)!;
        var home = cube.Transform.Parent!.Position;

        // Below the grid there is only floor.
        game.Press("5");
        // The point is projected at the held height, the height at which the cube travels.
        game.MoveTo(game.ScreenOf(new Vector3(-2.2f, CubeDragHandler.HeldHeight, -11.6f)));
        Assert.Null(cube.targetPlate);
        game.Release();
        game.Frames(5);

        Assert.Equal(home.X, cube.Transform.Position.X, 3);
        Assert.Equal(home.Z, cube.Transform.Position.Z, 3);
        Assert.Equal(5, cube.index);
        Assert.Empty(game.Played);
    }

    [Fact]
    public void Leaving_a_cube_clears_the_target()
    {
        using var game = new GameFixture();
        game.SeedGrid([(5, 1, 1), (9, 1, 1)]);
        game.Start();
        var cube = game.CubeIn(5)!;

        game.Press("5");
        game.MoveTo(game.PointOf("9"));
        Assert.Same(game.CubeIn(9)!.GameObject, cube.targetCube);
        // The two cubes match, so a target left over from cell 9 would turn this release into a
        // merge. Both cells being filled at the end proves a move.
        game.MoveTo(game.PointOf("13"));
        Assert.Null(cube.targetCube);
        game.Release();

        Assert.Equal(1, game.StoredTypes[13]);
        Assert.Equal(1, game.StoredTypes[9]);
    }

    [Fact]
    public void A_cube_that_absorbed_another_still_moves_when_dragged_to_a_free_cell()
    {
        // The absorbed cube vanished while touching it, so no contact exit ever told the survivor.
        using var game = new GameFixture();
        game.SeedGrid([(5, 2, 1), (6, 2, 1)]);
        game.Start();

        // The first drag leaves a level 2 cube in cell 6. If it still held the vanished cube as
        // its target, that would come before the free plate and the second drag would not move it.
        game.Play("drag 5 6", "drag 6 13");

        Assert.Equal(2, game.StoredTypes[13]);
        Assert.Equal(2, game.StoredLevels[13]);
        Assert.Equal(0, game.StoredTypes[6]);
        Assert.Empty(game.Log.Errors);
    }
}
