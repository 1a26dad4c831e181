using Convoy.Engine;
using Convoy.Engine.Physics;

namespace Convoy.Game;

/// <summary>
/// Everything the game makes ahead so that play allocates nothing, in one place; the engine applies
/// <see cref="Plan"/> once the game scene is built. What depends on a layout is made at each layout load
/// instead: the room in the cube queue (<see cref="QueueRoomPerRun"/>), the effect copies its pieces
/// show (<see cref="LayoutEffects"/>) and the next layout itself, built ahead over the garage frames.
/// </summary>
public static class GameCapacity
{
    /// <summary>Pooled routine records: the guns' firing and the finish area's chest, prize and boss run together at most a dozen at a time.</summary>
    public const int Routines = 16;

    /// <summary>Delayed-call records: a burst of pickups and knock-backs stays well below this.</summary>
    public const int DelayedCalls = 32;

    /// <summary>The save files (<see cref="SaveIds"/>) and the largest a save in play writes (a long cube queue).</summary>
    public const int SaveFiles = 7;

    public const int SaveRoom = 1024;

    /// <summary>The largest preference file the background writer is readied for: twice today's.</summary>
    public const int PrefsRoom = 4096;

    /// <summary>Recoils and shakes on at once in a heavy volley (every gun of three cars, turrets too).</summary>
    public const int Recoils = 64;

    /// <summary>Pooled tweens a burst of pickups has on at once besides the recoils: the counter's punch, the sprites' rise, the blocks' turns.</summary>
    public const int PickupTweens = 24;

    /// <summary>Room in the pooled path buffers for the widest pooled punch or shake of play (the counter's punch).</summary>
    public const int Vibrato = 10;

    /// <summary>Hit effects of one bullet pool on show at once in a heavy volley (blood a third of it).</summary>
    public const int HitEffects = 96;

    /// <summary>Room made in the cube queue at each level load: a run's pickups, its chest and the double reward.</summary>
    public const int QueueRoomPerRun = 128;

    /// <summary>
    /// The game scene's plan, read from the built scene: every pooled bullet may be out at once, so physics
    /// has room for their colliders and contacts, and their hit effects are parked before the first shot.
    /// </summary>
    public static CapacityPlan Plan()
    {
        var contacts = 0;
        var effects = new List<EffectCopies>();
        if (ObjectPooler.instance is { } pooler)
        {
            foreach (var pool in pooler.pools)
            {
                if (pool.prefab is not { } prefab)
                {
                    continue;
                }

                contacts += pool.size * prefab.GetComponentsInChildren<Collider>(includeInactive: true).Count;
                if (prefab.GetComponent<Bullet>() is not { } bullet)
                {
                    continue;
                }

                var count = Math.Min(pool.size, HitEffects);
                AddEffect(effects, bullet.BulletParticle, count);
                AddEffect(effects, bullet.GateParticle, count);
                AddEffect(effects, bullet.BloodParticle, count / 3);
            }
        }

        return new CapacityPlan
        {
            Routines = Routines,
            DelayedCalls = DelayedCalls,
            DelayedCallMethods =
            [
                new CallName(typeof(LevelManager), nameof(LevelManager.DriveForwardAgain)),
                new CallName(typeof(CarManager), nameof(CarManager.doubleCar)),
                new CallName(typeof(Barrel), nameof(Barrel.ClearSurrounding)),
                new CallName(typeof(BoxFractured), nameof(BoxFractured.HideParts)),
                new CallName(typeof(BrickWall), nameof(BrickWall.HideParts)),
                new CallName(typeof(CollectableBlock), nameof(CollectableBlock.BoxCOllected)),
                new CallName(typeof(CollectableBlock), nameof(CollectableBlock.BoxCollectedPar)),
                new CallName(typeof(Scenes.TimedHide), nameof(Scenes.TimedHide.Hide)),
            ],
            Writes = [new WriteRoom(1, PrefsRoom), new WriteRoom(SaveFiles, SaveRoom)],
            PlayedTweens = Recoils + PickupTweens,
            TweenVibrato = Vibrato,
            PlayedTurns = PickupTweens,
            Contacts = contacts,
            Effects = effects,

            // The car entering the finish area looks for the boss car.
            KeptTypes = [CapacityPlan.Keep<BossCar>()],
        };
    }

    private static void AddEffect(List<EffectCopies> effects, GameObject? template, int count)
    {
        if (template is not null)
        {
            effects.Add(new EffectCopies(template, count));
        }
    }
}
