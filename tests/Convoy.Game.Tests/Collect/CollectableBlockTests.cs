/*
 * Checks the collectable block from set-up to its place in the queue: starting level and face,
 * star health, hits, collection by shooting or by touch, and the reuse of the collected sprite.
 * Most tests get a prepared block from the Block helper, then act through the RunFixture with Hit,
 * Touch and Seconds. Results are read from the block, the run's queue and the UI counter.
 * Collection after the third star is delayed, so time must pass before the queue is checked.
 */
using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Rendering;
using Convoy.Engine.Storage;
using Convoy.Game.Content;
using Convoy.Game.Scenes;
using Convoy.Game.Tests.Finish;

namespace Convoy.Game.Tests.Collect;

public class CollectableBlockTests
{
    /// <summary>
    /// The car index is stored before the block is spawned, and type and base health are set before
    /// collectBlockVeriables runs, so the set-up works from them. The caller owns the returned run
    /// and has to dispose it.
    /// </summary>
    private static (RunFixture Run, CollectableBlock Block) Block(int carIndex = 0, int cubeType = 1, float baseHealth = 2f)
    {
        var run = new RunFixture(prefs: (PrefKeys.CarIndex, carIndex));
        var block = run.Spawn(CollectTemplates.CollectableBlockPath, new Vector3(0f, 0f, 20f)).GetComponent<CollectableBlock>()!;
        block.CubeType = cubeType;
        block.BaseHealth = baseHealth;
        run.Host.Step();
        block.collectBlockVeriables(0.4f, 1f, 25f);
        return (run, block);
    }

    private static string? Face(CollectableBlock block) => block.GetComponentInChildren<MeshRenderer>()!.Material.MainTexture?.Name;

    /// <summary>
    /// Level is car index plus one, held within 1 to 29, and the face number is one lower: index 40
    /// gives 41, cut to 29, with face Lvl_28, while -3 gives -2, raised to 1. Type 4 stays at level
    /// 1 although its car index is 7.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1, "Gun/Lvl_0")]
    [InlineData(5, 2, 6, "Damage/Lvl_5")]
    [InlineData(15, 3, 16, "Range/Lvl_15")]
    [InlineData(40, 1, 29, "Gun/Lvl_28")]
    [InlineData(-3, 2, 1, "Damage/Lvl_0")]
    [InlineData(7, 4, 1, "Gun/Lvl_0")]
    public void A_block_starts_one_level_above_the_car_index_within_1_to_29(int carIndex, int cubeType, int level, string face)
    {
        var (run, block) = Block(carIndex, cubeType);
        using var _ = run;

        Assert.Equal(level, block.BaseLevel);
        Assert.Equal(level, block.returnCubeLevel);

        // A type without a face of its own keeps the template's.
        Assert.Equal(face, Face(block));
    }

    /// <summary>
    /// A level below 1 is replaced by car index plus one, so 0 with car 3 queues 4. A level of 35
    /// is cut to 30, one more than the highest level a block starts with.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 4)]
    [InlineData(-1, 0, 1)]
    [InlineData(35, 3, 30)]
    public void A_block_queues_only_a_level_a_cube_can_have_one_never_set_up_that_of_its_car(int returnLevel, int carIndex, int queued)
    {
        using var run = new RunFixture(prefs: (PrefKeys.CarIndex, carIndex));
        var block = run.Spawn(CollectTemplates.CollectableBlockPath, new Vector3(0f, 0f, 20f)).GetComponent<CollectableBlock>()!;
        run.Host.Step();
        // Set straight on a block that never went through collectBlockVeriables, so only the check
        // made on collection can correct it.
        block.returnCubeLevel = returnLevel;

        run.Touch(block.GameObject);

        Assert.Equal([queued], run.Queue.GetCubeLevelArray());
    }

    /// <summary>
    /// The rows agree with base health * damage * (range / 25) * (fire rate / 0.4). For the second
    /// row that is 2 * 3 * 2 * 0.5 = 6, for the third 4 * 2 * 1 * 0.75 = 6. Fire rate is the wait
    /// between shots, so a larger value means slower fire.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 1f, 25f, 2f, 2f)]
    [InlineData(0.2f, 3f, 50f, 2f, 6f)]
    [InlineData(0.3f, 2f, 25f, 4f, 6f)]
    public void Star_health_grows_with_range_damage_and_a_slower_fire_rate(float fireRate, float damage, float range, float baseHealth, float h)
    {
        var (run, block) = Block(baseHealth: baseHealth);
        using var _ = run;

        Assert.Equal(h, block.CalculateBlockHealth(fireRate, damage, range), 4);
    }

    [Fact]
    public void Shooting_fills_one_star_per_hit_from_the_total_and_the_third_collects_the_block()
    {
        var (run, block) = Block();
        using var _ = run;
        float[] Fills() => [.. block.Stars.Select(s => s.FillAmount)];

        // A star takes 2 here, so 6 is enough for three, yet one hit fills just one. The surplus
        // stays in the total, which is why hits of 0.1 fill the other two.
        run.Hit(block.GameObject, 6f);
        Assert.Equal([1f, 0f, 0f], Fills());
        Assert.Equal(2, block.BaseLevel);
        Assert.Equal("Gun/Lvl_1", Face(block));
        Assert.Contains(SoundNames.Shot, run.Played);

        run.Hit(block.GameObject, 0.1f);
        Assert.Equal([1f, 1f, 0f], Fills());
        Assert.Equal(3, block.BaseLevel);

        run.Hit(block.GameObject, 0.1f);
        Assert.Equal(4, block.returnCubeLevel);
        Assert.False(block.isBoxCollected);

        // Collection follows 0.3 s after the third star; the checks stand at 0.25 and 0.35 s.
        run.Seconds(0.25f);
        Assert.Empty(run.Queue.cubeLevelQueue);
        run.Seconds(0.1f);
        Assert.True(block.isBoxCollected);
        Assert.False(block.GameObject.ActiveSelf);
        Assert.Equal([1], run.Queue.cubeTypeQueue);
        Assert.Equal([4], run.Queue.cubeLevelQueue);
        Assert.Equal(1, run.Ui.collectedCubeCounter);
        Assert.Contains(SoundNames.Collect, run.Played);
        Assert.NotNull(block.tempCollected);
        Assert.True(Saves.Store.Exists(SaveIds.CubeAvailable));
    }

    [Fact]
    public void The_collected_sprite_of_a_later_pickup_is_the_parked_copy_of_an_earlier_one_and_rises_again_from_its_rest_pose()
    {
        using var run = new RunFixture();
        var first = run.Spawn(CollectTemplates.CollectableBlockPath, new Vector3(0f, 0f, 20f)).GetComponent<CollectableBlock>()!;
        var second = run.Spawn(CollectTemplates.CollectableBlockPath, new Vector3(2f, 0f, 40f)).GetComponent<CollectableBlock>()!;
        run.Host.Step();
        Transform Sprite(GameObject shown) => shown.GetComponent<CollectedBoxParticle>()!.ColledBoxSpeite!;
        void ShootFull(CollectableBlock block)
        {
            block.collectBlockVeriables(0.4f, 1f, 25f);
            for (var star = 0; star < 3; star++)
            {
                // Far above what a star needs, so three hits fill three stars.
                run.Hit(block.GameObject, 1000f);
            }

            // The block goes and its sprite shows 0.3 s after the third star.
            run.Seconds(0.3f);
        }

        ShootFull(first);
        var shown = first.tempCollected!;
        // Taken as soon as the sprite shows, before it has risen, as the reference for the second
        // showing.
        var rest = (Sprite(shown).LocalPosition, Sprite(shown).LocalScale);
        run.Seconds(0.2f);
        Assert.True(Sprite(shown).LocalPosition.Y > rest.LocalPosition.Y);
        run.Seconds(0.2f);
        Assert.False(shown.ActiveSelf);

        // Still held for its showing, a second pickup would get a copy of its own; once parked, it is this one.
        run.Seconds(CollectedBoxParticle.ShowSeconds);
        ShootFull(second);
        Assert.Same(shown, second.tempCollected);
        Assert.True(shown.ActiveSelf);
        // The reused copy must move to the new block, one unit above it, and not stay where the
        // first was collected.
        Assert.Equal(second.Transform.Position + Vector3.UnitY, shown.Transform.Position);
        // One frame in: shrinking from its rest size again, not from where the first showing left it.
        run.Host.Step();
        // A sprite left as the first showing ended would have scale 0.4 and sit a full Rise
        // higher, outside both ranges.
        Assert.InRange(Sprite(shown).LocalScale.X, 0.9f * rest.LocalScale.X, rest.LocalScale.X);
        Assert.InRange(Sprite(shown).LocalPosition.Y, rest.LocalPosition.Y, rest.LocalPosition.Y + 0.2f);
        run.Seconds(0.35f);
        Assert.Equal(rest.LocalPosition.Y + CollectedBoxParticle.Rise, Sprite(shown).LocalPosition.Y, 3);
        Assert.Equal(0.4f, Sprite(shown).LocalScale.X, 3);
        Assert.False(shown.ActiveSelf);
    }

    [Fact]
    public void A_star_left_exactly_on_its_mark_fills_with_the_next_hit_and_raises_the_level_once()
    {
        var (run, block) = Block(baseHealth: 100f);
        using var _ = run;

        // With a base of 100 a star needs 100. 99 leaves it short and the next 1 brings the total
        // to exactly 100, which raises the level once and puts nothing into the second star.
        run.Hit(block.GameObject, 99f);
        Assert.Equal(1, block.BaseLevel);
        run.Hit(block.GameObject, 1f);

        Assert.Equal(2, block.BaseLevel);
        Assert.Equal(0f, block.Stars[1].FillAmount);
    }

    [Fact]
    public void The_car_touching_a_block_whose_collection_is_pending_queues_it_once()
    {
        var (run, block) = Block();
        using var _ = run;
        run.Hit(block.GameObject, 6f);
        run.Hit(block.GameObject, 2f);
        run.Hit(block.GameObject, 2f);

        // The third star has just started the delayed collection, and the touch comes inside that
        // delay. The half second afterwards outlasts it, so a second entry would show in the
        // queue.
        run.Touch(block.GameObject);
        run.Park();
        run.Seconds(0.5f);

        Assert.Equal([4], run.Queue.cubeLevelQueue);
        Assert.Equal(1, run.Ui.collectedCubeCounter);
    }

    /// <summary>
    /// The rows fit a case-sensitive match on the start "Bulle", whatever follows, and on the whole
    /// word "Sphere", which is why "Spheres" fails.
    /// </summary>
    [Theory]
    [InlineData("Bullet", true)]
    [InlineData("BulletBoss", true)]
    [InlineData("Bulle", true)]
    [InlineData("Sphere", true)]
    [InlineData("Spheres", false)]
    [InlineData("bullet", false)]
    [InlineData("Box", false)]
    public void Only_bullets_count_as_hits(string tag, bool counts)
    {
        var (run, block) = Block();
        using var _ = run;

        run.Hit(block.GameObject, 1f, tag);

        // hp counts damage taken upwards from 0, so a hit of 1 leaves 1 and an ignored one leaves
        // 0.
        Assert.Equal(counts ? 1f : 0f, block.hp);
        Assert.Equal(counts, block.ani!.FiredTriggers.Contains("Hit"));
    }
}
