/*
 * Tests the three gates that change a gun's fire rate, damage or range. The tests follow a gate's
 * life: its power is calculated from a base value and the gun's statistics, bullets raise it, and
 * driving through applies it to the gun and switches the gate off. Other tests cover linked pairs
 * and moving gates. Each builds its own track, spawns gates and advances it by steps, shots or
 * drives.
 */
using System.Numerics;
using Convoy.Engine.Physics;
using Convoy.Game.Content;
using Convoy.Game.Tests.Support;

namespace Convoy.Game.Tests.Track;

public class FireStatGateTests
{
    /// <summary>
    /// The order must match the expected array in the driving test, rate, damage, range, because
    /// the index found here picks the element to replace.
    /// </summary>
    private static readonly string[] Kinds = [nameof(FireRateUpDown), nameof(FireDamageUpDown), nameof(FireRangeUpDown)];

    /// <summary>
    /// Level 3 counts in full while the other rows lose one: truncation turns a result just under a
    /// whole number into the number below. Changing the precision or order of the arithmetic can
    /// therefore move these rows.
    /// </summary>
    [Theory]
    [InlineData(2, 1)]
    [InlineData(3, 3)]
    [InlineData(5, 4)]
    [InlineData(7, 6)]
    [InlineData(10, 9)]
    [InlineData(20, 19)]
    public void A_fire_rate_cube_counts_its_level_truncated_in_single_precision(int storedLevel, int counted)
    {
        using var track = new TrackFixture();
        var gate = track.Spawn<FireRateUpDown>(Vector3.Zero, g => g.BaseHealth = 0f);
        track.Host.Step();

        gate.CalculateGatePower(GameFixture.ValueOf(1, storedLevel), 1f, 25f);

        Assert.Equal(counted, gate.GatePower);
    }

    /// <summary>
    /// With damage 1 a base of -1 gives -10; with damage 3 it gives -14, further from zero and not
    /// nearer to it. A power of 0 belongs to the positive side, with a plus sign and the blue look.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0.4f, 1f, 25f, -10f, "-10")]
    [InlineData(-1f, 0.4f, 3f, 25f, -14f, "-14")]
    [InlineData(1.2f, 0.4f, 3f, 33f, 18f, "+18")]
    [InlineData(0f, 0.4f, 1f, 25f, 0f, "+0")]
    public void The_upgrade_level_pushes_the_power_away_from_zero_and_the_sign_picks_the_colour(float baseHealth, float fireRate, float damage, float fireRange, float power, string text)
    {
        using var track = new TrackFixture();
        var gate = track.Spawn<FireDamageUpDown>(Vector3.Zero, g => g.BaseHealth = baseHealth);
        track.Host.Step();

        gate.CalculateGatePower(fireRate, damage, fireRange);

        Assert.Equal(power, gate.GatePower);
        Assert.Equal(text, gate.GatePowerText!.Text);
        var blue = power >= 0f;
        Assert.Equal(blue ? gate.Blue : gate.Red, gate.sprite!.Color);
        Assert.Same(blue ? gate.BlueMat : gate.RedMat, gate.panel!.SharedMaterial);
        Assert.True(gate.RedToGreenParticles!.IsPlaying);
    }

    /// <summary>
    /// Starting at -10, three shots of 4 show -6, -2 and +2. From -3, a shot of 1.5 gives -1.5 and
    /// shows -1, where rounding down would show -2; -0.5 shows +0, without a minus sign.
    /// </summary>
    [Theory]
    [InlineData(-10f, new[] { 4f, 4f, 4f }, new[] { "-6", "-2", "+2" })]
    [InlineData(-3f, new[] { 1.5f }, new[] { "-1" })]
    [InlineData(-1f, new[] { 0.5f }, new[] { "+0" })]
    public void Each_bullet_adds_its_damage_truncated_toward_zero(float start, float[] shots, string[] shown)
    {
        using var track = new TrackFixture();
        var gate = track.Spawn<FireRangeUpDown>(new Vector3(0f, 0f, 5f), g => g.GatePower = start);
        track.Host.Step();

        var seen = new List<string>();
        foreach (var power in shots)
        {
            var bullet = track.Shoot(new Vector3(0f, 1.4f, 5f), power);
            Assert.False(bullet.GameObject.ActiveSelf);
            seen.Add(gate.GatePowerText!.Text);
        }

        Assert.Equal(shown, seen);
        // One sound per shot, and the gate stays active: bullets change its power but do not use
        // it up.
        Assert.Equal(shots.Length, track.Count(SoundNames.GateHit));
        Assert.Equal(gate.GatePower >= 0f ? gate.BlueMat : gate.RedMat, gate.panel!.SharedMaterial);
        Assert.True(gate.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Positive power raises damage and range but lowers the fire rate value: at 100, range 50
    /// becomes 55 and rate 0.3 becomes 0.27. Other rows end on a limit: 1 and 16 for damage, 25 and
    /// 85 for range, 0.023 and 0.4 for rate. A range of 137 is pulled down to 85 even by power 0.
    /// </summary>
    [Theory]
    [InlineData(nameof(FireDamageUpDown), 15.4f, 21f, 16f)]
    [InlineData(nameof(FireDamageUpDown), 1.2f, -50f, 1f)]
    [InlineData(nameof(FireDamageUpDown), 3f, 101f, 4f)]
    [InlineData(nameof(FireRangeUpDown), 80f, 50f, 85f)]
    [InlineData(nameof(FireRangeUpDown), 137f, 0f, 85f)]
    [InlineData(nameof(FireRangeUpDown), 30f, -300f, 25f)]
    [InlineData(nameof(FireRangeUpDown), 50f, 100f, 55f)]
    [InlineData(nameof(FireRateUpDown), 0.3f, -500f, 0.4f)]
    [InlineData(nameof(FireRateUpDown), 0.03f, 300f, 0.023f)]
    [InlineData(nameof(FireRateUpDown), 0.3f, 100f, 0.27f)]
    public void Driving_through_a_gate_changes_its_statistic_on_the_gun_within_the_limits(string kind, float before, float power, float after)
    {
        using var track = new TrackFixture();
        // The cast gives the switch its common type; the three gate classes alone offer none for
        // var to infer.
        var gate = kind switch
        {
            nameof(FireDamageUpDown) => (FireStatGate)track.Spawn<FireDamageUpDown>(Vector3.Zero),
            nameof(FireRangeUpDown) => track.Spawn<FireRangeUpDown>(Vector3.Zero),
            _ => track.Spawn<FireRateUpDown>(Vector3.Zero),
        };
        gate.GatePower = power;
        // Assigns through the returned reference, so the gun's own field changes before the drive.
        Statistic(track.Gun, kind) = before;

        track.Drive(0f, -5f, 5f);

        // Only the gate's own statistic moves.
        var expected = new[] { 0.4f, 1f, 25f };
        expected[Array.IndexOf(Kinds, kind)] = after;
        Assert.Equal(expected[0], track.Gun.FireRate, 4);
        Assert.Equal(expected[1], track.Gun.Damage, 4);
        Assert.Equal(expected[2], track.Gun.FireRange, 4);
        Assert.False(gate.GameObject.ActiveSelf);
        // Power 0 takes the green sound, in line with its blue look.
        Assert.Contains(power < 0f ? SoundNames.RedGate : SoundNames.GreenGate, track.Played);
    }

    [Fact]
    public void Taking_one_gate_of_a_pair_switches_the_other_off()
    {
        using var track = new TrackFixture();
        // The powers differ so that the final damage tells which gate counted. The left one stands
        // 3 units nearer and is met first; its 101 turns damage 2 into 3.
        var left = track.Spawn<FireDamageUpDown>(new Vector3(-1.3f, 0f, 0f), g => g.GatePower = 101f);
        var right = track.Spawn<FireDamageUpDown>(new Vector3(1.3f, 0f, 3f), g => g.GatePower = 201f);
        // The link is set in both directions, each gate holding the other's collider. Taking one
        // disables only that collider, so the other gate stays active and visible but can no
        // longer be touched.
        left.OtherGate = right.GetComponent<BoxCollider>();
        right.OtherGate = left.GetComponent<BoxCollider>();
        track.Gun.Damage = 2f;

        // Down the middle the car would touch both; only the first counts.
        track.Drive(0f, -5f, 8f);

        Assert.Equal(3f, track.Gun.Damage, 4);
        Assert.False(left.GameObject.ActiveSelf);
        Assert.True(right.GameObject.ActiveSelf);
        Assert.False(right.GetComponent<BoxCollider>()!.Enabled);
        Assert.Single(track.Played, SoundNames.GreenGate);
    }

    [Fact]
    public void A_moving_gate_turns_back_past_the_edge_of_the_road()
    {
        using var track = new TrackFixture();
        // Starts 0.02 short of the turning point, so the first step already crosses 3.2 and the
        // other three must each move left.
        var gate = track.Spawn<FireRateUpDown>(new Vector3(3.18f, 0f, 10f), g => g.IsMoving = true);
        var xs = new List<float>();
        for (var i = 0; i < 4; i++)
        {
            track.Host.Step();
            xs.Add(gate.Transform.Position.X);
        }

        // Right while below 3.2, then back to the left; y and z stay.
        Assert.True(xs[0] > 3.2f);
        Assert.True(xs[1] < xs[0] && xs[2] < xs[1] && xs[3] < xs[2]);
        Assert.False(gate.moveRight);
        Assert.Equal(new Vector3(0f, 0f, 10f), gate.Transform.Position with { X = 0f });
    }

    /// <summary>
    /// Returns a reference to the field and not its value, so a test can assign to it. Any name
    /// other than the damage or range gate selects the fire rate, like the default arm of the
    /// switch that spawns the gates.
    /// </summary>
    private static ref float Statistic(Gun gun, string kind)
    {
        if (kind == nameof(FireDamageUpDown))
        {
            return ref gun.Damage;
        }

        if (kind == nameof(FireRangeUpDown))
        {
            return ref gun.FireRange;
        }

        return ref gun.FireRate;
    }
}
