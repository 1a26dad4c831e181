/*
 * Compares the finger events of the reusable SteerStroke with those of FingerGestures.Steer for
 * the same arguments. Each gesture plays on a new host.
 */
using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Hosting;
using Convoy.Engine.Input;
using Convoy.Game.Bot;

namespace Convoy.Game.Tests.Bot;

public class SteerStrokeTests
{
    [Fact]
    public void The_reused_stroke_queues_exactly_the_finger_events_of_the_steering_gesture_every_time()
    {
        var expected = Play(world => FingerGestures.Steer(world, 0, new Vector2(270f, 480f), -120f, 0.2f));
        // One object serves both plays, so anything left over from the first would show in the
        // second.
        var stroke = new SteerStroke();
        var first = Play(world => stroke.Begin(world, 0, new Vector2(270f, 480f), -120f, 0.2f));
        var again = Play(world => stroke.Begin(world, 0, new Vector2(270f, 480f), -120f, 0.2f));
        // Guards against lists that match only because they are nearly empty.
        Assert.True(expected.Count > 5);
        Assert.Equal(expected, first);
        Assert.Equal(expected, again);
    }

    /// <summary>
    /// Takes one host step for each item the gesture yields; the yielded values are ignored.
    /// </summary>
    private static List<(FingerAction, int, Vector2)> Play(Func<World, IEnumerable<bool>> gesture)
    {
        var host = new GameHost();
        var events = new List<(FingerAction, int, Vector2)>();
        host.World.Input.Queued += (action, finger, at) => events.Add((action, finger, at));
        using var frames = gesture(host.World).GetEnumerator();
        while (frames.MoveNext())
        {
            host.Step();
        }

        return events;
    }
}
