using System.Runtime.CompilerServices;
using Convoy.Engine;

namespace Convoy.Game;

/// <summary>
/// The static <c>instance</c> slot of a scene controller, kept per world: every headless test runs its
/// own world, and a controller destroyed with its scene reads as none, so the next scene's copy can
/// claim the slot.
/// </summary>
internal static class SceneSingleton<T>
    where T : Component
{
    private static readonly ConditionalWeakTable<World, StrongBox<T?>> Slots = new();

    public static T? Get()
    {
        var world = World.CurrentOrNull;
        if (world is null || !Slots.TryGetValue(world, out var box))
        {
            return null;
        }

        return box.Value is { IsDestroyed: false } live ? live : null;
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
