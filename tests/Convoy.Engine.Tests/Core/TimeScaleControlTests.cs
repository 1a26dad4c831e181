/*
 * Checks that holds keep a world's time stopped until the last is released, while the wanted scale
 * is remembered separately.
 */
namespace Convoy.Engine.Tests.Core;

public class TimeScaleControlTests
{
    [Fact]
    public void Holds_stop_time_and_release_to_the_wanted_scale()
    {
        var world = new World();
        world.TimeScale.Set(0.5f);

        var ad = world.TimeScale.Hold("ad");
        var pause = world.TimeScale.Hold("pause");
        Assert.Equal(0f, world.Time.TimeScale);

        ad.Dispose();
        // A second Dispose must not count, or it would release the hold taken by "pause".
        ad.Dispose();
        Assert.Equal(0f, world.Time.TimeScale);

        world.TimeScale.Set(2f);
        Assert.Equal(0f, world.Time.TimeScale);

        pause.Dispose();
        Assert.Equal(2f, world.Time.TimeScale);
    }

    /// <summary>
    /// Negative and NaN requests become 0, also in Wanted.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(1.5f, 1.5f)]
    public void The_static_setter_goes_through_the_owner(float asked, float expected)
    {
        var world = new World();
        world.MakeCurrent();
        Time.TimeScale = asked;
        Assert.Equal(expected, world.Time.TimeScale);
        Assert.Equal(expected, world.TimeScale.Wanted);
    }
}
