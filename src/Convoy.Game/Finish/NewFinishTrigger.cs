using Convoy.Engine;
using Convoy.Engine.Physics;

namespace Convoy.Game;

/// <summary>Where the finish area begins: the car entering it wakes the boss car, which drives off ahead and fires back.</summary>
public sealed class NewFinishTrigger : Behaviour
{
    public BossCar? boss;
    public Gun? gun;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != "Player")
        {
            return;
        }

        boss = GameObject.FindObjectOfType<BossCar>();

        // A second pass through the trigger would start a second firing routine on the same gun.
        if (boss is null || boss.isBossCarActive)
        {
            return;
        }

        boss.ActiveBossCar();
        boss.isBossCarActive = true;
        gun = boss.GetComponentInChildren<Gun>();
        if (gun is not null)
        {
            gun.isShooting = true;
            gun.StartShooting(gun, 0f, 0.2f, 1f, 25f, true);
        }
    }
}
