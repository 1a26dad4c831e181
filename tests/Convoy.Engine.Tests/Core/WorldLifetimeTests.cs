/*
 * Checks when a World becomes the current one, how long its data folder lives, and what happens
 * when a behaviour hook throws. Each test builds a real GameHost and steps frames by hand. New
 * GameObjects join whichever world is current, so the order in which hosts, worlds and objects are
 * created is part of each test.
 */
using System.Numerics;
using Convoy.Engine.Hosting;
using Convoy.Engine.Physics;
using Convoy.Engine.Platform;

namespace Convoy.Engine.Tests.Core;

public class WorldLifetimeTests
{
    private sealed class Thrower : Behaviour
    {
        protected internal override void OnApplicationPause(bool paused) => throw new InvalidOperationException("pause");

        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("trigger");
    }

    [Fact]
    public void A_new_world_is_current_only_once_asked_and_a_host_asks_for_its_own()
    {
        using var host = new GameHost();
        // Created after the host, so if the constructor alone made a world current, "first" would
        // land here instead of in the host's world.
        var other = new World();
        var first = new GameObject("first");
        Assert.Contains(first, host.World.Objects);
        Assert.DoesNotContain(first, other.Objects);

        other.MakeCurrent();
        var second = new GameObject("second");
        Assert.Contains(second, other.Objects);
        Assert.DoesNotContain(second, host.World.Objects);
    }

    [Fact]
    public void A_temporary_data_folder_is_made_only_when_something_is_stored_and_goes_with_the_host()
    {
        var idle = new GameHost();
        idle.RunFrames(3);
        // Taken before Dispose so that the folder can still be asked for once the host is gone.
        var idlePlatform = (HeadlessPlatform)idle.World.Platform;
        idle.Dispose();
        Assert.Null(idlePlatform.TemporaryFolder);

        var host = new GameHost();
        host.World.Prefs.SetInt("Level", 4);
        host.Step();
        // Waits for stored data to reach the disk; the File.Exists check below depends on it.
        host.World.FlushWrites();
        var folder = ((HeadlessPlatform)host.World.Platform).TemporaryFolder;
        Assert.NotNull(folder);
        Assert.True(File.Exists(Path.Join(folder, "prefs.json")));

        host.Dispose();
        Assert.False(Directory.Exists(folder));
    }

    [Fact]
    public void A_given_data_folder_outlives_the_host()
    {
        var folder = Directory.CreateTempSubdirectory("convoy-given-").FullName;
        try
        {
            // The inner block ends the host before the file is looked for, with no FlushWrites, so
            // the write must be complete once Dispose returns.
            using (var host = new GameHost(new WorldOptions { DataFolder = folder }))
            {
                host.World.Prefs.SetInt("Level", 4);
                host.Step();
            }

            Assert.True(File.Exists(Path.Join(folder, "prefs.json")));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_hook_that_throws_is_named_in_the_error_line()
    {
        using var host = new GameHost();
        using var log = new LogBuffer();
        var thrower = new GameObject("thrower").AddComponent<Thrower>();
        thrower.GameObject.AddComponent<BoxCollider>().IsTrigger = true;
        var ball = new GameObject("ball");
        // Only 0.2 from the centre of the trigger box at the origin, so the two shapes overlap
        // from the first step.
        ball.Transform.Position = new Vector3(0f, 0f, 0.2f);
        ball.AddComponent<SphereCollider>();
        ball.AddComponent<Rigidbody>().IsKinematic = true;

        // The step raises the trigger error and the pause call the second one, which is why First
        // and Last below tell them apart. Both calls must return normally although the hooks
        // throw.
        host.Step();
        host.World.SendApplicationPause(true);

        Assert.Equal(2, log.Errors.Count());
        Assert.StartsWith("OnTriggerEnter of ", log.Errors.First(), StringComparison.Ordinal);
        Assert.StartsWith("OnApplicationPause of ", log.Errors.Last(), StringComparison.Ordinal);
    }
}
