/*
 * Advances the dynamic bodies by one step and keeps them on or above the ground plane. Step calls
 * Integrate, UpdateShapes and SettleOnGround in that order, because each reads what the one before
 * left behind. Integrate moves the transforms and clears the per-step fields of the bodies,
 * UpdateShapes rebuilds world shapes from the moved transforms and gathers each body's lowest
 * point, and SettleOnGround lifts bodies by that point and passes them to Land for friction. Land
 * reads stepDelta, which Step must set first.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Convoy.Engine.Rendering;

namespace Convoy.Engine.Physics;

// Moving the dynamic bodies: gravity, constraints, world shapes, the ground plane.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Takes a velocity, not a position: Integrate and Land pass theirs through it so a frozen axis
    /// gets no movement.
    /// </summary>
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

    private void Integrate(float dt)
    {
        var gravity = Gravity;
        for (var i = 0; i < bodyCount; i++)
        {
            var b = bodies[i];
            // Infinity lets UpdateShapes take a running minimum over the body's colliders. These
            // resets come before the kinematic check, so a body that turns kinematic doesn't stay
            // grounded.
            b.Lowest = float.PositiveInfinity;
            b.HasSolid = false;
            b.GroundShift = 0f;
            b.IsGrounded = false;
            var t = b.Transform;
            if (b.IsKinematic)
            {
                // Dropped here, so a push queued before the body turned kinematic can't act once
                // it is dynamic again.
                b.PendingAcceleration = default;
                continue;
            }

            var constraints = b.Constraints;
            var v = b.Velocity + ((b.PendingAcceleration + (b.UseGravity ? gravity : default)) * dt);
            b.PendingAcceleration = default;
            if (b.Drag > 0f)
            {
                // The clamp stops strong drag from reversing the motion: drag 60 at dt 0.02 gives
                // 1 - 1.2, which becomes 0.
                v *= MathF.Max(0f, 1f - (b.Drag * dt));
            }

            // A frozen axis has no velocity, so its coordinate stays exactly where it was.
            v = MaskPosition(v, constraints);
            b.Velocity = v;
            if (v != Vector3.Zero)
            {
                // Uses the velocity just updated: from rest at dt 0.02, default gravity gives
                // -0.1962 and a drop of 0.003924 in this same step.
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
                // The threshold above keeps w / spin from dividing by zero. The new turn
                // multiplies from the left, so it is about world axes.
                t.Rotation = Quaternion.CreateFromAxisAngle(w / spin, spin * dt) * t.Rotation;
            }
        }
    }

    private void UpdateShapes()
    {
        var maxSweep = MaxSweepDistance;
        for (var i = 0; i < entryCount; i++)
        {
            ref var e = ref entries[i];
            if (e.Resting && e.Transform is { } still && still.StampAsItIs == e.Stamp && still.PhysicsStamp == e.PhysicsStamp)
            {
                // Resting last step, and nothing moved or changed it since: everything below would come out as it is.
                continue;
            }

            var c = e.Collider;

            // A collider without a body or on a kinematic one that was not swept last step keeps its entry as
            // it is, unless its shape, its body or its trigger flag changes below.
            var resting = c.BodyKnown && (c.Body is null or { IsKinematic: true }) && c.HasPrev && !c.Swept;
            if (!c.BodyKnown)
            {
                c.Body = FindBody(c);
                c.BodyKnown = true;
            }

            var transform = c.Transform;
            var stamp = transform.PoseStamp;
            if (c.ShapeStamp != stamp)
            {
                c.Shape = c.ComputeShape();
                c.ShapeStamp = stamp;
                resting = false;
            }

            if (!ReferenceEquals(e.Transform, transform))
            {
                e.Transform = transform;
            }

            e.Stamp = stamp;
            e.PhysicsStamp = transform.PhysicsStamp;

            // Step stores PrevCenter after contacts are found, so a newly registered collider has
            // no motion in its first step.
            var motion = c.HasPrev ? c.Shape.Center - c.PrevCenter : default;
            var distance2 = motion.LengthSquared();
            if (distance2 > maxSweep * maxSweep)
            {
                // A jump (respawn, wrap-around) is a placement, not a flight through everything between.
                motion = default;
                distance2 = 0f;
            }

            c.Motion = motion;
            // With a smallest half extent of 0.1 the limit is 0.05, so a move of 0.06 is swept and
            // one of 0.04 is not.
            var limit = SweepFraction * c.Shape.MinHalf;
            c.Swept = distance2 > 0f && distance2 > limit * limit;
            e.Resting = resting && !c.Swept && c.IsTrigger == e.Active;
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

            // A body whose colliders are all triggers, or that has none, settles by its
            // transform's height instead.
            var lowest = b.HasSolid ? b.Lowest : b.Transform.Position.Y;
            if (lowest > ground + Skin)
            {
                continue;
            }

            // With ground at 0, a lowest point of -0.2 is lifted by 0.2, while 0.0005 is within
            // Skin and lands without being moved.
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

        // Shapes were built before the lift, so those of lifted bodies, triggers included, must
        // follow before FindContacts reads them.
        for (var i = 0; i < entryCount; i++)
        {
            var c = entries[i].Collider;
            if (c.Body is { GroundShift: > 0f } body)
            {
                var lift = new Vector3(0f, body.GroundShift, 0f);
                c.Shape.Translate(lift);
                c.ShapeStamp = -1;
                if (c.HasPrev)
                {
                    // PrevCenter is still last step's, so the lift has to count as motion too.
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
        // At dt 0.02 the defaults give a loss of about 0.118: a slide of 0.5 drops to 0.382, and
        // 0.1 stops dead. The first branch also covers zero speed, avoiding a division by zero.
        v -= speed <= loss ? slide : slide * (loss / speed);
        // Removing motion along a tilted normal can add speed on a frozen axis, so the mask is
        // applied again.
        b.Velocity = MaskPosition(v, b.Constraints);

        var w = b.AngularVelocity;
        var spin = w.Length();
        b.AngularVelocity = spin <= loss ? default : w * (1f - (loss / spin));
        b.IsGrounded = true;
    }
}
