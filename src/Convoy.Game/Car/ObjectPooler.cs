using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Physics;
using Convoy.Engine.Tweening;

namespace Convoy.Game;

/// <summary>
/// Ready copies of bullets, made once before the first frame and handed out in turn. A queue is a ring:
/// a copy goes back to the tail as it is handed out, so with more in flight than the pool holds the
/// oldest flying one is taken again, with what is left of its lifetime.
/// </summary>
public sealed class ObjectPooler : Behaviour
{
    public List<Pool> pools = [];
    public Dictionary<string, Queue<GameObject>> poolDictionary = new(StringComparer.Ordinal);
    public bool isPool;
    private readonly Dictionary<string, GameObject> templates = new(StringComparer.Ordinal);
    private Queue<GameObject>? objectPool;

    public static ObjectPooler? instance
    {
        get => WorldSlot<ObjectPooler>.Get();
        set => WorldSlot<ObjectPooler>.Set(value);
    }

    protected override void Awake()
    {
        if (!WorldSlot<ObjectPooler>.Claim(this))
        {
            GameObject.Destroy(GameObject);
            return;
        }

        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        poolDictionary = new Dictionary<string, Queue<GameObject>>(StringComparer.Ordinal);
        foreach (var pool in pools)
        {
            objectPool = new Queue<GameObject>(pool.size);
            for (var i = 0; i < pool.size; i++)
            {
                var copy = GameObject.Instantiate(pool.prefab, Transform);
                copy.SetActive(false);
                objectPool.Enqueue(copy);
            }

            if (poolDictionary.TryAdd(pool.tag, objectPool))
            {
                templates[pool.tag] = pool.prefab;
            }
            else
            {
                Log.Error($"pool tag '{pool.tag}' is used twice; the second pool is ignored");
            }
        }

        ReserveHitEffects();
        ReserveForPlay();
        isPool = true;
    }

    /// <summary>Recoils and shakes on at once in a heavy volley (every gun of three cars, turrets too).</summary>
    internal const int ReservedRecoils = 64;

    /// <summary>Pooled tweens a burst of pickups has on at once besides the recoils: the counter's punch, the sprites' rise, the blocks' turns.</summary>
    internal const int ReservedPickupTweens = 24;

    /// <summary>Room in the pooled path buffers for the widest pooled punch or shake of play (the counter's punch).</summary>
    internal const int ReservedVibrato = 10;

    // Every pooled copy may be out at once: physics has room for their colliders and contacts, and the
    // recoil tweens of a volley are in their pool before the first shot.
    private void ReserveForPlay()
    {
        var colliders = 0;
        foreach (var pool in pools)
        {
            if (pool.prefab is { } prefab)
            {
                colliders += pool.size * prefab.GetComponentsInChildren<Collider>(includeInactive: true).Count;
            }
        }

        World.Current.Physics.Reserve(colliders);
        TransformTweens.ReservePlayed(Transform, ReservedRecoils + ReservedPickupTweens, vibrato: ReservedVibrato);
        TransformTweens.ReservePlayedTurns(Transform, ReservedPickupTweens);
    }

    /// <summary>Hit effects on show at once in a heavy volley: copies made now are not made in play.</summary>
    internal const int ReservedHitEffects = 96;

    private void ReserveHitEffects()
    {
        var effects = World.Current.Effects;
        foreach (var pool in pools)
        {
            if (pool.prefab?.GetComponent<Bullet>() is not { } bullet)
            {
                continue;
            }

            var count = Math.Min(pool.size, ReservedHitEffects);
            if (bullet.BulletParticle is { } hit)
            {
                effects.Reserve(hit, count);
            }

            if (bullet.GateParticle is { } gate)
            {
                effects.Reserve(gate, count);
            }

            if (bullet.BloodParticle is { } blood)
            {
                effects.Reserve(blood, count / 3);
            }
        }
    }

    /// <summary>The next copy of the pool <paramref name="tag"/>, placed and active; null when there is no such pool.</summary>
    public GameObject? spawnFromPool(string tag, Transform? parent, Vector3 position, Quaternion rotation)
    {
        if (!poolDictionary.TryGetValue(tag, out var queue) || queue.Count == 0)
        {
            Log.Warning(tag + " Object is Not Existed");
            return null;
        }

        var spawned = queue.Dequeue();
        if (spawned.IsDestroyed && templates.TryGetValue(tag, out var template))
        {
            // Lent to a parent that went away with its scene: a fresh copy keeps the ring its size.
            spawned = GameObject.Instantiate(template, Transform);
        }

        // A copy still in flight is switched off first, so the physics sees it placed at the muzzle
        // rather than flying back there through everything on the way.
        spawned.SetActive(false);
        spawned.Transform.SetParent(parent, worldPositionStays: false);
        spawned.Transform.Position = position;
        spawned.Transform.Rotation = rotation;
        spawned.SetActive(true);
        queue.Enqueue(spawned);
        return spawned;
    }

    /// <summary>
    /// Calls back every copy that is out: bullets still flying when a run ends would fly on into the
    /// next layout, which is built where the last one stood.
    /// </summary>
    public void ReturnAll()
    {
        foreach (var queue in poolDictionary.Values)
        {
            foreach (var copy in queue)
            {
                if (copy.IsDestroyed || (!copy.ActiveSelf && copy.Transform.Parent == Transform))
                {
                    continue;
                }

                if (copy.GetComponent<Bullet>() is { } bullet)
                {
                    bullet.resetBullet();
                }
                else
                {
                    copy.SetActive(false);
                    copy.Transform.SetParent(Transform, worldPositionStays: false);
                }
            }
        }
    }
}
