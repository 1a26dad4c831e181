using System.Numerics;
using System.Runtime.CompilerServices;
using Convoy.Engine.Physics;

namespace Convoy.Engine;

// Handing contact events to the object's live behaviours.
public sealed partial class GameObject
{
    /// <summary>The hook names, triggers' then collisions', by contact phase, for the failure line of a hook that throws.</summary>
    private static readonly string[] Hooks =
    [
        "OnTriggerEnter", "OnTriggerStay", "OnTriggerExit",
        "OnCollisionEnter", "OnCollisionStay", "OnCollisionExit",
    ];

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

    /// <summary>
    /// Hands a contact to the live behaviours here: as a trigger contact, or as a collision with
    /// <paramref name="collision"/> (not null then).
    /// </summary>
    internal void SendContact(ContactPhase phase, bool trigger, Collider other, Collision? collision)
    {
        if (phase == ContactPhase.Stay && (trigger ? triggerStayHearers : collisionStayHearers) == 0)
        {
            return;
        }

        var hook = (trigger ? 0 : 3) + (int)phase;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsBehaviour)
            {
                continue;
            }

            var b = Unsafe.As<Behaviour>(c);
            if (b.Live && (phase != ContactPhase.Stay || (trigger ? b.HearsTriggerStay : b.HearsCollisionStay)))
            {
                World.Current.SafeCall(b, Hooks[hook], hook, (other, collision), static (x, h, contact) =>
                {
                    switch (h)
                    {
                        case 0: x.OnTriggerEnter(contact.other); break;
                        case 1: x.OnTriggerStay(contact.other); break;
                        case 2: x.OnTriggerExit(contact.other); break;
                        case 3: x.OnCollisionEnter(contact.collision!); break;
                        case 4: x.OnCollisionStay(contact.collision!); break;
                        default: x.OnCollisionExit(contact.collision!); break;
                    }
                });
            }
        }
    }
}
