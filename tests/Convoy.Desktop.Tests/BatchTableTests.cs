/*
 * Checks that BatchTable hands out one batch per key, numbered in the order the keys are first
 * seen, and that a first lookup within the room made ahead allocates nothing.
 */
using Convoy.Desktop.Rendering;
using Convoy.Engine.Rendering;

namespace Convoy.Desktop.Tests;

public class BatchTableTests
{
    [Fact]
    public void A_key_first_seen_gets_a_batch_made_ahead_at_the_next_index_and_the_same_batch_ever_after()
    {
        var table = new BatchTable(4);
        var cube = new BatchKey(PrimitiveMesh.Cube, 1, BatchFlags.None);
        var sphere = new BatchKey(PrimitiveMesh.Sphere, 1, BatchFlags.None, Detail: 3);
        // Also takes index 0 and gets the first-call work of Get done before allocation is
        // measured.
        Assert.Same(table.Get(cube, out _), table.Get(cube, out _));

        var before = GC.GetAllocatedBytesForCurrentThread();
        var found = table.Get(sphere, out var isNew);
        // Zero bytes for a new key means its batch existed before the call.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        Assert.True(isNew);
        Assert.Equal((sphere, 1), (found.Key, found.Index));
        Assert.Same(found, table.Get(sphere, out isNew));
        Assert.False(isNew);
        Assert.Equal([cube, sphere], table.Batches.Select(b => b.Key));
    }

    [Fact]
    public void Keys_beyond_the_room_made_ahead_still_get_batches_in_order()
    {
        // Room for one and three keys, so the last two go beyond it.
        var table = new BatchTable(1);
        var keys = Enumerable.Range(0, 3).Select(i => new BatchKey(PrimitiveMesh.Cube, (uint)i, BatchFlags.None)).ToList();
        foreach (var key in keys)
        {
            table.Get(key, out _);
        }

        Assert.Equal(keys, table.Batches.Select(b => b.Key));
        Assert.Equal([0, 1, 2], table.Batches.Select(b => b.Index));
    }
}
