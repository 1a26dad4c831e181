using System.Globalization;
using Convoy.Contracts;

namespace Convoy.Game;

/// <summary>
/// The game's words in the player's language, through whatever localiser the kit registered. A text key
/// is the English text itself, so a game without the kit reads as it always did.
/// </summary>
public static class GameTexts
{
    public const string LevelWord = "Lvl";
    public const string CarLevelWords = "Car Lvl";
    public const string MaxWord = "Max";

    public static ILocaliser? Localiser => KitLink.Localiser;

    public static string Get(string key) => Localiser?.GetString(key) ?? key;

    /// <summary>The garage's level label, as every writer of it makes it: "Lvl 3".</summary>
    public static string Level(int level) => Get(LevelWord) + " " + level.ToString(CultureInfo.InvariantCulture);

    public static string CarLevel(int carLevel) => Get(CarLevelWords) + " " + carLevel.ToString(CultureInfo.InvariantCulture);

    /// <summary>Whether a text has a letter to translate (counts and signs are kept as they are).</summary>
    public static bool HasWords(string text)
    {
        foreach (var c in text)
        {
            if (char.IsLetter(c))
            {
                return true;
            }
        }

        return false;
    }
}
