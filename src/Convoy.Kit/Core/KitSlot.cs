using System.Runtime.CompilerServices;
using Convoy.Engine;

namespace Convoy.Kit;

/// <summary>
/// A value per world: the kit's "static" state (its one root object, the quitting flag) belongs to the
/// game running on this thread, so headless tests each have their own kit.
/// </summary>
internal static class KitSlot<T>
    where T : class
{
    private static readonly ConditionalWeakTable<World, StrongBox<T?>> Slots = new();

    public static T? Get() =>
        World.CurrentOrNull is { } world && Slots.TryGetValue(world, out var box) ? box.Value : null;

    public static void Set(T? value)
    {
        if (World.CurrentOrNull is { } world)
        {
            Slots.GetOrCreateValue(world).Value = value;
        }
    }
}
