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

        isPool = true;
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
