/*
 * Tests the pieces that shoot near the end of the track, the turret and the boss car, with the
 * finish area's triggers and the tag splitting of ObstacleRules. A piece is spawned and given a
 * frame, then Hit puts a bullet into its collider or Touch puts the car there; both run the frame
 * in which the physics reports the contact. A turret's shots leave a frame after that, which is
 * why a further Step comes before they are counted. ActiveBullets tells turret shots from boss
 * shots by their pool's tag. The allocation tests do the first-time work beforehand and then
 * measure a single action.
 */
using System.Numerics;
using Convoy.Engine;
using Convoy.Game.Scenes;

namespace Convoy.Game.Tests.Finish;

public class ShooterTests
{
    [Fact]
    public void Each_player_bullet_on_a_two_barrel_turret_fires_two_turret_bullets_with_the_car_statistics()
    {
        using var run = new RunFixture();
        var turret = run.Spawn(FinishTemplates.BulletShooterPath, new Vector3(2f, 0f, 30f));
        run.Host.Step();
        // Different from the power of 1 used for the hits, so a turret that passed on the power of
        // the bullet that struck it would fail.
        run.Car.damages = 3f;
        run.Car.fireRanges = 40f;

        for (var i = 0; i < 3; i++)
        {
            run.Hit(turret, 1f);
        }

        run.Host.Step();
        var shots = run.ActiveBullets(FinishTemplates.SphereTag);
        // Three hits on two barrels make six shots, within the pool's twelve.
        Assert.Equal(6, shots.Count);
        Assert.All(shots, shot =>
        {
            Assert.Equal(3f, shot.power);
            Assert.Equal(40f, shot.speed);
            // Allows the shot to stray less than 3 degrees from straight back down the road.
            Assert.True(Vector3.Dot(shot.Transform.Forward, -Vector3.UnitZ) > 0.999f);
            Assert.True(shot.Transform.Position.Z < 30f);
        });
    }

    [Fact]
    public void A_turret_switched_off_before_its_shots_fire_loses_them_and_fires_again_once_back_on()
    {
        using var run = new RunFixture();
        var turret = run.Spawn(FinishTemplates.BulletShooterPath, new Vector3(2f, 0f, 30f));
        run.Host.Step();

        run.Hit(turret, 1f);
        // Falls between the frame of the hit and the frame in which the shots would leave, so they
        // are still waiting and must be dropped.
        turret.SetActive(false);
        run.Host.Step();
        Assert.Empty(run.ActiveBullets(FinishTemplates.SphereTag));

        turret.SetActive(true);
        run.Host.Step();
        // Coming back on must not let out the shots that were dropped.
        Assert.Empty(run.ActiveBullets(FinishTemplates.SphereTag));
        run.Hit(turret, 1f);
        run.Host.Step();
        // Two and not four: only the new hit is answered.
        Assert.Equal(2, run.ActiveBullets(FinishTemplates.SphereTag).Count);
    }

    [Fact]
    public void A_turret_bullet_only_shakes_a_turret()
    {
        using var run = new RunFixture();
        var turret = run.Spawn(FinishTemplates.BulletShooterPath, new Vector3(2f, 0f, 30f));
        run.Host.Step();

        // Carries the tag of the turrets' own bullets. If such a hit were answered with shots,
        // turrets could set each other off.
        run.Hit(turret, 1f, FinishTemplates.SphereTag);
        Assert.True(Engine.Tweening.Tween.IsTweening(turret.Transform.GetChild(0)));
        run.Seconds(0.2f);

        // The bullet made by Hit has the same tag, so it is told apart by its name.
        Assert.DoesNotContain(run.ActiveBullets(FinishTemplates.SphereTag), b => b.Name != "TestBullet");
        Assert.Equal(Vector3.Zero, turret.Transform.GetChild(0).LocalPosition);
    }

    [Fact]
    public void The_boss_holds_still_until_woken_and_first_changes_its_target_after_2_s()
    {
        // A fixed seed makes the boss draw the same target in every run, so the check for a target
        // other than 0 cannot fail by chance.
        using var run = new RunFixture(seed: 3);
        var boss = new GameObject("Boss").AddComponent<BossCar>();
        boss.Transform.Position = new Vector3(0f, 0f, 50f);
        run.Host.Step();
        // Starts the clock for the target changes but does not set the boss driving, as its z is
        // still 50 after 119 frames.
        boss.ActiveBossCar();

        // At 60 frames a second this is 1.98 s, one frame short of the 2 s; the single Step below
        // completes them.
        run.Host.RunFrames(119);
        Assert.Equal(0f, boss.targetXPosition);
        Assert.Equal(50f, boss.Transform.Position.Z);
        run.Host.Step();

        Assert.NotEqual(0f, boss.targetXPosition);
        Assert.InRange(boss.targetXPosition, -boss.horizontalLimit, boss.horizontalLimit);
    }

    [Fact]
    public void A_quarter_second_frame_takes_the_boss_all_the_way_to_its_target_x()
    {
        using var run = new RunFixture();
        var boss = new GameObject("Boss").AddComponent<BossCar>();
        boss.Transform.Position = new Vector3(-1f, 0f, 50f);
        boss.isBossCarActive = true;
        boss.targetXPosition = 2.5f;
        // A frame of no length lets the boss start without moving it.
        run.Host.Step(0f);

        // Scaled by 2.5, the step of 0.1 s becomes 0.25 s of game time. The boss gains 2.5 in z,
        // or 10 a second, and covers the 3.5 to its target x without going past it.
        Time.TimeScale = 2.5f;
        run.Host.Step(0.1f);

        Assert.Equal(new Vector3(2.5f, 0f, 52.5f), boss.Transform.Position);
    }

    [Fact]
    public void The_car_at_the_finish_line_wakes_the_boss_once_and_it_drives_off_firing_back_down_the_road()
    {
        using var run = new RunFixture();
        var area = run.Spawn(FinishTemplates.FinishAreaPath, new Vector3(0f, 0f, 100f));
        run.Host.Step();
        var boss = area.GetComponentInChildren<BossCar>()!;
        var start = boss.Transform.Position;

        // Passing the line twice must not start a second firing routine on the boss gun.
        var line = area.Transform.Find("FinishTrigger")!.GameObject;
        run.Touch(line);
        run.Park();
        run.Host.Step();
        run.Touch(line);
        run.Park();
        run.Seconds(0.45f);

        Assert.True(boss.isBossCarActive);
        Assert.True(boss.GetComponentInChildren<Gun>()!.isShooting);
        // At 10 a second the boss makes about 4.5 in the 0.45 s, so 4 leaves room for a few
        // frames.
        Assert.True(boss.Transform.Position.Z > start.Z + 4f);
        var shots = run.ActiveBullets(FinishTemplates.BossBulletTag);
        // One routine fires three bullets in this time; a second one, started by the second pass,
        // would add its own.
        Assert.Equal(3, shots.Count);
        Assert.All(shots, shot => Assert.True(shot.isBossBullet && shot.Transform.Position.Z < boss.Transform.Position.Z));
    }

    [Fact]
    public void Waking_the_boss_at_the_finish_line_makes_nothing_once_the_game_s_plan_is_applied()
    {
        using var run = new RunFixture();
        // Sets aside the room the game plans for before anything is spawned, so that no store has
        // to grow during the measured frame.
        run.World.Reserve(GameCapacity.Plan());
        var area = run.Spawn(FinishTemplates.FinishAreaPath, new Vector3(0f, 0f, 100f));
        run.Host.Step();
        var line = area.Transform.Find("FinishTrigger")!.GameObject;

        // The physics' first contact of the car with the line, which the line ignores for another tag.
        run.Player.Tag = "Untagged";
        run.Touch(line);
        // Leaving the line for a frame ends the contact, so that the next Touch is a new entry.
        run.Park();
        run.Host.Step();
        run.Player.Tag = "Player";

        var before = GC.GetAllocatedBytesForCurrentThread();
        run.Touch(line);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Shows that the boss did wake inside the measured frame, so the zero is not that of a
        // touch without effect.
        Assert.True(area.GetComponentInChildren<BossCar>()!.isBossCarActive);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void The_stop_trigger_halts_the_car_and_its_gun()
    {
        using var run = new RunFixture();
        var area = run.Spawn(FinishTemplates.FinishAreaPath, new Vector3(0f, 0f, 100f));
        run.Host.Step();
        // Switched on first, so that finding it off can only be the trigger's doing.
        run.CarGun.isShooting = true;

        run.Touch(area.Transform.Find("StopTrigger")!.GameObject);

        Assert.Equal(0f, run.Car.forwardSpeed);
        Assert.False(run.CarGun.isShooting);
        Assert.False(run.Car.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_tag_learned_after_the_level_load_is_split_at_its_first_hit_without_garbage()
    {
        using var run = new RunFixture();
        // A new name on each run, so no split kept from earlier can answer for it. It holds no
        // letter t, as the rest is hex digits, so the split gives one piece, the whole tag.
        var tag = "Probe" + Guid.NewGuid().ToString("N");
        var tagged = new GameObject("tagged") { Tag = tag };
        // Has to run after the tagged object exists and before the measurement: the split is made
        // and kept here, and FirstPiece only looks it up.
        ObstacleRules.LearnTags(run.World);

        var before = GC.GetAllocatedBytesForCurrentThread();
        var first = ObstacleRules.FirstPiece(tagged.Tag, out var pieces);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        Assert.Equal(tag.Split('t'), pieces);
        Assert.Equal(pieces[0], first);
    }
}
