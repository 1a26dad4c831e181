namespace Convoy.Game;

/// <summary>A fire stat gate for the fire interval: a positive power shortens it by tenths of a percent, between 0.023 and 0.4 s.</summary>
public sealed class FireRateUpDown : FireStatGate
{
    protected override void ApplyTo(Gun gun)
    {
        gun.FireRate -= gun.FireRate * GatePower / 1000f;
        if (gun.FireRate > 0.4f)
        {
            gun.FireRate = 0.4f;
        }
        else if (gun.FireRate <= 0.023f)
        {
            gun.FireRate = 0.023f;
        }
    }
}
