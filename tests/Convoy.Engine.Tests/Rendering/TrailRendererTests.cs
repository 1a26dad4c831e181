/*
 * Drives a trail along Z one host step at a time and checks which points it records, how they age
 * out, and what switching it off does. Points are recorded during host.Step, so a test sets the
 * position first and steps afterwards. The last test runs the same drive with and without
 * PrepareRing and compares both the points and the bytes allocated.
 */
using System.Numerics;
using Convoy.Engine.Hosting;
using Convoy.Engine.Rendering;

namespace Convoy.Engine.Tests.Rendering;

public class TrailRendererTests
{
    /// <summary>
    /// In the second case points lie at least 0.1 apart with steps of 0.04, so after the first
    /// frame only each third one records: frames 1, 4, 7 and 10 make 4 points. A distance of 0
    /// records on all 10 frames.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.1f, 10)]
    [InlineData(0.04f, 0.1f, 4)]
    [InlineData(0.04f, 0f, 10)]
    public void A_moving_trail_records_points_oldest_first_then_they_expire(float step, float minDistance, int expected)
    {
        var host = new GameHost();
        var trail = new GameObject("car").AddComponent<TrailRenderer>();
        trail.Time = 0.5f;
        trail.MinVertexDistance = minDistance;
        for (var i = 1; i <= 10; i++)
        {
            trail.Transform.Position = new Vector3(0f, 0f, i * step);
            host.Step();
        }

        Assert.Equal(expected, trail.PointCount);
        var points = new TrailPoint[trail.PointCount];
        Assert.Equal(expected, trail.CopyPoints(points));
        for (var i = 1; i < points.Length; i++)
        {
            Assert.True(points[i].Position.Z > points[i - 1].Position.Z);
            Assert.True(points[i].Age < points[i - 1].Age);
        }

        // The newest point trails the object by at most the minimum distance; with a distance of 0
        // it must lie exactly at the end position.
        Assert.InRange(points[^1].Position.Z, (10 * step) - minDistance, 10 * step);
        Assert.Equal(trail.StartWidth, trail.WidthAt(0f));
        Assert.Equal(trail.EndWidth, trail.WidthAt(trail.Time));

        // The object stands still now, so no point is added while the old ones pass their 0.5
        // seconds.
        host.RunSeconds(0.5f);
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void A_trail_switched_off_forgets_its_points_and_one_not_emitting_only_ages_them()
    {
        var host = new GameHost();
        var trail = new GameObject("car").AddComponent<TrailRenderer>();
        trail.Time = 1f;
        for (var i = 1; i <= 5; i++)
        {
            trail.Transform.Position = new Vector3(0f, 0f, i);
            host.Step();
        }

        trail.Emitting = false;
        // The jump to 20 would add a sixth point if the trail were still emitting.
        trail.Transform.Position = new Vector3(0f, 0f, 20f);
        host.Step();
        Assert.Equal(5, trail.PointCount);

        // The points go at once, without a step. The first step after switching on then records
        // only the new place, so nothing joins 5 to 50.
        trail.Enabled = false;
        Assert.Equal(0, trail.PointCount);
        trail.Emitting = true;
        trail.Transform.Position = new Vector3(0f, 0f, 50f);
        trail.Enabled = true;
        host.Step();
        Assert.Equal(1, trail.PointCount);
        Assert.Equal(new Vector3(0f, 0f, 50f), trail.GetPoint(0).Position);
    }

    [Fact]
    public void A_trail_that_takes_its_ring_ahead_records_its_first_points_without_garbage_and_as_one_that_did_not()
    {
        TrailPoint[] Drive(bool prepared, out long allocated)
        {
            var host = new GameHost();
            var trail = new GameObject("car").AddComponent<TrailRenderer>();
            trail.Time = 1f;
            // This frame runs before the count starts, so what a first frame allocates is left
            // out.
            host.Step();
            if (prepared)
            {
                trail.PrepareRing();
            }

            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 1; i <= 6; i++)
            {
                trail.Transform.Position = new Vector3(0f, 0f, i);
                host.Step();
            }

            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            var points = new TrailPoint[trail.PointCount];
            trail.CopyPoints(points);
            return points;
        }

        // Going first, the plain run also takes one-time setup out of the measured second run.
        var plain = Drive(prepared: false, out _);
        var ahead = Drive(prepared: true, out var allocated);

        Assert.Equal(0, allocated);
        Assert.Equal(plain, ahead);
    }
}
