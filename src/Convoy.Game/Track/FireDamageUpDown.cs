namespace Convoy.Game;

/// <summary>A fire stat gate for damage: each point of power above 1 adds a hundredth, between 1 and 16.</summary>
public sealed class FireDamageUpDown : FireStatGate
{
    protected override void ApplyTo(Gun gun)
    {
        gun.Damage += (GatePower - 1f) / 100f;
        if (gun.Damage <= 1f)
        {
            gun.Damage = 1f;
        }
        else if (gun.Damage > 15.5f)
        {
            gun.Damage = 16f;
        }
    }
}
