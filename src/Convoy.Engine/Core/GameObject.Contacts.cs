/*
 * Passes a trigger or collision contact to those of the object's behaviours that are live at that
 * moment, by phase: enter, stay or exit. Two counters, kept by CountStayHearer, let a stay contact
 * return at once when nobody hears it; enter and exit contacts walk the components regardless.
 * Each hook is called through the world's SafeCall, along with the hook's name.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Convoy.Engine.Physics;

namespace Convoy.Engine;

// Handing contact events to the object's live behaviours.
public sealed partial class GameObject
{
    /// <summary>The hook names by contact phase, for the failure line of a hook that throws.</summary>
    private static readonly string[] TriggerHooks = ["OnTriggerEnter", "OnTriggerStay", "OnTriggerExit"];

    /// <summary>
    /// Indexed by the numeric value of the phase, so the order here must follow ContactPhase.
    /// </summary>
    private static readonly string[] CollisionHooks = ["OnCollisionEnter", "OnCollisionStay", "OnCollisionExit"];

    // Live behaviours here that take the stay hooks: a contact that only stays, on an object none of whose
    // behaviours hears it, is dropped without walking the components.
    private int triggerStayHearers;
    private int collisionStayHearers;

    /// <summary>
    /// The counts hold only if a behaviour that was counted in is later counted out with the
    /// opposite change; a count wrongly at zero would silence the stay hooks of the whole object.
    /// </summary>
    internal void CountStayHearer(Behaviour b, int change)
    {
        if (b.HearsTriggerStay)
        {
            triggerStayHearers += change;
        }

        if (b.HearsCollisionStay)
        {
            collisionStayHearers += change;
        }
    }

    internal void SendTrigger(ContactPhase phase, Collider other)
    {
        if (phase == ContactPhase.Stay && triggerStayHearers == 0)
        {
            return;
        }

        // Walked by index with Count read anew each time, because a hook may add or remove
        // components, which would make a foreach throw.
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsBehaviour)
            {
                continue;
            }

            // Unsafe.As checks nothing at run time, so this relies on the IsBehaviour test just
            // above.
            var b = Unsafe.As<Behaviour>(c);
            if (b.Live && (phase != ContactPhase.Stay || b.HearsTriggerStay))
            {
                World.Current.SafeCall(b, TriggerHooks[(int)phase], phase, other, static (x, p, o) =>
                {
                    switch (p)
                    {
                        case ContactPhase.Enter: x.OnTriggerEnter(o); break;
                        case ContactPhase.Stay: x.OnTriggerStay(o); break;
                        default: x.OnTriggerExit(o); break;
                    }
                });
            }
        }
    }

    internal void SendCollision(ContactPhase phase, Collision collision)
    {
        if (phase == ContactPhase.Stay && collisionStayHearers == 0)
        {
            return;
        }

        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsBehaviour)
            {
                continue;
            }

            var b = Unsafe.As<Behaviour>(c);
            if (b.Live && (phase != ContactPhase.Stay || b.HearsCollisionStay))
            {
                // The phase and the collision travel as arguments, so the lambda captures nothing
                // and no closure is allocated per contact.
                World.Current.SafeCall(b, CollisionHooks[(int)phase], phase, collision, static (x, p, c) =>
                {
                    switch (p)
                    {
                        case ContactPhase.Enter: x.OnCollisionEnter(c); break;
                        case ContactPhase.Stay: x.OnCollisionStay(c); break;
                        default: x.OnCollisionExit(c); break;
                    }
                });
            }
        }
    }
}
