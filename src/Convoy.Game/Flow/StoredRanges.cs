using System.Globalization;
using Convoy.Engine;
using Convoy.Engine.Storage;
using Convoy.Game.Scenes;

namespace Convoy.Game;

/// <summary>
/// The stored ints that have a range, brought into it once as the game scene is built, before any
/// controller reads them: a value from a damaged or hand-edited store would otherwise hang a run (a car
/// level with no car), replay layout 1 for ever, or overflow. Each value put right is logged once and
/// stored back, so the next start finds it in range.
/// </summary>
public static class StoredRanges
{
    /// <summary>Key, lowest and highest value. "Level" is 50 only between a finished level and the next layout load.</summary>
    public static readonly IReadOnlyList<(string Key, int Min, int Max)> Ranges =
    [
        (PrefKeys.CarIndex, 0, Ending.LastCar),
        (PrefKeys.Level, 0, GameManager.LayoutCount),
        (PrefKeys.Stage, 1, int.MaxValue),
        (PrefKeys.PreviousCar, 0, Ending.LastCar),
        (PrefKeys.PreviousGun, 0, (CarManager.MountCount * CarManager.GunsPerMount) - 1),
        (PrefKeys.LastChildIndex, 0, CarManager.MountCount - 1),
        (PrefKeys.HighScorePosIndex, 0, FinishTemplates.Rows),
        (PrefKeys.RainbowTemp, 0, int.MaxValue),
        (PrefKeys.RainBowCube, 0, int.MaxValue),
        (PrefKeys.RainCollectedFistTime, 0, 2),
        (PrefKeys.FirstInterstial, 0, 1),
        (PrefKeys.Cash, 0, int.MaxValue),
        (PrefKeys.Is1ChestOpen, 0, 1),
        (PrefKeys.Is2ChestOpen, 0, 1),
    ];

    /// <summary>
    /// The cube-value steps: wide enough for any tuning, narrow enough that every level gives a finite,
    /// positive statistic and a gun level that fits an int (a step of 0 divided the fire rate by zero).
    /// </summary>
    public static readonly IReadOnlyList<(string Key, float Min, float Max)> FloatRanges =
    [
        (PrefKeys.DefaultFireRate, 0.01f, 10f),
        (PrefKeys.MinFireRate, 0.001f, 1f),
        (PrefKeys.DefaultDamage, 0.01f, 1000f),
        (PrefKeys.MinDamage, 0f, 1000f),
        (PrefKeys.DefaultFireRange, 1f, 1000f),
        (PrefKeys.MinFireRange, 0f, 1000f),
    ];

    /// <summary>Brings every ranged key that the store holds into its range.</summary>
    public static void BringIntoRange(PreferenceStore prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        foreach (var (key, min, max) in FloatRanges)
        {
            if (!prefs.HasKey(key))
            {
                continue;
            }

            var stored = prefs.GetFloat(key);
            if (!(stored >= min && stored <= max))
            {
                var kept = float.IsNaN(stored) ? min : Math.Clamp(stored, min, max);
                Log.Warning(string.Create(CultureInfo.InvariantCulture, $"stored \"{key}\" = {stored} is outside {min} … {max}; it is now {kept}"));
                prefs.SetFloat(key, kept);
            }
        }

        foreach (var (key, min, max) in Ranges)
        {
            // A missing key reads as 0 where it is read; "Stage" is written by the first-play set-up.
            if (!prefs.HasKey(key))
            {
                continue;
            }

            var stored = prefs.GetInt(key);
            if (stored < min || stored > max)
            {
                var kept = Math.Clamp(stored, min, max);
                Log.Warning(string.Create(CultureInfo.InvariantCulture, $"stored \"{key}\" = {stored} is outside {min} … {max}; it is now {kept}"));
                prefs.SetInt(key, kept);
            }
        }
    }

    /// <summary><paramref name="value"/> + <paramref name="step"/>, stopping at the int limits instead of wrapping round.</summary>
    public static int AddSaturating(int value, int step)
    {
        var sum = (long)value + step;
        return (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
    }
}
