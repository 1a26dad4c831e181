/*
 * Checks how track pieces turn the car's fire interval, damage and range into hit points, and what
 * bullets then do to those points, the label, the bricks and the sounds. Most tests spawn pieces
 * in a TrackFixture, step one frame so that they start, call CalculateBlockHealth and then shoot.
 * Interval 0.4, damage 1 and range 25 act as the reference car: with them hit points equal
 * BaseHealth, which keeps the expected numbers simple.
 */
using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Physics;
using Convoy.Game.Content;

namespace Convoy.Game.Tests.Track;

public class ObstacleHealthTests
{
    /// <summary>
    /// The expected values fit a base of 10 multiplied by one factor per statistic. Against the
    /// reference, damage and range both double; halving the interval gives another factor of 2
    /// under rule A (10 × 2 × 2 × 2 = 80) but a factor of one half under rule B (10 × 0.5 × 2 × 2 =
    /// 20).
    /// </summary>
    [Theory]
    [InlineData(nameof(Box), 0.4f, 1f, 25f, 10f)]
    [InlineData(nameof(Box), 0.2f, 2f, 50f, 80f)]
    [InlineData(nameof(Barrel), 0.2f, 2f, 50f, 80f)]
    [InlineData(nameof(Man), 0.2f, 2f, 50f, 80f)]
    [InlineData(nameof(BrickWall), 0.4f, 1f, 25f, 10f)]
    [InlineData(nameof(BrickWall), 0.2f, 2f, 50f, 20f)]
    [InlineData(nameof(BoxFractured), 0.2f, 2f, 50f, 20f)]
    public void Rule_A_rises_and_rule_B_falls_as_the_fire_interval_shrinks(string kind, float fireRate, float damage, float fireRange, float expected)
    {
        using var track = new TrackFixture();
        var (hp, label) = kind switch
        {
            nameof(Box) => Health(track.Spawn<Box>(Vector3.Zero, b => b.BaseHealth = 10f), fireRate, damage, fireRange),
            nameof(Barrel) => Health(track.Spawn<Barrel>(Vector3.Zero, b => b.BaseHealth = 10f), fireRate, damage, fireRange),
            nameof(Man) => Health(track.Spawn<Man>(Vector3.Zero, m => m.BaseHealth = 10f), fireRate, damage, fireRange),
            nameof(BrickWall) => Health(track.Spawn<BrickWall>(Vector3.Zero, w => w.BaseHealth = 10f), fireRate, damage, fireRange),
            _ => Health(track.Spawn<BoxFractured>(Vector3.Zero, f => f.BaseHealth = 10f), fireRate, damage, fireRange),
        };

        Assert.Equal(expected, hp);
        // Brick walls and fractured boxes return no label from Health, so only their hit points
        // are compared.
        if (label is not null)
        {
            Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), label);
        }
    }

    /// <summary>
    /// Car level 0 has interval 0.374, damage 2 and range 33, and 10 × 0.374 / 0.4 × 2 × 33 / 25 =
    /// 24.68, expected as 24. Level 2 has 0.296, 5 and 57, which gives 84.36, expected as 84. The
    /// fraction is dropped, not rounded.
    /// </summary>
    [Theory]
    [InlineData(0, 24f)]
    [InlineData(2, 84f)]
    public void An_end_box_follows_the_car_level_through_a_standard_cars_statistics(int carIndex, float expected)
    {
        using var track = new TrackFixture(carIndex);
        var box = track.Spawn<EndBox>(Vector3.Zero, b => b.BaseHealth = 10);
        track.Host.Step();
        var (fireRate, damage, fireRange) = TrackFixture.StandardCar(carIndex);

        box.CalculateBlockHealth(fireRate, damage, fireRange);

        Assert.Equal(expected, box.hp);
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), box.hpText!.Text);
    }

    /// <summary>
    /// The health left after a hit decides which brick comes loose, and one hit loosens one brick
    /// at most. Hits of 10 and 20 leave 90 and then 70, freeing bricks 20 and 9; a single 25.5
    /// leaves 74.5 and frees none. A single 65 frees only brick 3, so bands skipped by a large hit
    /// are not made up later.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10f }, new[] { 20 })]
    [InlineData(new[] { 10f, 20f }, new[] { 20, 9 })]
    [InlineData(new[] { 25.5f }, new int[0])]
    [InlineData(new[] { 10f, 20f, 15f }, new[] { 20, 9, 16 })]
    [InlineData(new[] { 65f }, new[] { 3 })]
    [InlineData(new[] { 81f }, new int[0])]
    public void A_wall_loosens_one_brick_per_band_of_health_lost(float[] hits, int[] loosened)
    {
        using var track = new TrackFixture();
        var wall = track.Spawn<BrickWall>(new Vector3(0f, 0f, 5f), w => w.BaseHealth = 100f);
        track.Host.Step();
        wall.CalculateBlockHealth(0.4f, 1f, 25f);
        // The rows expect brick 20 to come loose, so the wall needs at least 21 bricks.
        Assert.True(wall.rb.Count >= 21);

        foreach (var power in hits)
        {
            track.Shoot(new Vector3(0f, 1f, 5f), power);
        }

        // Loose bricks are found in index order, so the expected list, written in hit order, is
        // sorted first.
        Assert.Equal(loosened.Order(), Enumerable.Range(0, wall.rb.Count).Where(i => !wall.rb[i].IsKinematic));
        Assert.Equal(1f - (hits.Sum() / 100f), wall.Bar!.FillAmount, 4);
        // A hit that frees no brick still plays the clip.
        Assert.Equal(hits.Length, track.Count(SoundNames.FracturedBox));
        Assert.False(wall.isWallFractured);
    }

    [Fact]
    public void A_wall_taken_down_in_one_hit_blows_out_every_brick_and_hides_them()
    {
        using var track = new TrackFixture();
        var wall = track.Spawn<BrickWall>(new Vector3(0f, 0f, 5f), w => w.BaseHealth = 100f);
        track.Host.Step();
        wall.CalculateBlockHealth(0.4f, 1f, 25f);
        // The height is read before the shot so that the fall can be measured against it.
        var top = wall.rb[20].Transform.Position.Y;

        track.Shoot(new Vector3(0f, 1f, 5f), 100f);
        track.Host.Step();

        Assert.True(wall.isWallFractured);
        Assert.All(wall.rb, brick => Assert.False(brick.IsKinematic));

        // Brick 20 was not knocked loose first (that throws it up): it only falls.
        Assert.True(wall.rb[20].Transform.Position.Y < top);
        Assert.False(wall.Bar!.Transform.Parent!.GameObject.ActiveSelf);
        Assert.False(wall.GetComponent<BoxCollider>()!.Enabled);

        // The bricks are hidden only after a delay, and the wall object itself must stay active
        // after they are gone.
        track.Seconds(0.8f);
        Assert.All(wall.rb, brick => Assert.False(brick.GameObject.ActiveSelf));
        Assert.True(wall.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The first shot takes 10 to 6 without breaking the crate or playing a clip. The second leaves
    /// 0.8, which is above zero yet still breaks it, with one clip and one vibration.
    /// </summary>
    [Fact]
    public void A_crate_shows_its_hit_points_and_breaks_at_0_99_or_less()
    {
        using var track = new TrackFixture();
        var crate = track.Spawn<Box>(new Vector3(0f, 0f, 5f), b => b.BaseHealth = 10f);
        track.Host.Step();
        crate.CalculateBlockHealth(0.4f, 1f, 25f);

        track.Shoot(new Vector3(0f, 0.8f, 5f), 4f);
        Assert.Equal("6", crate.hpText!.Text);
        Assert.Contains("Hit", crate.ani!.FiredTriggers);

        track.Shoot(new Vector3(0f, 0.8f, 5f), 5.2f);
        Assert.False(crate.GameObject.ActiveSelf);
        Assert.Equal([SoundNames.BoxBreak], track.Played);
        Assert.Equal(1, track.Vibrations);
        Assert.Contains(GameObject.FindObjectsOfType<Convoy.Engine.Rendering.ParticleEffect>(), fx => fx.GameObject.Name.StartsWith("BoxBreak", StringComparison.Ordinal));
    }

    [Fact]
    public void Cones_and_bars_only_make_a_sound_when_shot()
    {
        using var track = new TrackFixture();
        var cone = track.Spawn<Box>(new Vector3(0f, 0f, 5f), b => b.hurdleType = HurdleType.Cone);
        var bar = track.Spawn<Box>(new Vector3(0f, 0f, 15f), b => b.hurdleType = HurdleType.Bar);
        track.Host.Step();
        cone.CalculateBlockHealth(0.4f, 1f, 25f);
        bar.CalculateBlockHealth(0.4f, 1f, 25f);

        track.Shoot(new Vector3(0f, 0.6f, 5f), 50f);
        // This bullet starts at z = 12, already past the cone, so it can only meet the bar.
        track.Shoot(new Vector3(0f, 0.6f, 15f), 50f);

        Assert.Equal([SoundNames.BoxBreak, SoundNames.BoxBreak], track.Played);
        Assert.True(cone.GameObject.ActiveSelf && bar.GameObject.ActiveSelf);
        Assert.False(cone.hpText!.Enabled);
        Assert.True(cone.hurdleModels[1].ActiveSelf && !cone.hurdleModels[0].ActiveSelf);
        Assert.Equal(0, track.Vibrations);
    }

    /// <summary>
    /// Pieces stand 3 units to either side in rows 10 apart, so each bullet starts beyond the row
    /// before and reaches its own target.
    /// </summary>
    [Fact]
    public void Bullets_do_nothing_while_the_car_is_knocked_back_except_to_end_boxes()
    {
        using var track = new TrackFixture();
        var crate = track.Spawn<Box>(new Vector3(-3f, 0f, 5f));
        var barrel = track.Spawn<Barrel>(new Vector3(3f, 0f, 5f));
        var man = track.Spawn<Man>(new Vector3(-3f, 0f, 15f));
        var wall = track.Spawn<BrickWall>(new Vector3(3f, 0f, 15f));
        var fractured = track.Spawn<BoxFractured>(new Vector3(-3f, 0f, 25f));
        var endBox = track.Spawn<EndBox>(new Vector3(3f, 0f, 25f));
        track.Host.Step();
        crate.CalculateBlockHealth(0.4f, 1f, 25f);
        barrel.CalculateBlockHealth(0.4f, 1f, 25f);
        man.CalculateBlockHealth(0.4f, 1f, 25f);
        wall.CalculateBlockHealth(0.4f, 1f, 25f);
        fractured.CalculateBlockHealth(0.4f, 1f, 25f);
        endBox.CalculateBlockHealth(0.4f, 1f, 25f);
        // The flag has to be set before the shots, because it is what makes the first five pieces
        // ignore them.
        track.Level.carBackword = true;

        foreach (var piece in new Component[] { crate, barrel, man, wall, fractured, endBox })
        {
            track.Shoot(piece.Transform.Position + new Vector3(0f, 0.7f, 0f), 3f);
        }

        Assert.Equal((10f, 10f, 10f, 10f, 10f), (crate.hp, barrel.hp, man.hp, wall.hp, fractured.hp));
        // The end box ignores the flag: 10 - 3 = 7.
        Assert.Equal(7f, endBox.hp);
        Assert.Equal("7", endBox.hpText!.Text);
    }

    /// <summary>
    /// Scales the piece and reads back its hit points and label, also checking that hpTemp matches
    /// hp where the piece has both. It runs before the piece's first frame, so scaling must not
    /// depend on the piece having started. A type without a case throws.
    /// </summary>
    private static (float Hp, string? Label) Health(Component piece, float fireRate, float damage, float fireRange)
    {
        switch (piece)
        {
            case Box box:
                box.CalculateBlockHealth(fireRate, damage, fireRange);
                return (box.hp, box.hpText?.Text);
            case Barrel barrel:
                barrel.CalculateBlockHealth(fireRate, damage, fireRange);
                return (barrel.hp, barrel.hpText?.Text);
            case Man man:
                man.CalculateBlockHealth(fireRate, damage, fireRange);
                return (man.hp, man.hpText?.Text);
            case BrickWall wall:
                wall.CalculateBlockHealth(fireRate, damage, fireRange);
                Assert.Equal(wall.hp, wall.hpTemp);
                Assert.Equal((fireRate, damage, fireRange), (wall.fireRate, wall.Damage, wall.firerange));
                return (wall.hp, null);
            case BoxFractured box:
                box.CalculateBlockHealth(fireRate, damage, fireRange);
                Assert.Equal(box.hp, box.hpTemp);
                return (box.hp, null);
            default:
                throw new ArgumentException(piece.Name);
        }
    }
}
