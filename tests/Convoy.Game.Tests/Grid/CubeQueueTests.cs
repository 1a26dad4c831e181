/*
 * Checks the cube queue, which keeps types and levels in two parallel lists, on a manager
 * component made without starting the game. Queue loads the starting pairs, a test runs an
 * operation on them, and Pairs joins the lists again for comparison. Pairs leave at the front and
 * are added at the end, so "last" means newest throughout.
 */
using Convoy.Engine;

namespace Convoy.Game.Tests.Grid;

public class CubeQueueTests
{
    private static CubeQueueManagerWithArrays Queue(params (int Type, int Level)[] pairs)
    {
        var queue = GameObject.CreateTemplate("Queue").AddComponent<CubeQueueManagerWithArrays>();
        queue.LoadQueueFromArrays([.. pairs.Select(p => p.Type)], [.. pairs.Select(p => p.Level)]);
        return queue;
    }

    /// <summary>
    /// Joins by position, so a type is matched with the level at the same index.
    /// </summary>
    private static (int, int)[] Pairs(CubeQueueManagerWithArrays queue) =>
        [.. queue.GetCubeTypeArray().Zip(queue.GetCubeLevelArray())];

    /// <summary>
    /// With (1,1), (2,1), (3,2) queued, a count of 2 walks back from the end as it stood before the
    /// call, appending (3,2) and then (2,1). Zero and negative counts change nothing.
    /// </summary>
    public static TheoryData<int, (int, int)[]> Doubling => new()
    {
        // The newest pair is duplicated first.
        { 2, [(1, 1), (2, 1), (3, 2), (3, 2), (2, 1)] },
        { 3, [(1, 1), (2, 1), (3, 2), (3, 2), (2, 1), (1, 1)] },
        { 0, [(1, 1), (2, 1), (3, 2)] },
        { -4, [(1, 1), (2, 1), (3, 2)] },

        // The run's count includes rainbow pickups, which are not in the queue: only existing pairs are copied.
        { 7, [(1, 1), (2, 1), (3, 2), (3, 2), (2, 1), (1, 1)] },
    };

    [Theory]
    [MemberData(nameof(Doubling))]
    public void Add2x_duplicates_the_last_pairs_newest_first(int count, (int, int)[] expected)
    {
        var queue = Queue((1, 1), (2, 1), (3, 2));
        queue.add2x(count);
        Assert.Equal(expected, Pairs(queue));
    }

    [Fact]
    public void Add2x_on_an_empty_queue_adds_nothing()
    {
        var queue = Queue();
        queue.add2x(3);
        Assert.Equal(0, queue.GetQueueSize());
    }

    /// <summary>
    /// The queued types are 1, 2, 1, 3, 3. A count of 3 looks at 1, 3, 3 and finds type 1 once; a
    /// count of 10 exceeds the queue and covers all five pairs.
    /// </summary>
    [Theory]
    [InlineData(1, 10, 2)]
    [InlineData(1, 3, 1)]
    [InlineData(1, 2, 0)]
    [InlineData(3, 2, 2)]
    [InlineData(2, 5, 1)]
    [InlineData(1, 0, 0)]
    [InlineData(1, -1, 0)]
    public void GetTypeCount_counts_the_type_among_the_last_pairs(int type, int count, int expected)
    {
        var queue = Queue((1, 1), (2, 1), (1, 1), (3, 2), (3, 4));
        Assert.Equal(expected, queue.GetTypeCount(type, count));
    }

    [Fact]
    public void The_front_pair_comes_out_first_and_an_empty_queue_stays_empty()
    {
        var queue = Queue((2, 3), (1, 5));
        Assert.Equal((2, 3), (queue.getGenType(), queue.getGenLevel()));
        queue.RemoveTopCubeData();
        Assert.Equal((1, 5), (queue.getGenType(), queue.getGenLevel()));
        queue.RemoveTopCubeData();
        // One removal more than there are pairs: it must do nothing rather than throw.
        queue.RemoveTopCubeData();
        Assert.Equal(0, queue.GetQueueSize());

        // Callers check the size first; the front of an empty queue reads as nothing rather than failing.
        Assert.Equal((0, 0), (queue.getGenType(), queue.getGenLevel()));
    }

    [Fact]
    public void LoadQueueFromArrays_replaces_the_content_and_keeps_the_lists_parallel()
    {
        var queue = Queue((1, 1), (2, 2));
        // Three types but two levels: the third type has no partner and is dropped.
        queue.LoadQueueFromArrays([3, 3, 1], [4, 5]);
        Assert.Equal([(3, 4), (3, 5)], Pairs(queue));
        queue.LoadQueueFromArrays([], []);
        Assert.Equal(0, queue.GetQueueSize());
    }

    [Fact]
    public void Room_made_at_a_level_load_takes_a_run_s_pickups_without_growing_the_lists()
    {
        var queue = Queue((1, 1), (2, 1), (3, 2), (1, 4));
        // Reserving has to come before the measurement, so that growing the lists is not counted.
        queue.MakeRoom(20);

        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        // Nothing else between the two readings may allocate.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            queue.AddCubeData(1 + (i % 3), 5);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(24, queue.GetQueueSize());
        Assert.Equal((1, 1), Pairs(queue)[0]);
    }
}
