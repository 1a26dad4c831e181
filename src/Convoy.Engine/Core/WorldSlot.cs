using System.Runtime.CompilerServices;

namespace Convoy.Engine;

/// <summary>
/// A "static" value kept per world: each headless test runs its own world, so what a game keeps
/// once (a scene controller, a root object, a flag) is once per world. A component that was destroyed
/// reads as none, so the next scene's copy can claim the slot.
/// </summary>
public static class WorldSlot<T>
    where T : class
{
    private static readonly ConditionalWeakTable<World, StrongBox<T?>> Slots = new();

    public static T? Get()
    {
        var world = World.CurrentOrNull;
        if (world is null || !Slots.TryGetValue(world, out var box))
        {
            return null;
        }

        return box.Value is Component { IsDestroyed: true } ? null : box.Value;
    }

    public static void Set(T? value)
    {
        if (World.CurrentOrNull is { } world)
        {
            Slots.GetOrCreateValue(world).Value = value;
        }
    }

    /// <summary>Claims the slot for <paramref name="candidate"/> when it is free; false when another live one holds it.</summary>
    public static bool Claim(T candidate)
    {
        var held = Get();
        if (held is not null && !ReferenceEquals(held, candidate))
        {
            return false;
        }

        Set(candidate);
        return true;
    }
}
