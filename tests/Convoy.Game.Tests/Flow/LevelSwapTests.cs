/*
 * Checks the moment when one layout replaces the next in the running scene: no shot, collider or
 * finish area of the old one may remain, and the new one must stand untouched. The tests play to
 * the Continue button, take hold of the old objects before the level load destroys them, and
 * afterwards question the scene and the physics about them. Reach counts colliders that the
 * physics still finds, ShotsOut lists active pool copies, and ContactLog records what the car
 * touches. The last test looks at the display cars of the finish area instead.
 */
using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Physics;
using Convoy.Engine.Storage;
using Convoy.Engine.Tweening;
using Convoy.Game.Bot;
using Convoy.Game.Scenes;
using Convoy.Game.Tests.Support;

namespace Convoy.Game.Tests.Flow;

/// <summary>What a run leaves behind when the next layout takes its place.</summary>
public class LevelSwapTests
{
    [Fact]
    public void The_boss_gun_stops_with_the_run_and_after_continue_no_shot_is_out_and_the_next_layout_stands_whole()
    {
        using var game = Runs.Seeded();
        game.Start();
        game.Play("tap GO", "until Continue 300");
        var boss = GameObject.FindObjectOfType<BossCar>()!;
        // Shows that the boss had been set going. Without this, a gun that never fired would pass
        // the next check.
        Assert.True(boss.isBossCarActive, "the run went through the finish trigger");
        Assert.False(boss.GetComponentInChildren<Gun>()!.isShooting, "the boss still fires after the run ended");

        game.Play("tap Continue");
        Assert.Equal("Level 2", GameManager.instance!.level!.Name);
        Assert.Empty(ShotsOut());

        // The queue size is taken right after the swap. Over the next 240 frames a stray shot
        // would break a piece and a stray contact would add a cube, so the census and the queue
        // together reveal either.
        var queued = CubeQueueManagerWithArrays.instance!.GetQueueSize();
        game.Frames(240);
        var census = LayoutCensus.OfCurrentLevel();
        // The census must have found more than the finish area's boxes. Otherwise the comparison
        // of total and standing could pass without looking at the track itself.
        Assert.True(census.Total > Ending.BoxCount, $"layout 2 has only {census.Total} pieces");
        Assert.Equal(census.Total, census.Standing);
        Assert.Equal(queued, CubeQueueManagerWithArrays.instance!.GetQueueSize());
    }

    [Fact]
    public void At_the_swap_the_car_touches_nothing_of_the_next_layout_even_standing_where_its_block_will_be_and_late_in_a_frame()
    {
        using var game = Runs.Seeded();
        game.Start();
        game.Play("tap GO", "until Continue 300");

        // The car is stopped where the next layout has a block on the road: the worst place to be at the swap.
        var next = LevelLayoutLoader.Load(game.World.Resources, LevelLayoutLoader.PathOf(Prefs.GetInt(PrefKeys.Level) + 2));
        var block = next.GameObject.GetComponentsInChildren<CollectableBlock>(includeInactive: true)
            .First(b => b.GameObject.ActiveSelf && b.GetComponentInParent<EndBox>() is null);
        var car = game.Car;
        var model = car.ActiveCar!;
        // Moves the rig by the distance between the two collider centres. The colliders may sit
        // off their objects' origins, so lining up the transforms would not guarantee an overlap.
        car.Transform.Position += block.GetComponent<Collider>()!.Bounds.Center - model.GetComponent<Collider>()!.Bounds.Center;
        // Contacts at the new position happen in these two frames, before the log is attached and
        // the queue is read, so they do not count against the swap.
        game.Frames(2);
        var touched = model.AddComponent<ContactLog>();
        var queue = CubeQueueManagerWithArrays.instance!;
        var queuedLevels = queue.GetCubeLevelArray();

        // The level load can come late in a frame, after the tweens have run (an advertisement closing in a
        // callback, say): the car's own turn back then waits for the next frame, the physics step does not.
        new GameObject("Closer").Transform.DoLocalMove(Vector3.Zero, 0f).OnComplete(() => LevelManager.instance!.LoadNextLevel());
        game.Frames(5);

        var level = GameManager.instance!.level!;
        Assert.Equal("Level 2", level.Name);
        // Destroyed objects are passed over, as the old layout's pieces are gone by now. A new
        // block that was collected and destroyed would be passed over too, and the unchanged queue
        // on the next line rules that out.
        Assert.DoesNotContain(touched.Others, other => !other.IsDestroyed && other.Transform.IsChildOf(level));
        Assert.Equal(queuedLevels, queue.GetCubeLevelArray());
        Assert.Equal(GameScene.CarRigPosition, car.Transform.LocalPosition);
    }

    [Fact]
    public void At_continue_the_old_layout_leaves_the_scene_and_the_physics_whole_and_the_next_finish_area_holds_the_slot()
    {
        using var game = Runs.Seeded();
        game.Start();
        game.Play("tap GO", "until Continue 300");
        var old = GameManager.instance!.level!;
        var oldEnding = Ending.instance!;
        Assert.True(oldEnding.Transform.IsChildOf(old), "the finish area belongs to the layout");
        // Inactive children are included, so pieces already shot or collected are followed as
        // well.
        var oldColliders = old.GameObject.GetComponentsInChildren<Collider>(includeInactive: true);
        // Proves that the query can find these colliders while they live, which gives the zero at
        // the end its meaning.
        Assert.True(Reach(game.World, oldColliders) > 0, "the physics finds the layout's pieces during the run");

        game.Play("tap Continue");

        var level = GameManager.instance!.level!;
        Assert.NotSame(old, level);
        Assert.True(old.GameObject.IsDestroyed && oldEnding.IsDestroyed);

        // The next finish area claimed the slot as it woke: had the old one still held it, it would have gone.
        var ending = Assert.Single(game.World.AllOfType<Ending>().ToArray());
        Assert.Same(ending, Ending.instance);
        Assert.True(ending.Transform.IsChildOf(level) && ending.IsActiveAndEnabled);
        Assert.DoesNotContain(game.World.AllOfType<Collider>().ToArray(), c => oldColliders.Contains(c));
        Assert.Equal(0, Reach(game.World, oldColliders));
    }

    [Fact]
    public void The_car_on_the_podium_is_scenery_and_leaves_the_record_alone_at_run_start()
    {
        using var game = Runs.Seeded(carIndex: 5);
        game.SeedPrefs((PrefKeys.HighScorePosIndex, 0));
        game.Start();
        var ending = Ending.instance!;
        Assert.Equal(CarManager.instance!.Cars.Count, ending.Cars.Count);
        Assert.All(ending.Cars, display =>
        {
            // Without the player's tag, colliders or bodies, a display car cannot be taken for the
            // driving one by anything that reacts to contact.
            Assert.NotEqual("Player", display.Tag);
            Assert.Empty(display.GetComponentsInChildren<Collider>(includeInactive: true));
            Assert.Empty(display.GetComponentsInChildren<Rigidbody>(includeInactive: true));
        });

        game.Play("tap GO", "wait 3");

        // The display has to be visible, or the untouched record below would prove nothing about
        // it.
        Assert.True(ending.Cars[5].ActiveSelf, "the display of car 5 is on show");
        Assert.Equal(0, game.World.Prefs.GetInt(PrefKeys.HighScorePosIndex));
    }

    /// <summary>How many of <paramref name="colliders"/> a physics query around each of them still finds.</summary>
    private static int Reach(World world, List<Collider> colliders)
    {
        var found = new List<Collider>();
        var count = 0;
        foreach (var collider in colliders)
        {
            found.Clear();
            world.Physics.OverlapSphere(collider.Transform.Position, 0.5f, found);
            // A collider within reach of several spheres is counted once for each, so the result
            // is good for telling zero from more than zero and is not a number of colliders.
            count += found.Count(c => colliders.Contains(c));
        }

        return count;
    }

    /// <summary>
    /// Looks through the queues of the pool and keeps the copies active in the scene. An empty list
    /// therefore means that no pooled object is in play.
    /// </summary>
    private static List<GameObject> ShotsOut() =>
        [.. ObjectPooler.instance!.poolDictionary.Values.SelectMany(q => q).Where(copy => copy.ActiveInHierarchy)];

    /// <summary>
    /// Placed on the car's model, it notes solid contacts and trigger contacts alike, since a
    /// layout may use both.
    /// </summary>
    private sealed class ContactLog : Behaviour
    {
        public List<GameObject> Others { get; } = [];

        protected override void OnCollisionEnter(Collision collision) => Others.Add(collision.GameObject);

        protected override void OnTriggerEnter(Collider other) => Others.Add(other.GameObject);
    }
}
