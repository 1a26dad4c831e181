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
public sealed class PhysicsWorld
{
    /// <summary>Shapes closer than this count as touching, so a body resting exactly on a solid stays in contact.</summary>
    internal const float Skin = 1e-3f;

    /// <summary>A collider that moved more than this share of its smallest half extent since the last step is swept.</summary>
    private const float SweepFraction = 0.5f;

    private readonly Dictionary<long, int> pairIndex = [];
    private readonly Stack<Collision> collisionPool = new();
    private BroadEntry[] entries = new BroadEntry[64];
    private int entryCount;
    private bool entriesDirty;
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
    private int bodyVersion;
    private float stepDelta;

    internal PhysicsWorld(World world)
    {
        World = world;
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

    /// <summary>
    /// The nearest collider along <paramref name="ray"/> within <paramref name="maxDistance"/>. Colliders the
    /// ray starts inside are not hit.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, bool includeTriggers = true)
    {
        hit = default;
        if (!Normalize(ray.Direction, out var direction))
        {
            return false;
        }

        var best = maxDistance;
        var bestId = int.MaxValue;
        var found = false;
        for (var i = 0; i < entryCount; i++)
        {
            var c = entries[i].Collider;
            if (c.PhysicsId == 0 || (!includeTriggers && c.IsTrigger))
            {
                continue;
            }

            var shape = c.ComputeShape();
            if (NarrowPhase.Raycast(shape, ray.Origin, direction, best, out var distance, out var normal)
                && (distance < best || c.PhysicsId < bestId))
            {
                best = distance;
                bestId = c.PhysicsId;
                hit = new RaycastHit(c, ray.Origin + (direction * distance), distance, normal);
                found = true;
            }
        }

        return found;
    }

    /// <summary>Every collider along <paramref name="ray"/>, nearest first, into <paramref name="results"/> (cleared first).</summary>
    public int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, bool includeTriggers = true)
    {
        results.Clear();
        if (!Normalize(ray.Direction, out var direction))
        {
            return 0;
        }

        for (var i = 0; i < entryCount; i++)
        {
            var c = entries[i].Collider;
            if (c.PhysicsId == 0 || (!includeTriggers && c.IsTrigger))
            {
                continue;
            }

            var shape = c.ComputeShape();
            if (NarrowPhase.Raycast(shape, ray.Origin, direction, maxDistance, out var distance, out var normal))
            {
                results.Add(new RaycastHit(c, ray.Origin + (direction * distance), distance, normal));
            }
        }

        results.Sort(static (x, y) => x.Distance != y.Distance
            ? x.Distance.CompareTo(y.Distance)
            : x.Collider.PhysicsId.CompareTo(y.Collider.PhysicsId));
        return results.Count;
    }

    /// <summary>Colliders touching the sphere, into <paramref name="results"/> (cleared first).</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, bool includeTriggers = true)
    {
        results.Clear();
        for (var i = 0; i < entryCount; i++)
        {
            var c = entries[i].Collider;
            if (c.PhysicsId == 0 || (!includeTriggers && c.IsTrigger))
            {
                continue;
            }

            var shape = c.ComputeShape();
            if (NarrowPhase.OverlapsSphere(shape, center, radius))
            {
                results.Add(c);
            }
        }

        return results.Count;
    }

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
        ColliderCount++;
        if (!c.InList)
        {
            c.InList = true;
            Append(ref entries, ref entryCount, new BroadEntry { Collider = c });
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
        bodyVersion++;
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
        bodyVersion++;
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

    private static Vector3 MaskPosition(Vector3 v, RigidbodyConstraints c)
    {
        if ((c & RigidbodyConstraints.FreezePositionX) != 0)
        {
            v.X = 0f;
        }

        if ((c & RigidbodyConstraints.FreezePositionY) != 0)
        {
            v.Y = 0f;
        }

        if ((c & RigidbodyConstraints.FreezePositionZ) != 0)
        {
            v.Z = 0f;
        }

        return v;
    }

    private static Vector3 MaskRotation(Vector3 w, RigidbodyConstraints c)
    {
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0)
        {
            w.X = 0f;
        }

        if ((c & RigidbodyConstraints.FreezeRotationY) != 0)
        {
            w.Y = 0f;
        }

        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0)
        {
            w.Z = 0f;
        }

        return w;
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
                    entries[kept++] = entries[i];
                }
                else
                {
                    c.InList = false;
                }
            }

            Array.Clear(entries, kept, entryCount - kept);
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

    private void Integrate(float dt)
    {
        var gravity = Gravity;
        for (var i = 0; i < bodyCount; i++)
        {
            var b = bodies[i];
            b.Lowest = float.PositiveInfinity;
            b.HasSolid = false;
            b.GroundShift = 0f;
            b.IsGrounded = false;
            var t = b.Transform;
            if (b.HasPendingMove)
            {
                b.HasPendingMove = false;
                t.Position = b.PendingPosition;
            }

            if (b.HasPendingRotation)
            {
                b.HasPendingRotation = false;
                t.Rotation = b.PendingRotation;
            }

            if (b.IsKinematic)
            {
                b.PendingAcceleration = default;
                continue;
            }

            var constraints = b.Constraints;
            var v = b.Velocity + ((b.PendingAcceleration + (b.UseGravity ? gravity : default)) * dt);
            b.PendingAcceleration = default;
            if (b.Drag > 0f)
            {
                v *= MathF.Max(0f, 1f - (b.Drag * dt));
            }

            // A frozen axis has no velocity, so its coordinate stays exactly where it was.
            v = MaskPosition(v, constraints);
            b.Velocity = v;
            if (v != Vector3.Zero)
            {
                t.Position += v * dt;
            }

            var w = b.AngularVelocity;
            if (b.AngularDrag > 0f)
            {
                w *= MathF.Max(0f, 1f - (b.AngularDrag * dt));
            }

            w = MaskRotation(w, constraints);
            b.AngularVelocity = w;
            var spin = w.Length();
            if (spin > 1e-9f)
            {
                t.Rotation = Quaternion.CreateFromAxisAngle(w / spin, spin * dt) * t.Rotation;
            }
        }
    }

    private void UpdateShapes()
    {
        var maxSweep = MaxSweepDistance;
        for (var i = 0; i < entryCount; i++)
        {
            var c = entries[i].Collider;
            var bodyStamp = ((long)World.StructureVersion << 32) | (uint)bodyVersion;
            if (c.BodyStamp != bodyStamp)
            {
                c.Body = FindBody(c);
                c.BodyStamp = bodyStamp;
            }

            var stamp = c.Transform.PoseStamp;
            if (c.ShapeStamp != stamp)
            {
                c.Shape = c.ComputeShape();
                c.ShapeStamp = stamp;
            }

            var motion = c.HasPrev ? c.Shape.Center - c.PrevCenter : default;
            var distance2 = motion.LengthSquared();
            if (distance2 > maxSweep * maxSweep)
            {
                // A jump (respawn, wrap-around) is a placement, not a flight through everything between.
                motion = default;
                distance2 = 0f;
            }

            c.Motion = motion;
            var limit = SweepFraction * c.Shape.MinHalf;
            c.Swept = distance2 > 0f && distance2 > limit * limit;
            if (c.Body is { IsKinematic: false } body && !c.IsTrigger)
            {
                body.Lowest = MathF.Min(body.Lowest, c.Shape.Min.Y);
                body.HasSolid = true;
            }
        }
    }

    private void SettleOnGround()
    {
        if (!GroundEnabled)
        {
            return;
        }

        var ground = GroundHeight;
        var shifted = false;
        for (var i = 0; i < bodyCount; i++)
        {
            var b = bodies[i];
            if (b.IsKinematic || !b.UseGravity || (b.Constraints & RigidbodyConstraints.FreezePositionY) != 0)
            {
                continue;
            }

            var lowest = b.HasSolid ? b.Lowest : b.Transform.Position.Y;
            if (lowest > ground + Skin)
            {
                continue;
            }

            if (lowest < ground)
            {
                b.GroundShift = ground - lowest;
                b.Transform.Position += new Vector3(0f, b.GroundShift, 0f);
                shifted = true;
            }

            Land(b, Vector3.UnitY);
        }

        if (!shifted)
        {
            return;
        }

        for (var i = 0; i < entryCount; i++)
        {
            var c = entries[i].Collider;
            if (c.Body is { GroundShift: > 0f } body)
            {
                var lift = new Vector3(0f, body.GroundShift, 0f);
                c.Shape.Translate(lift);
                if (c.HasPrev)
                {
                    c.Motion += lift;
                }
            }
        }
    }

    /// <summary>Stops motion into a supporting surface and lets friction bring sliding and spinning to rest.</summary>
    private void Land(Rigidbody b, Vector3 normal)
    {
        var v = b.Velocity;
        var into = Vector3.Dot(v, normal);
        if (into < 0f)
        {
            v -= normal * into;
        }

        var slide = v - (normal * Vector3.Dot(v, normal));
        var speed = slide.Length();
        var loss = GroundFriction * Gravity.Length() * stepDelta;
        v -= speed <= loss ? slide : slide * (loss / speed);
        b.Velocity = MaskPosition(v, b.Constraints);

        var w = b.AngularVelocity;
        var spin = w.Length();
        b.AngularVelocity = spin <= loss ? default : w * (1f - (loss / spin));
        b.IsGrounded = true;
    }

    private void FindContacts()
    {
        for (var i = 0; i < entryCount; i++)
        {
            ref var e = ref entries[i];
            var c = e.Collider;
            if (c.Swept)
            {
                var back = -c.Motion;
                c.SweptMin = Vector3.Min(c.Shape.Min, c.Shape.Min + back);
                c.SweptMax = Vector3.Max(c.Shape.Max, c.Shape.Max + back);
            }
            else
            {
                c.SweptMin = c.Shape.Min;
                c.SweptMax = c.Shape.Max;
            }

            e.MinZ = c.SweptMin.Z;
            e.MaxZ = c.SweptMax.Z;
            e.Body = c.Body;
        }

        // Insertion sort: from one step to the next the order along the track barely changes.
        for (var i = 1; i < entryCount; i++)
        {
            var e = entries[i];
            var j = i - 1;
            while (j >= 0 && entries[j].MinZ > e.MinZ)
            {
                entries[j + 1] = entries[j];
                j--;
            }

            entries[j + 1] = e;
        }

        for (var i = 0; i < entryCount; i++)
        {
            var a = entries[i].Collider;
            var bodyA = entries[i].Body;
            var reach = entries[i].MaxZ + Skin;
            for (var j = i + 1; j < entryCount && entries[j].MinZ <= reach; j++)
            {
                // Both static, or two colliders of one body: no pair.
                if (!ReferenceEquals(bodyA, entries[j].Body))
                {
                    TestPair(a, entries[j].Collider);
                }
            }
        }
    }

    /// <summary>Two colliders of different bodies (or one static) whose extents along z overlap.</summary>
    private void TestPair(Collider a, Collider b)
    {
        var bodyA = a.Body;
        var bodyB = b.Body;
        var trigger = a.IsTrigger || b.IsTrigger;
        var dynamicA = bodyA is { IsKinematic: false };
        var dynamicB = bodyB is { IsKinematic: false };
        if (!trigger && !dynamicA && !dynamicB)
        {
            // Kinematic against static or kinematic solids: nothing to report, nothing to push.
            return;
        }

        if (a.SweptMax.X + Skin < b.SweptMin.X || b.SweptMax.X + Skin < a.SweptMin.X
            || a.SweptMax.Y + Skin < b.SweptMin.Y || b.SweptMax.Y + Skin < a.SweptMin.Y)
        {
            return;
        }

        var overlap = NarrowPhase.Overlap(a.Shape, b.Shape, Skin, out var contact);
        var resolve = !trigger && dynamicA != dynamicB;
        var dynamicSwept = resolve && (dynamicA ? a.Swept : b.Swept);
        var relative = a.Motion - b.Motion;
        var swept = false;
        var toi = 1f;
        if ((a.Swept || b.Swept) && (!overlap || dynamicSwept)
            && NarrowPhase.Sweep(a.Shape, b.Shape, relative, Skin, out toi, out var sweepNormal)
            && toi > 0f)
        {
            // They met during the step: report (and resolve) the contact where it happened.
            swept = true;
            contact.Normal = sweepNormal;
            contact.Depth = 0f;
            contact.Point = b.Shape.ClosestPoint(a.Shape.Center - (relative * (1f - toi)));
        }

        if (!overlap && !swept)
        {
            return;
        }

        if (resolve)
        {
            PushOut(dynamicA ? a : b, dynamicA ? bodyA! : bodyB!, dynamicA, contact, swept, relative * (1f - toi));
        }

        RecordContact(a, b, trigger, contact);
    }

    /// <summary>Moves a dynamic solid out of a static or kinematic one, along the shortest way or back to where it touched.</summary>
    private void PushOut(Collider moving, Rigidbody body, bool movingIsA, in ShapeContact contact, bool swept, Vector3 rewind)
    {
        var outward = movingIsA ? contact.Normal : -contact.Normal;
        var shift = swept
            ? (movingIsA ? -rewind : rewind)
            : outward * MathF.Max(contact.Depth, 0f);
        shift = MaskPosition(shift, body.Constraints);
        if (shift != Vector3.Zero)
        {
            body.Transform.Position += shift;
            moving.Shape.Translate(shift);
        }

        if (outward.Y > 0.7f)
        {
            Land(body, outward);
            return;
        }

        var v = body.Velocity;
        var into = Vector3.Dot(v, outward);
        if (into < 0f)
        {
            body.Velocity = MaskPosition(v - (outward * into), body.Constraints);
        }
    }

    private void RecordContact(Collider a, Collider b, bool trigger, in ShapeContact contact)
    {
        var normal = contact.Normal;
        if (a.PhysicsId > b.PhysicsId)
        {
            (a, b) = (b, a);
            normal = -normal;
        }

        var key = ((long)a.PhysicsId << 32) | (uint)b.PhysicsId;
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(pairIndex, key, out var exists);
        int index;
        if (!exists)
        {
            index = pairCount;
            slot = index;
            var pair = new ContactPair { Key = key, A = a, B = b, IdA = a.PhysicsId, IdB = b.PhysicsId, Trigger = trigger };
            if (!trigger)
            {
                pair.ForA = Rent();
                pair.ForB = Rent();
            }

            Append(ref pairs, ref pairCount, pair);
            Emit(pairs[index], ContactPhase.Enter);
        }
        else
        {
            index = slot;
            ref var pair = ref pairs[index];
            if (pair.Trigger != trigger)
            {
                // A side became or stopped being a trigger: the old kind of contact ends, the new one begins.
                Emit(pair, ContactPhase.Exit);
                pair.Trigger = trigger;
                pair.ForA = trigger ? null : Rent();
                pair.ForB = trigger ? null : Rent();
                Emit(pair, ContactPhase.Enter);
            }
            else
            {
                Emit(pair, ContactPhase.Stay);
            }
        }

        ref var p = ref pairs[index];
        p.SeenStep = step;
        if (p.ForA is { } forA && p.ForB is { } forB)
        {
            var velocityA = VelocityOf(a);
            var velocityB = VelocityOf(b);
            Describe(forA, b, contact.Point, normal, velocityB - velocityA);
            Describe(forB, a, contact.Point, -normal, velocityA - velocityB);
        }
    }

    private static void Describe(Collision collision, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        collision.Collider = other;
        collision.Rigidbody = other.Body;
        collision.Point = point;
        collision.Normal = normal;
        collision.RelativeVelocity = relativeVelocity;
    }

    private Vector3 VelocityOf(Collider c) => c.Body is { IsKinematic: false } body ? body.Velocity : c.Motion / stepDelta;

    private void EndLostPairs()
    {
        for (var k = 0; k < pairCount;)
        {
            ref var pair = ref pairs[k];
            if (pair.SeenStep == step)
            {
                k++;
                continue;
            }

            Emit(pair, ContactPhase.Exit);
            pairIndex.Remove(pair.Key);
            var last = --pairCount;
            if (k != last)
            {
                pairs[k] = pairs[last];
                pairIndex[pairs[k].Key] = k;
            }

            pairs[last] = default;
        }
    }

    private void Emit(in ContactPair pair, ContactPhase phase) => Append(ref events, ref eventCount, new ContactEvent
    {
        Key = pair.Key,
        Phase = phase,
        Trigger = pair.Trigger,
        A = pair.A,
        B = pair.B,
        IdA = pair.IdA,
        IdB = pair.IdB,
        ForA = pair.ForA,
        ForB = pair.ForB,
        Silent = pair.Silent,
    });

    private void Dispatch()
    {
        if (eventCount == 0)
        {
            return;
        }

        SortEvents();
        for (var i = 0; i < eventCount; i++)
        {
            var e = events[eventOrder[i]];
            if (e.Phase != ContactPhase.Exit && (e.A.PhysicsId != e.IdA || e.B.PhysicsId != e.IdB))
            {
                // A side went away in an earlier callback: a contact with it is no news any more. Both
                // sides of one event still hear it, whatever the first one's callback does.
                if (e.Phase == ContactPhase.Enter && pairIndex.TryGetValue(e.Key, out var index))
                {
                    pairs[index].Silent = true;
                }

                continue;
            }

            if (e.Silent)
            {
                continue;
            }

            Deliver(e.A, e.IdA, e.B, e.Phase, e.Trigger, e.ForA);
            Deliver(e.B, e.IdB, e.A, e.Phase, e.Trigger, e.ForB);
        }

        for (var i = 0; i < eventCount; i++)
        {
            if (events[i].Phase == ContactPhase.Exit)
            {
                Release(events[i].ForA);
                Release(events[i].ForB);
            }
        }

        Array.Clear(events, 0, eventCount);
        eventCount = 0;
    }

    /// <summary>
    /// Puts the events in dispatch order (<see cref="ContactEvent.Order"/>) through an index, sorting plain
    /// number keys (phase rank in the top bits, then the pair key) instead of moving the events.
    /// </summary>
    private void SortEvents()
    {
        if (eventOrder.Length < eventCount)
        {
            eventOrder = new int[events.Length];
            eventKeys = new ulong[events.Length];
        }

        for (var i = 0; i < eventCount; i++)
        {
            eventOrder[i] = i;
        }

        if (nextId < (1 << 30))
        {
            for (var i = 0; i < eventCount; i++)
            {
                eventKeys[i] = ((ulong)events[i].Rank << 62) | (ulong)events[i].Key;
            }

            Array.Sort(eventKeys, eventOrder, 0, eventCount);
        }
        else
        {
            // Ids this high no longer leave room for the rank in the key.
            events.AsSpan(0, eventCount).Sort(ContactEvent.Order);
        }
    }

    /// <summary>
    /// Tells one side about a contact: its own object, and its body's object when the body sits higher up.
    /// A side that went away (disabled, deactivated, destroyed, even inside an earlier callback) hears nothing.
    /// </summary>
    private static void Deliver(Collider self, int selfId, Collider other, ContactPhase phase, bool trigger, Collision? collision)
    {
        if (self.PhysicsId != selfId)
        {
            return;
        }

        var go = self.GameObject;
        Send(go, other, phase, trigger, collision);
        if (self.Body is { IsDestroyed: false } body && body.GameObject != go && self.PhysicsId == selfId)
        {
            Send(body.GameObject, other, phase, trigger, collision);
        }
    }

    private static void Send(GameObject go, Collider other, ContactPhase phase, bool trigger, Collision? collision)
    {
        if (trigger)
        {
            go.SendTrigger(phase, other);
        }
        else if (collision is not null)
        {
            go.SendCollision(phase, collision);
        }
    }

    private Collision Rent() => collisionPool.Count > 0 ? collisionPool.Pop() : new Collision();

    private void Release(Collision? collision)
    {
        if (collision is null)
        {
            return;
        }

        collision.Collider = null!;
        collision.Rigidbody = null;
        collisionPool.Push(collision);
    }
}
