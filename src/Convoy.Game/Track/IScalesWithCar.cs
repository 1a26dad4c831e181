namespace Convoy.Game;

/// <summary>The car's three fire statistics: seconds between volleys, damage per bullet and range (bullet speed).</summary>
public readonly record struct FireStatistics(float FireRate, float Damage, float FireRange);

/// <summary>
/// A track object whose health or power follows the car's fire statistics, handed over once when a run
/// starts (<see cref="GameManager.loadValuesforLevl"/>).
/// </summary>
public interface IScalesWithCar
{
    /// <summary>Takes the statistics of <paramref name="car"/>; the finish area's boxes measure by <paramref name="standardCar"/>, a standard car of the stored car level.</summary>
    void ScaleWithCar(FireStatistics car, FireStatistics standardCar);
}
