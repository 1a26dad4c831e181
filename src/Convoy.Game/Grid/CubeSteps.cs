namespace Convoy.Game;

/// <summary>
/// What a cube is worth per level: fire rate 0.4 − <see cref="FireRate"/> × (L − 1), damage 1 +
/// <see cref="Damage"/> × (L − 1), range 25 + <see cref="Range"/> × (L − 1), for the 1-based level L.
/// The bases are fixed; only the steps are stored.
/// </summary>
public readonly record struct CubeSteps(float FireRate, float Damage, float Range)
{
    /// <summary>The steps a new game stores.</summary>
    public static CubeSteps Standard => new(0.013f, 0.5f, 4f);

    /// <summary>The statistic a cube of <paramref name="cubeType"/> at 1-based <paramref name="cubeLevel"/> gives the car; 0 for other types.</summary>
    public float ValueOf(int cubeType, int cubeLevel) => cubeType switch
    {
        GridState.FireRateType => 0.4f - (FireRate * (cubeLevel - 1)),
        GridState.DamageType => 1f + (Damage * (cubeLevel - 1)),
        GridState.RangeType => 25f + (Range * (cubeLevel - 1)),
        _ => 0f,
    };
}
