namespace Convoy.Game;

/// <summary>A fire stat gate for range: the power is a change in tenths of a percent, kept from 25 up; above 83 it jumps to 85.</summary>
public sealed class FireRangeUpDown : FireStatGate
{
    protected override void ApplyTo(Gun gun)
    {
        gun.FireRange += gun.FireRange * GatePower / 1000f;
        if (gun.FireRange < 25f)
        {
            gun.FireRange = 25f;
        }
        else if (gun.FireRange > 83f)
        {
            gun.FireRange = 85f;
        }
    }
}
