/*
 * Checks the drag command of the input scripts with the garage's own rules,
 * GameBootstrap.ScriptDrags. Wrong cells are refused while the script is parsed, before any game
 * runs; an empty starting cell shows only when a ScriptDriver runs the line against a live game.
 */
using Convoy.Engine.Input;
using Convoy.Game.Tests.Support;

namespace Convoy.Game.Tests.Grid;

public class ScriptDragTests
{
    [Theory]
    [InlineData("drag 3", "drag needs two cells: drag CELL CELL or drag CELL delete")]
    [InlineData("drag 16 4", "drag needs a cell number from 0 to 15 first, not \"16\"")]
    [InlineData("drag 3 bin", "drag needs a cell number from 0 to 15 or \"delete\" second, not \"bin\"")]
    public void A_script_names_the_garage_s_sixteen_cells_and_the_delete_zone(string line, string problem)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(line, "t", GameBootstrap.ScriptDrags));
        Assert.Contains(problem, e.Message);

        // The zone's name is accepted in any case and kept in lower case, and 0 and 15 are both
        // valid ends of the range.
        Assert.Equal(["15 delete", "0 15"], InputScript.Parse("drag 15 DELETE\ndrag 0 15", "t", GameBootstrap.ScriptDrags).Select(c => $"{c.Name} {c.Target}"));
    }

    [Fact]
    public void A_drag_from_an_empty_cell_says_how_to_fill_one()
    {
        using var game = new GameFixture();
        game.SeedGrid([(6, 1, 0)]);
        game.Start();

        var empty = new ScriptDriver(game.Host, InputScript.Parse("drag 5 delete", "t", GameBootstrap.ScriptDrags)).WithDrags(game.World).Run();
        // The run does not throw for this; it ends with exit code 3 and a message.
        Assert.Equal(3, empty.ExitCode);
        Assert.EndsWith("cell 5 is empty, and a drag must start on a cube (tap Add puts the next cube of the queue on a free cell)", empty.Message);
    }
}
