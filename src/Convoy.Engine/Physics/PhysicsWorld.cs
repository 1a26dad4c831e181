using System.Numerics;
using System.Runtime.InteropServices;
using Convoy.Engine.Rendering;

namespace Convoy.Engine.Physics;

/// <summary>
/// Moves rigid bodies and reports contacts once a frame. A step integrates the dynamic bodies, settles
/// them on the ground plane, finds overlapping pairs (sort-and-sweep along z, then exact tests, swept for
/// fast movers), pushes dynamic solids out of static and kinematic ones, and only then dispatches the
/// contact callbacks it collected, so callbacks may switch off or destroy anything.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Shapes closer than this count as touching, so a body resting exactly on a solid stays in contact.</summary>
    internal const float Skin = 1e-3f;

    /// <summary>A collider that moved more than this share of its smallest half extent since the last step is swept.</summary>
    private const float SweepFraction = 0.5f;

    private readonly Dictionary<long, int> pairIndex = [];
    private readonly Stack<Collision> collisionPool = new();
    private BroadEntry[] entries = new BroadEntry[64];
    private SortKey[] sortKeys = new SortKey[64];
    private BroadEntry[] sortScratch = new BroadEntry[64];
    private int[] nextWithBody = new int[65];
    private int[] nextActive = new int[65];
    private int[] nextActiveWithBody = new int[65];
    private int entryCount;
    private bool entriesDirty;

    // The skip tables of the sweep (nextWithBody and the others) are out of date, or were made for this many entries.
    private bool skipsStale = true;
    private int skipsCount = -1;
    private Rigidbody[] bodies = new Rigidbody[32];
    private int bodyCount;
    private bool bodiesDirty;
    private ContactPair[] pairs = new ContactPair[64];
    private int pairCount;
    private ContactEvent[] events = new ContactEvent[64];
    private int[] eventOrder = new int[64];
    private ulong[] eventKeys = new ulong[64];
    private int eventCount;
    private int nextId;
    private int step;
    private float stepDelta;

    /// <summary>Collision records made up front: enough for the solid contacts of a crowded run, which would otherwise be made mid-run.</summary>
    internal const int PooledCollisions = 256;

    internal PhysicsWorld(World world)
    {
        World = world;
        for (var i = 0; i < PooledCollisions; i++)
        {
            collisionPool.Push(new Collision());
        }
    }

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Dynamic bodies with gravity stop on the plane y = <see cref="GroundHeight"/>.</summary>
    public bool GroundEnabled { get; set; } = true;

    public float GroundHeight { get; set; }

    /// <summary>Sliding on the ground or on top of a solid loses this × gravity of speed per second, down to rest.</summary>
    public float GroundFriction { get; set; } = 0.6f;

    /// <summary>A collider that jumped farther than this in one step was placed, not flung: it is not swept.</summary>
    public float MaxSweepDistance { get; set; } = 20f;

    /// <summary>Colliders live in this world now.</summary>
    public int ColliderCount { get; private set; }

    internal World World { get; }

    /// <summary>Pairs in contact after the last step.</summary>
    internal int PairCount => pairCount;

    internal void Register(Collider c)
    {
        if (c.PhysicsId != 0)
        {
            return;
        }

        c.Physics = this;
        c.PhysicsId = ++nextId;
        c.HasPrev = false;
        c.ShapeStamp = -1;
        c.Swept = false;
        c.Motion = default;
        c.Owner?.Transform.PhysicsLookAgain();
        ColliderCount++;
        if (!c.InList)
        {
            c.InList = true;
            Append(ref entries, ref entryCount, new BroadEntry { Collider = c });
            skipsStale = true;
        }
    }

    /// <summary>
    /// Room for <paramref name="colliders"/> more colliders than are registered now, and for as many contact
    /// pairs and events, so that a pool switched on later (a volley of bullets) grows no array in play.
    /// </summary>
    public void Reserve(int colliders)
    {
        var size = (int)Math.Min(1 << 30, System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, entryCount + colliders)));
        Grow(ref entries, size);
        Grow(ref pairs, size);
        Grow(ref events, 2 * size);
        Grow(ref eventOrder, 2 * size);
        Grow(ref eventKeys, 2 * size);
        pairIndex.EnsureCapacity(size);
    }

    private static void Grow<T>(ref T[] array, int size)
    {
        if (array.Length < size)
        {
            Array.Resize(ref array, size);
        }
    }

    internal void Unregister(Collider c)
    {
        if (c.PhysicsId == 0)
        {
            return;
        }

        // The entry goes at the next step; its pairs end there with an exit to the partner.
        c.PhysicsId = 0;
        ColliderCount--;
        entriesDirty = true;
    }

    internal void AddBody(Rigidbody b)
    {
        if (b.Registered)
        {
            return;
        }

        b.Physics = this;
        b.Registered = true;
        if (b.Owner is { } go)
        {
            ForgetBodies(go);
        }

        if (!b.InList)
        {
            b.InList = true;
            Append(ref bodies, ref bodyCount, b);
        }
    }

    internal void RemoveBody(Rigidbody b)
    {
        b.Registered = false;
        b.IsGrounded = false;
        if (b.Owner is { } go)
        {
            ForgetBodies(go);
        }

        bodiesDirty = true;
    }

    internal void Step(float deltaTime)
    {
        // A paused game (time scale 0) has no physics, as in a fixed-step engine.
        if (deltaTime <= 0f)
        {
            return;
        }

        step++;
        stepDelta = deltaTime;
        Compact();
        Integrate(deltaTime);
        UpdateShapes();
        SettleOnGround();
        FindContacts();
        EndLostPairs();
        for (var i = 0; i < entryCount; i++)
        {
            if (entries[i].Resting)
            {
                continue;
            }

            var c = entries[i].Collider;
            c.PrevCenter = c.Shape.Center;
            c.HasPrev = true;
        }

        Dispatch();
    }

    private static bool Normalize(Vector3 v, out Vector3 unit)
    {
        var length = v.Length();
        unit = length > 1e-12f ? v / length : default;
        return length > 1e-12f;
    }

    private static void Append<T>(ref T[] array, ref int count, T item)
    {
        if (count == array.Length)
        {
            Array.Resize(ref array, array.Length * 2);
        }

        array[count++] = item;
    }

    /// <summary>
    /// The colliders at and below <paramref name="go"/> look up their body again at the next step: it moved
    /// to another parent, or a body on it came or went. Nothing else changes which body a collider has, so
    /// a shot taken from its pool leaves every other collider's body alone.
    /// </summary>
    internal static void ForgetBodies(GameObject go)
    {
        var components = go.components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider c)
            {
                c.BodyKnown = false;
                go.Transform.PhysicsLookAgain();
            }
        }

        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            ForgetBodies(children[i].GameObject);
        }
    }

    private static Rigidbody? FindBody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody { IsDestroyed: false, Registered: true } body)
                {
                    return body;
                }
            }
        }

        return null;
    }

    private void Compact()
    {
        if (entriesDirty)
        {
            entriesDirty = false;
            var kept = 0;
            for (var i = 0; i < entryCount; i++)
            {
                var c = entries[i].Collider;
                if (c.PhysicsId != 0)
                {
                    // Moved only once something before it went: an entry holds references, each a barrier call to write.
                    if (kept != i)
                    {
                        entries[kept] = entries[i];
                    }

                    kept++;
                }
                else
                {
                    c.InList = false;
                }
            }

            Array.Clear(entries, kept, entryCount - kept);
            skipsStale |= kept != entryCount;
            entryCount = kept;
        }

        if (bodiesDirty)
        {
            bodiesDirty = false;
            var kept = 0;
            for (var i = 0; i < bodyCount; i++)
            {
                var b = bodies[i];
                if (b.Registered)
                {
                    bodies[kept++] = b;
                }
                else
                {
                    b.InList = false;
                }
            }

            Array.Clear(bodies, kept, bodyCount - kept);
            bodyCount = kept;
        }
    }
}
