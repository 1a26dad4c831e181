using System.Globalization;
using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Audio;
using Convoy.Engine.Input;
using Convoy.Engine.Physics;
using Convoy.Engine.Rendering;
using Convoy.Engine.Storage;

namespace Convoy.Game;

/// <summary>What the track's obstacles and gates share: health rules, the car penalty, effects and sounds.</summary>
internal static class ObstacleRules
{
    /// <summary>An obstacle at or below this many hit points is broken.</summary>
    public const float BreakAt = 0.99f;

    /// <summary>How long a glow shown on the car after an obstacle or a gate stays.</summary>
    public const float CarGlowSeconds = 1.5f;

    /// <summary>Where effects shown on the car sit in its own frame.</summary>
    public static readonly Vector3 CarEffectPosition = new(0.95f, 1.85f, 2.5f);

    /// <summary>Rule A (crates, barrels, men): rises as the fire interval shrinks.</summary>
    public static float RuleA(float fireRate, float damage, float fireRange, float baseHealth) =>
        MathF.Truncate(fireRange / 25f * (0.4f / fireRate * baseHealth * damage));

    /// <summary>Rule B (walls, fractured boxes, and end boxes with a standard car's statistics): falls as the interval shrinks.</summary>
    public static float RuleB(float fireRate, float damage, float fireRange, float baseHealth) =>
        MathF.Truncate(fireRange / 25f * (fireRate / 0.4f * baseHealth * damage));

    public static bool IsBroken(float hp) => hp <= BreakAt;

    /// <summary>Hit points as a label shows them: the whole part.</summary>
    public static string Whole(float hp)
    {
        // Every hit shows a number again: the common ones are made up front and kept.
        var whole = MathF.Truncate(hp);
        if (whole is >= -WholeCacheBelow and < WholeCacheAbove && !(whole == 0f && float.IsNegative(whole)))
        {
            return WholeCache[(int)whole + WholeCacheBelow];
        }

        return whole.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A count as a label shows it ("12"), from the same kept texts for the common ones.</summary>
    public static string Count(int count) =>
        count is >= -WholeCacheBelow and < WholeCacheAbove ? WholeCache[count + WholeCacheBelow] : count.ToString(CultureInfo.InvariantCulture);

    private const int WholeCacheBelow = 1024;
    private const int WholeCacheAbove = 8192;

    // Made when the first obstacle is built, not at the hit that first reaches a number.
    private static readonly string[] WholeCache = WholeTexts();

    private static string[] WholeTexts()
    {
        var texts = new string[WholeCacheBelow + WholeCacheAbove];
        for (var i = 0; i < texts.Length; i++)
        {
            texts[i] = ((float)(i - WholeCacheBelow)).ToString(CultureInfo.InvariantCulture);
        }

        return texts;
    }

    /// <summary>The tag of a touching object split at "t", and its first piece.</summary>
    /// <remarks>A game has a handful of tags and every bullet asks: each is split once and the pieces shared (read only).</remarks>
    public static string FirstPiece(string tag, out string[] pieces)
    {
        pieces = SplitTags.GetOrAdd(tag, static t => t.Split('t'));
        return pieces[0];
    }

    // With room for every tag a game gives, so learning one more grows nothing.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string[]> SplitTags = new(Environment.ProcessorCount, 64, StringComparer.Ordinal);

    /// <summary>
    /// Splits the tag of every object in the scene ahead (after a level load, once the pools are filled),
    /// so a turret hit by a tag for the first time in a run makes nothing. Known tags cost a look-up each.
    /// </summary>
    public static void LearnTags(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var objects = world.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            FirstPiece(objects[i].Tag, out _);
        }
    }

    /// <summary>Bullets do nothing to most obstacles while the car is knocked back.</summary>
    public static bool CarKnockedBack => LevelManager.instance?.carBackword == true;

    /// <summary>The car ran into an obstacle: its gun fires 5 % slower, but never slower than every 0.4 s.</summary>
    public static Gun? SlowGun(GameObject car)
    {
        var gun = car.GetComponentInChildren<Gun>();
        if (gun is not null)
        {
            gun.FireRate = MathF.Min(gun.FireRate * 1.05f, 0.4f);
        }

        return gun;
    }

    /// <summary>A copy of <paramref name="effect"/> riding on the car, removed after <paramref name="seconds"/>.</summary>
    public static GameObject? ShowOnCar(GameObject? effect, Transform car, float seconds)
    {
        if (effect is null)
        {
            return null;
        }

        return World.Current.Effects.SpawnOn(effect, car, CarEffectPosition, Quaternion.Identity, seconds);
    }

    /// <summary>The car ran into a standing obstacle: it is knocked back and wears <paramref name="redGlow"/> for <see cref="CarGlowSeconds"/>.</summary>
    public static GameObject? KnockBackCar(GameObject? redGlow, Transform car, bool direct)
    {
        TrackLinks.KnockBack(direct);
        return ShowOnCar(redGlow, car, CarGlowSeconds);
    }

    /// <summary>A played copy of <paramref name="effect"/> at <paramref name="position"/>, removed after <paramref name="seconds"/>.</summary>
    public static GameObject? Burst(GameObject? effect, Vector3 position, float seconds, Material? material = null)
    {
        if (effect is null)
        {
            return null;
        }

        var copy = World.Current.Effects.Spawn(effect, position, Quaternion.Identity, seconds);
        if (copy.GetComponent<ParticleEffect>() is { } particles)
        {
            // A reused copy may still wear the material of its last burst.
            if ((material ?? effect.GetComponent<ParticleEffect>()?.Material) is { } wear)
            {
                particles.Material = wear;
            }

            particles.Play();
        }

        return copy;
    }

    /// <summary>The audio source of the track holder, looked up when it is needed.</summary>
    public static AudioSource? LevelSource() => GameObject.FindWithTag("Level")?.GetComponent<AudioSource>();

    /// <summary>The run ends at the finish: the cube queue is stored as it stands.</summary>
    public static void SaveQueue()
    {
        if (CubeQueueManagerWithArrays.instance is { } queue)
        {
            queue.SaveArrays();
        }
    }

    /// <summary>Switches off the steering rig's drag, so the car can no longer be steered.</summary>
    public static void StopSteering()
    {
        if (CarManager.instance?.Steering is { } drag)
        {
            drag.Enabled = false;
        }
    }

    public static void ShowHp(WorldLabel? label, float hp)
    {
        if (label is not null)
        {
            label.Text = Whole(hp);
        }
    }

    /// <summary>Stored preference + 1 (pickup counters).</summary>
    public static void AddToPref(string key) => Prefs.SetInt(key, Prefs.GetInt(key) + 1);
}
