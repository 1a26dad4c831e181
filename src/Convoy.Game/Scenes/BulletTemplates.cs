using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Content;
using Convoy.Engine.Physics;
using Convoy.Engine.Rendering;

namespace Convoy.Game.Scenes;

/// <summary>
/// The player's bullet, registered as "Bullets/Bullet", and the pool object that hands out every kind
/// of bullet: the player's, the turrets' ("Sphere") and the boss car's ("BulletBoss", both made by the
/// finish area's templates, with small stand-ins here when those are not registered).
/// </summary>
public static class BulletTemplates
{
    public const string PlayerBulletPath = "Bullets/Bullet";
    public const string PlayerTag = "Bullet";
    public const string PoolerName = "ObjectPooler";

    /// <summary>Seconds a player bullet flies: at the default range (speed 25) it reaches 25 units.</summary>
    public const float PlayerLifetime = 1f;

    /// <summary>The shortest wait between volleys: a fire-rate cube of the top level, or a rate gate's limit.</summary>
    public const float FastestFireRate = 0.023f;

    /// <summary>Bullets of one volley in five-bullet mode, and the player's car with its two extra cars.</summary>
    public const int MostBulletsPerVolley = 5;

    public const int MostCars = 3;

    /// <summary>
    /// Every player bullet that can be in flight at once: five-bullet volleys from three cars at the
    /// fastest rate for a whole lifetime. A volley at most every 0.023 s gives 44 in a second.
    /// </summary>
    public static readonly int PlayerPoolSize = MostBulletsPerVolley * MostCars * (int)MathF.Ceiling(PlayerLifetime / FastestFireRate);

    /// <summary>Two barrels per turret, a few turrets awake at once; beyond that the oldest ball is reused.</summary>
    public const int SpherePoolSize = 120;

    /// <summary>The boss fires every 0.2 s, up to five bullets a volley when a multiplier gate reached it, each living 2.5 s.</summary>
    public const int BossPoolSize = 64;

    /// <summary>How long the player's bullet looks, head to tail, in units.</summary>
    public const float TracerLength = 1.1f;

    private static readonly Color Glow = new(1f, 0.86f, 0.3f);
    private static readonly Color Core = new(1f, 0.98f, 0.85f);

    public static void RegisterAll(ResourceRegistry resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        if (!resources.Contains(EffectTemplates.Impact))
        {
            EffectTemplates.RegisterAll(resources);
        }

        resources.Register(PlayerBulletPath, PlayerBullet(resources));
    }

    public static void EnsureRegistered(ResourceRegistry resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        if (!resources.Contains(PlayerBulletPath))
        {
            RegisterAll(resources);
        }
    }

    /// <summary>
    /// The pool object, outside the scene until the scene adopts it: one pool per bullet tag. It keeps
    /// itself across scene loads; a later copy finds the first one in place and removes itself.
    /// </summary>
    public static GameObject Pooler(ResourceRegistry resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        EnsureRegistered(resources);
        var root = GameObject.CreateTemplate(PoolerName);
        var pooler = root.AddComponent<ObjectPooler>();
        pooler.pools =
        [
            new Pool(PlayerTag, resources.Load<GameObject>(PlayerBulletPath)!, PlayerPoolSize),
            new Pool(FinishTemplates.SphereTag, EnemyBullet(resources, FinishTemplates.SphereBulletPath, FinishTemplates.SphereTag, new Color(1f, 0.45f, 0.1f), 1.6f), SpherePoolSize),
            new Pool(FinishTemplates.BossBulletTag, EnemyBullet(resources, FinishTemplates.BossBulletPath, FinishTemplates.BossBulletTag, new Color(0.85f, 0.1f, 0.9f), 2.5f), BossPoolSize),
        ];
        return root;
    }

    /// <summary>A small glowing capsule along +z with a trigger ball and a kinematic body: moved by its transform, never pushed.</summary>
    private static GameObject PlayerBullet(ResourceRegistry resources)
    {
        var root = GameObject.CreateTemplate("PlayerBullet");
        root.Tag = PlayerTag;
        var bullet = root.AddComponent<Bullet>();
        bullet.lifeDuration = PlayerLifetime;
        bullet.BulletParticle = resources.Load<GameObject>(EffectTemplates.Impact);
        bullet.GateParticle = resources.Load<GameObject>(EffectTemplates.Gate);
        bullet.BloodParticle = resources.Load<GameObject>(EffectTemplates.Blood);
        var trigger = root.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 0.16f;
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        // A tracer: a long glowing streak with a white-hot core, its head on the trigger ball, so a shot
        // reads at a glance from the run camera. Only the picture; the ball alone meets the track.
        Shapes.Part(root.Transform, "Glow", PrimitiveMesh.Capsule, new Vector3(0f, 0f, -TracerLength / 2f + 0.12f), new Vector3(0.24f, TracerLength / 2f, 0.24f), Glow, new Vector3(90f, 0f, 0f), unlit: true);
        Shapes.Part(root.Transform, "Core", PrimitiveMesh.Capsule, new Vector3(0f, 0f, -TracerLength / 2f + 0.14f), new Vector3(0.12f, TracerLength * 0.42f, 0.12f), Core, new Vector3(90f, 0f, 0f), unlit: true);
        return root;
    }

    /// <summary>The enemy bullet registered under <paramref name="path"/>, or a glowing ball of the same tag.</summary>
    private static GameObject EnemyBullet(ResourceRegistry resources, string path, string tag, Color color, float lifetime)
    {
        if (resources.Contains(path) && resources.Load<GameObject>(path) is { } registered)
        {
            return registered;
        }

        var root = GameObject.CreateTemplate(tag + "Bullet");
        root.Tag = tag;
        var bullet = root.AddComponent<Bullet>();
        bullet.lifeDuration = lifetime;
        bullet.BulletParticle = resources.Load<GameObject>(EffectTemplates.Impact);
        bullet.GateParticle = resources.Load<GameObject>(EffectTemplates.Gate);
        var trigger = root.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 0.2f;
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        Shapes.Part(root.Transform, "Ball", PrimitiveMesh.Sphere, Vector3.Zero, new Vector3(0.36f), color, unlit: true);
        return root;
    }
}
