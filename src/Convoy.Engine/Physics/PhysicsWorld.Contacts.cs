using System.Numerics;
using System.Runtime.InteropServices;
using Convoy.Engine.Rendering;

namespace Convoy.Engine.Physics;

// Finding contacts (broad and narrow phase, push-out) and delivering their events.
public sealed partial class PhysicsWorld
{
    private void FindContacts()
    {
        for (var i = 0; i < entryCount; i++)
        {
            ref var e = ref entries[i];
            if (e.Resting)
            {
                continue;
            }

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
            e.MinX = c.SweptMin.X;
            e.MaxX = c.SweptMax.X;
            e.MinY = c.SweptMin.Y;
            e.MaxY = c.SweptMax.Y;
            var body = c.Body;
            if (!ReferenceEquals(e.Body, body))
            {
                // Written only when it changed: each write of a reference into the array costs a barrier call.
                e.Body = body;
                skipsStale = true;
            }

            var active = c.IsTrigger || body is { IsKinematic: false };
            if (e.Active != active)
            {
                e.Active = active;
                skipsStale = true;
            }
        }

        for (var i = 1; i < entryCount; i++)
        {
            if (entries[i - 1].MinZ > entries[i].MinZ)
            {
                SortEntries(i);
                skipsStale = true;
                break;
            }
        }

        // A pair counts only when a side has a body and a side is a trigger or a dynamic body (see TestPair).
        // For each place, the first place from there on whose collider may complete such a pair, so a
        // collider skips those it could only meet for nothing (a long strip overlaps hundreds, a
        // board's kinematic pieces all overlap each other).
        // They change only with the order, the set of entries, or an entry's body or active flag.
        if (nextWithBody.Length < entryCount + 1)
        {
            nextWithBody = new int[entries.Length + 1];
            nextActive = new int[entries.Length + 1];
            nextActiveWithBody = new int[entries.Length + 1];
            skipsStale = true;
        }

        if (skipsStale || skipsCount != entryCount)
        {
            skipsStale = false;
            skipsCount = entryCount;
            nextWithBody[entryCount] = entryCount;
            nextActive[entryCount] = entryCount;
            nextActiveWithBody[entryCount] = entryCount;
            for (var i = entryCount - 1; i >= 0; i--)
            {
                ref var e = ref entries[i];
                var hasBody = e.Body is not null;
                nextWithBody[i] = hasBody ? i : nextWithBody[i + 1];
                nextActive[i] = e.Active ? i : nextActive[i + 1];
                nextActiveWithBody[i] = hasBody && e.Active ? i : nextActiveWithBody[i + 1];
            }
        }

        for (var i = 0; i < entryCount; i++)
        {
            ref var ei = ref entries[i];
            var a = ei.Collider;
            var bodyA = ei.Body;
            var reach = ei.MaxZ + Skin;
            if (bodyA is null)
            {
                // Two static colliders make no pair.
                var next = ei.Active ? nextWithBody : nextActiveWithBody;
                for (var j = next[i + 1]; j < entryCount && entries[j].MinZ <= reach; j = next[j + 1])
                {
                    if (!ApartAcross(ei, entries[j]))
                    {
                        TestPair(a, entries[j].Collider);
                    }
                }

                continue;
            }

            if (!ei.Active)
            {
                for (var j = nextActive[i + 1]; j < entryCount && entries[j].MinZ <= reach; j = nextActive[j + 1])
                {
                    if (!ReferenceEquals(bodyA, entries[j].Body) && !ApartAcross(ei, entries[j]))
                    {
                        TestPair(a, entries[j].Collider);
                    }
                }

                continue;
            }

            for (var j = i + 1; j < entryCount && entries[j].MinZ <= reach; j++)
            {
                // Two colliders of one body: no pair.
                if (!ReferenceEquals(bodyA, entries[j].Body) && !ApartAcross(ei, entries[j]))
                {
                    TestPair(a, entries[j].Collider);
                }
            }
        }
    }

    /// <summary>The same test as the one <see cref="TestPair"/> starts with, on the entries' copies of the swept boxes.</summary>
    private static bool ApartAcross(in BroadEntry a, in BroadEntry b) =>
        a.MaxX + Skin < b.MinX || b.MaxX + Skin < a.MinX || a.MaxY + Skin < b.MinY || b.MaxY + Skin < a.MinY;

    /// <summary>
    /// Insertion sort from the first entry out of order: from one step to the next the order along the track
    /// barely changes. It moves plain keys, not the entries (each copy of one holding references is a
    /// write-barrier call), and then writes only the places that get another entry.
    /// </summary>
    private void SortEntries(int first)
    {
        if (sortKeys.Length < entryCount)
        {
            sortKeys = new SortKey[entries.Length];
            sortScratch = new BroadEntry[entries.Length];
        }

        var keys = sortKeys;
        for (var k = 0; k < entryCount; k++)
        {
            keys[k] = new SortKey(entries[k].MinZ, k);
        }

        var lowest = first;
        for (var i = first; i < entryCount; i++)
        {
            var e = keys[i];
            var j = i - 1;
            while (j >= 0 && keys[j].MinZ > e.MinZ)
            {
                keys[j + 1] = keys[j];
                j--;
            }

            keys[j + 1] = e;
            lowest = Math.Min(lowest, j + 1);
        }

        // A mover passing a few pieces changes a few places.
        for (var k = lowest; k < entryCount; k++)
        {
            if (keys[k].Index != k)
            {
                sortScratch[k] = entries[keys[k].Index];
            }
        }

        for (var k = lowest; k < entryCount; k++)
        {
            if (keys[k].Index != k)
            {
                entries[k] = sortScratch[k];
                sortScratch[k] = default;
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

            // Moved by hand, not from its transform: the next step makes it again from the pose.
            moving.ShapeStamp = -1;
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
        if (trigger || collision is not null)
        {
            go.SendContact(phase, trigger, other, collision);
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
