using System.Collections;
using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Physics;
using Convoy.Engine.Routines;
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

    protected override void Start()
    {
        CarManager = CarManager.instance;

        // A copy's lists come without their template's room: it is made here, before the first hit.
        barrels.EnsureCapacity(BarrelRoom);
        shots.EnsureCapacity(ShotRoom);
        firingNow.EnsureCapacity(ShotRoom);

        // Ready before the first hit, which then makes nothing.
        hitsWaiting = new WaitUntil(() => shots.Count > 0);
        firing = StartRoutine(Fire());
    }

    protected override void OnTriggerEnter(Collider other)
    {
        name1 = ObstacleRules.FirstPiece(other.Tag, out splitArray);

        // Turret bullets ("Sphere") never fire a turret, so turrets cannot set each other off.
        if (Bullet.IsPlayerBulletTag(other.Tag) && (CarManager ?? CarManager.instance) is { } car)
        {
            // Each barrel fires in the next frame, in the order of the hits.
            barrels.Clear();
            CollectBarrels(Transform);
            foreach (var barrel in barrels)
            {
                shots.Add((barrel, car.damages, car.fireRanges));
            }

            if (firing is not { IsDone: false })
            {
                hitsWaiting ??= new WaitUntil(() => shots.Count > 0);
                firing = StartRoutine(Fire());
            }
        }

        if (Transform.ChildCount > 0)
        {
            // A shake every hit: pooled tweens, so a turret under fire makes no garbage.
            var body = Transform.GetChild(0);
            body.PlayLocalMove(Vector3.Zero, 0f);
            body.PlayShakePosition(0.1f, new Vector3(0f, 0f, 0.1f), 5, 2f, fadeOut: true);
        }
    }

    private const int BarrelRoom = 8;
    private const int ShotRoom = 32;

    private readonly List<BulletShooterGun> barrels = new(BarrelRoom);
    private readonly List<(BulletShooterGun Barrel, float Damage, float Range)> shots = new(ShotRoom);
    private readonly List<(BulletShooterGun Barrel, float Damage, float Range)> firingNow = new(ShotRoom);
    private WaitUntil? hitsWaiting;
    private Routine? firing;

    /// <summary>Fires the shots the hits queued, each in the frame after its hit; one routine for the turret's life in the scene.</summary>
    private IEnumerator Fire()
    {
        while (true)
        {
            yield return hitsWaiting;
            firingNow.Clear();
            firingNow.AddRange(shots);
            shots.Clear();
            foreach (var (barrel, damage, range) in firingNow)
            {
                // A barrel switched off since the hit lost its shot with it.
                if (barrel.GameObject.ActiveInHierarchy && !barrel.IsDestroyed)
                {
                    barrel.FireOnce(damage, range);
                }
            }
        }
    }

    protected override void OnDisable()
    {
        // Routines end with the object; shots still waiting go with them.
        if (!GameObject.ActiveInHierarchy)
        {
            shots.Clear();
        }
    }

    // As GetComponentsInChildren: the barrels in hierarchy order, below children switched on, into a kept list.
    private void CollectBarrels(Transform node)
    {
        // By index: a foreach over the read-only list would box its enumerator on every hit.
        var components = node.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is BulletShooterGun { IsDestroyed: false } barrel)
            {
                barrels.Add(barrel);
            }
        }

        for (var i = 0; i < node.ChildCount; i++)
        {
            if (node.GetChild(i) is { GameObject.ActiveSelf: true } child)
            {
                CollectBarrels(child);
            }
        }
    }
}
