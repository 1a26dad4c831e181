/*
 * Checks that WorldSlot keeps one value per type and per world, and that the current world decides
 * which one is read. Claim succeeds for a free slot or for its present holder, and fails for a
 * rival.
 */
using Convoy.Engine.Hosting;

namespace Convoy.Engine.Tests.Core;

public class WorldSlotTests
{
    private sealed class Controller : Behaviour;

    [Fact]
    public void Each_world_has_its_own_value_and_a_destroyed_holder_reads_as_none_so_the_next_one_can_claim_it()
    {
        using var host = new GameHost();
        var first = new GameObject("first").AddComponent<Controller>();
        Assert.True(WorldSlot<Controller>.Claim(first));
        var rival = new GameObject("rival").AddComponent<Controller>();
        Assert.False(WorldSlot<Controller>.Claim(rival));
        Assert.True(WorldSlot<Controller>.Claim(first));
        Assert.Same(first, WorldSlot<Controller>.Get());

        var other = new World();
        other.MakeCurrent();
        Assert.Null(WorldSlot<Controller>.Get());
        WorldSlot<string>.Set("other");

        host.World.MakeCurrent();
        Assert.Null(WorldSlot<string>.Get());
        // The slot is not cleared by hand: the destroyed holder alone must make it read as null
        // and let the rival claim it.
        GameObject.DestroyImmediate(first.GameObject);
        Assert.Null(WorldSlot<Controller>.Get());
        Assert.True(WorldSlot<Controller>.Claim(rival));
        Assert.Same(rival, WorldSlot<Controller>.Get());

        other.MakeCurrent();
        Assert.Equal("other", WorldSlot<string>.Get());
        other.Dispose();
    }
}
