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
        Assert.True(boss.isBossCarActive, "the run went through the finish trigger");
        Assert.False(boss.GetComponentInChildren<Gun>()!.isShooting, "the boss still fires after the run ended");

        game.Play("tap Continue");
        Assert.Equal("Level 2", GameManager.instance!.level!.Name);
        Assert.Empty(ShotsOut());

        var queued = CubeQueueManagerWithArrays.instance!.GetQueueSize();
        game.Frames(240);
        var census = LayoutCensus.OfCurrentLevel();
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
        car.Transform.Position += block.GetComponent<Collider>()!.Bounds.Center - model.GetComponent<Collider>()!.Bounds.Center;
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
        Assert.DoesNotContain(touched.Others, other => !other.IsDestroyed && other.Transform.IsChildOf(level));
        Assert.Equal(queuedLevels, queue.GetCubeLevelArray());
        Assert.Equal(GameScene.CarRigPosition, car.Transform.LocalPosition);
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
            Assert.NotEqual("Player", display.Tag);
            Assert.Empty(display.GetComponentsInChildren<Collider>(includeInactive: true));
            Assert.Empty(display.GetComponentsInChildren<Rigidbody>(includeInactive: true));
        });

        game.Play("tap GO", "wait 3");

        Assert.True(ending.Cars[5].ActiveSelf, "the display of car 5 is on show");
        Assert.Equal(0, game.World.Prefs.GetInt(PrefKeys.HighScorePosIndex));
    }

    private static List<GameObject> ShotsOut() =>
        [.. ObjectPooler.instance!.poolDictionary.Values.SelectMany(q => q).Where(copy => copy.ActiveInHierarchy)];

    private sealed class ContactLog : Behaviour
    {
        public List<GameObject> Others { get; } = [];

        protected override void OnCollisionEnter(Collision collision) => Others.Add(collision.GameObject);

        protected override void OnTriggerEnter(Collider other) => Others.Add(other.GameObject);
    }
}
