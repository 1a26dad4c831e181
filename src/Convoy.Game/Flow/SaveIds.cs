namespace Convoy.Game;

/// <summary>The game's save-file identifiers, which are also the file names in the data folder.</summary>
public static class SaveIds
{
    /// <summary>18 booleans: whether each grid cell is occupied.</summary>
    public const string GridData = "GridData";

    /// <summary>18 ints: cube type code per cell.</summary>
    public const string CubeType = "CubeType";

    /// <summary>18 floats: statistic value per cell.</summary>
    public const string CubeValue = "CubeValue";

    /// <summary>18 ints: cube level per cell.</summary>
    public const string CubeLvl = "cubeLvl";

    /// <summary>Ints: types of the cubes waiting to be placed, front first.</summary>
    public const string GenCubeType = "genCubeType";

    /// <summary>Ints, as long as <see cref="GenCubeType"/>: their 1-based levels.</summary>
    public const string GenCubeLevel = "genCubeLevel";

    /// <summary>One int: the waiting-cube count when a block was last collected.</summary>
    public const string CubeAvailable = "CubeAvailable";
}
