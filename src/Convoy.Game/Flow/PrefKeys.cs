/*
 * Gives one shared spelling to the preference entries that the screens, the tutorial and the range
 * check look up, so a reader and a writer of a value meet on the same entry. StoredRanges clamps
 * many of the ints before controllers read them.
 */
namespace Convoy.Game;

/// <summary>
/// The game's preference keys. The values are the literals that existing installs already hold, odd
/// spellings included, so they must not be corrected.
/// </summary>
public static class PrefKeys
{
    // Ints.
    public const string FirstTimePlay = "FirstTimePlay";
    /// <summary>
    /// Counts from 1; the tutorial listens for presses only while this is 1.
    /// </summary>
    public const string Stage = "Stage";
    public const string Level = "Level";
    /// <summary>
    /// Counts from 0, but labels add one: a stored 0 shows as car level 1.
    /// </summary>
    public const string CarIndex = "CarIndex";
    public const string PreviousCar = "previousCar";
    public const string PreviousGun = "previousGun";
    public const string LastChildIndex = "lastChildIndex";
    public const string EnviroNum = "EnviroNum";
    public const string HighScorePosIndex = "HighScorePosIndex";
    public const string RainbowTemp = "RainbowTemp";
    /// <summary>
    /// The rainbow stock; a change shows only once UpdateRainbowText reads it again.
    /// </summary>
    public const string RainBowCube = "RainBowCube";
    /// <summary>
    /// Runs from 0 to 2: HomeScreenEnabler acts on 1 and stores 2, so the rainbow hint is not
    /// triggered again.
    /// </summary>
    public const string RainCollectedFistTime = "RainCollectedFistTime";
    public const string FirstInterstial = "FirstInterstial";
    public const string Sound = "Sound";
    public const string Vibrate = "Vibrate";
    public const string Cash = "Cash";
    public const string Is1ChestOpen = "is1ChestOpen";
    public const string Is2ChestOpen = "is2ChestOpen";

    // Floats.
    public const string DefaultFireRate = "defaultFireRate";
    public const string MinFireRate = "minFireRate";
    public const string DefaultDamage = "defaultDamage";
    public const string MinDamage = "minDamage";
    public const string DefaultFireRange = "defaultFireRange";
    public const string MinFireRange = "minFireRange";
}
