using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Physics;

namespace Convoy.Game.Bot;

/// <summary>Something ahead on the track that the bot steers for (positive worth) or away from (negative).</summary>
public readonly record struct TrackTarget(string What, float MinX, float MaxX, float Z, float Worth, bool ExtraCarsCount);

/// <summary>
/// Reads the track ahead of the car and picks the steering position that drives through the most worth:
/// blue stat gates, multiplier and car gates, blocks and rainbows are worth having; red gates, walls the
/// gun cannot break in time and standing obstacles are to be missed.
/// </summary>
public static class TrackSense
{
    /// <summary>How far ahead the bot looks, in world units.</summary>
    public const float Lookahead = 20f;

    /// <summary>Half the width of a car when its collider cannot tell, added to a target's extent.</summary>
    public const float CarHalfWidth = 0.8f;

    /// <summary>Steering positions tried between the limits, this far apart.</summary>
    public const float Step = 0.25f;

    /// <summary>What lies between <paramref name="carZ"/> and <see cref="Lookahead"/> ahead of it, into <paramref name="found"/> (cleared first).</summary>
    public static List<TrackTarget> Scan(float carZ, CarManager car, List<TrackTarget>? found = null)
    {
        ArgumentNullException.ThrowIfNull(car);
        found ??= [];
        found.Clear();
        var world = World.Current;

        // Most pieces are behind the car or beyond the lookahead: those are dropped on their position alone.
        bool Ahead(Behaviour piece, out Vector3 position)
        {
            position = default;
            if (!piece.IsActiveAndEnabled)
            {
                return false;
            }

            position = piece.Transform.Position;
            return position.Z > carZ + 0.3f && position.Z < carZ + Lookahead;
        }

        void Add(Behaviour piece, string what, float worth, bool extraCarsCount = false, bool needsCollider = true)
        {
            if (Ahead(piece, out var at))
            {
                AddAt(piece, at, what, worth, extraCarsCount, needsCollider);
            }
        }

        void AddAt(Behaviour piece, Vector3 position, string what, float worth, bool extraCarsCount = false, bool needsCollider = true)
        {
            var collider = piece.GetComponent<Collider>() ?? piece.GameObject.GetComponentInChildren<Collider>();
            if (needsCollider && collider is not { IsActiveAndEnabled: true })
            {
                return;
            }

            var (min, max) = (position.X - 0.5f, position.X + 0.5f);
            if (collider is not null)
            {
                var bounds = collider.Bounds;
                (min, max) = (bounds.Min.X, bounds.Max.X);
            }

            found.Add(new TrackTarget(what, min, max, position.Z, worth, extraCarsCount));
        }

        foreach (var gate in world.AllOfType<FireStatGate>())
        {
            if (Ahead(gate, out var at))
            {
                // A gate inside a wall only opens when the wall breaks; the wall's own worth says whether it will.
                var walled = gate.Transform.Parent?.GetComponentInParent<BrickWall>() is { isWallFractured: false };
                AddAt(gate, at, "stat gate", gate.GatePower >= 0f ? 3f + MathF.Min(gate.GatePower, 50f) / 25f : -4f, needsCollider: !walled);
            }
        }

        foreach (var gate in world.AllOfType<DoubleTrippleGAte>())
        {
            Add(gate, "multiplier gate", 4f);
        }

        foreach (var gate in world.AllOfType<DoubleTrippleCar>())
        {
            Add(gate, "car gate", 5f);
        }

        foreach (var block in world.AllOfType<CollectableBlock>())
        {
            Add(block, "block", 2f, extraCarsCount: true);
        }

        foreach (var rainbow in world.AllOfType<RainBowCube>())
        {
            Add(rainbow, "rainbow", 2f);
        }

        foreach (var money in world.AllOfType<Money>())
        {
            Add(money, "money", 0.5f);
        }

        // Worked out for the first obstacle ahead: the gun is looked up in the car's tree.
        var damagePerSecond = float.NaN;
        var speed = MathF.Max(car.forwardSpeed, 1f);

        // The gun clears what it can break before the car gets there; the rest is to be driven around.
        void Obstacle(Behaviour piece, string what, float hp, float worth)
        {
            if (!Ahead(piece, out var at))
            {
                return;
            }

            if (float.IsNaN(damagePerSecond))
            {
                damagePerSecond = DamagePerSecond(car);
            }

            var seconds = MathF.Max(0f, at.Z - carZ - 1.5f) / speed;
            AddAt(piece, at, what, hp <= damagePerSecond * seconds * 0.7f ? 0f : worth);
        }

        foreach (var wall in world.AllOfType<BrickWall>())
        {
            if (!wall.isWallFractured)
            {
                Obstacle(wall, "wall", wall.hp, -6f);
            }
        }

        foreach (var box in world.AllOfType<Box>())
        {
            if (box.hurdleType is HurdleType.Cone or HurdleType.Bar)
            {
                Add(box, "hurdle", -2f);
            }
            else if (box.CompareTag("Box"))
            {
                Obstacle(box, "crate", box.hp, -1.5f);
            }
        }

        foreach (var barrel in world.AllOfType<Barrel>())
        {
            Obstacle(barrel, "barrel", barrel.hp, -1.5f);
        }

        foreach (var man in world.AllOfType<Man>())
        {
            Obstacle(man, "man", man.hp, -1f);
        }

        foreach (var fractured in world.AllOfType<BoxFractured>())
        {
            if (!fractured.isBoxFractured)
            {
                Obstacle(fractured, "fractured box", fractured.hp, -1.5f);
            }
        }

        return found;
    }

    /// <summary>
    /// The steering rig position in [<paramref name="min"/>, <paramref name="max"/>] worth most, nearer
    /// targets counting more; ties go to the position nearest the current one, so the car keeps still.
    /// </summary>
    /// <param name="halfWidth">Half the car's width as it drives straight: what it surely touches.</param>
    /// <param name="missMargin">How much wider it is taken for what it must miss (a lean turns it, and its box with it).</param>
    public static float Choose(IReadOnlyList<TrackTarget> targets, float carX, float carZ, float rigX, float min, float max, bool extraRight, bool extraLeft, float halfWidth = CarHalfWidth, float missMargin = 0f)
    {
        ArgumentNullException.ThrowIfNull(targets);

        // What each target adds and where, worked out once rather than for every candidate position.
        var reaches = targets.Count <= 64 ? stackalloc Reach[targets.Count] : new Reach[targets.Count];
        for (var k = 0; k < reaches.Length; k++)
        {
            var t = targets[k];
            var near = 1f + ((Lookahead - (t.Z - carZ)) / Lookahead);
            var reach = t.Worth < 0f ? halfWidth + missMargin : halfWidth;
            reaches[k] = new Reach(t.MinX - reach, t.MaxX + reach, t.Worth * near, t.ExtraCarsCount);
        }

        var best = rigX;
        var bestScore = float.NegativeInfinity;
        var count = (int)MathF.Floor((max - min) / Step);
        for (var i = 0; i <= count; i++)
        {
            var candidate = min + (i * Step);
            var x = carX + (candidate - rigX);
            var score = -0.02f * MathF.Abs(x) - (0.01f * MathF.Abs(candidate - rigX));
            foreach (ref readonly var r in reaches)
            {
                if (r.Hits(x) || (r.ExtraCarsCount && ((extraRight && r.Hits(x + CarManager.RightCarOffset.X)) || (extraLeft && r.Hits(x + CarManager.LeftCarOffset.X)))))
                {
                    score += r.Gain;
                }
            }

            if (score > bestScore + 1e-4f)
            {
                bestScore = score;
                best = candidate;
            }
        }

        return best;
    }

    /// <summary>A target as a steering position sees it: the open span it is hit in, and what hitting it adds.</summary>
    private readonly record struct Reach(float From, float To, float Gain, bool ExtraCarsCount)
    {
        public bool Hits(float at) => at > From && at < To;
    }

    /// <summary>Half the width of the player's car, from its collider.</summary>
    public static float HalfWidthOf(CarManager car)
    {
        ArgumentNullException.ThrowIfNull(car);
        // The box's own size, not its bounds: those grow while the car leans.
        return car.ActiveCar?.GetComponent<BoxCollider>() is { } box ? MathF.Max(0.3f, MathF.Abs(box.Size.X * box.Transform.LossyScale.X) * 0.5f) : CarHalfWidth;
    }

    /// <summary>What the player's gun puts out per second, volley width included.</summary>
    private static float DamagePerSecond(CarManager car)
    {
        var gun = car.PlayerGun;
        var interval = gun is { FireRate: > 0.001f } ? gun.FireRate : MathF.Max(car.fireRates, 0.013f);
        var volley = gun is null ? 1 : gun.isPenta ? 5 : gun.isTripple ? 3 : gun.isDouble ? 2 : 1;
        return car.damages * volley / interval;
    }
}
