using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Physics;
using Convoy.Engine.Tweening;

namespace Convoy.Game;

/// <summary>
/// A turret on the track: every bullet of the player's guns that hits it makes each of its barrels fire
/// one bullet back, with the car's damage and range. Anything that enters it makes it shake.
/// </summary>
public sealed class BulletShooter : Behaviour
{
    public CarManager? CarManager;
    public string[] splitArray = [];
    public string name1 = "";

    protected override void Start() => CarManager = CarManager.instance;

    protected override void OnTriggerEnter(Collider other)
    {
        name1 = ObstacleRules.FirstPiece(other.Tag, out splitArray);

        // Turret bullets ("Sphere") never fire a turret, so turrets cannot set each other off.
        if (Bullet.IsPlayerBulletTag(other.Tag) && (CarManager ?? CarManager.instance) is { } car)
        {
            foreach (var barrel in GetComponentsInChildren<BulletShooterGun>())
            {
                barrel.StartRoutine(barrel.Shoot(0f, car.fireRates, car.damages, car.fireRanges));
            }
        }

        if (Transform.ChildCount > 0)
        {
            var body = Transform.GetChild(0);
            Tween.Sequence()
                .Append(body.DoLocalMove(Vector3.Zero, 0f))
                .Append(body.DoShakePosition(0.1f, new Vector3(0f, 0f, 0.1f), 5, 2f, fadeOut: true));
        }
    }
}
