using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Physics;
using Convoy.Engine.Rendering;

namespace Convoy.Game;

/// <summary>
/// A pooled projectile: flies straight at <see cref="speed"/> for its lifetime, stops at the first crate,
/// man, gate or turret it enters, and goes back to its pool. It deals no damage itself: receivers read
/// <see cref="power"/>.
/// </summary>
public sealed class Bullet : Behaviour
{
    public float speed;
    public float lifeDuration = 1f;
    public float power;
    public GameObject? BulletParticle;
    public GameObject? GateParticle;
    public GameObject? BloodParticle;
    public float resetLifeDuration;
    public bool isBossBullet;
    private ObjectPooler? objectPooler;
    private GameObject? par;

    /// <summary>How long the blood and gate-hit bursts show; nothing else in the game removes them.</summary>
    public const float BloodSeconds = 1.2f;

    public const float GateHitSeconds = 1f;

    /// <summary>
    /// Whether <paramref name="tag"/> marks a projectile: the part before its first "t" is "Bulle"
    /// (player bullets, tagged like "Bullet…"), or it is exactly "Sphere" (turret bullets).
    /// </summary>
    public static bool IsBulletTag(string tag) => IsPlayerBulletTag(tag) || tag == "Sphere";

    /// <summary>Whether the first piece of <paramref name="tag"/> cut at "t" is "Bulle" (a player bullet only).</summary>
    public static bool IsPlayerBulletTag(string tag)
    {
        var t = tag.IndexOf('t', StringComparison.Ordinal);
        return (t < 0 ? tag.AsSpan() : tag.AsSpan(0, t)).SequenceEqual("Bulle");
    }

    /// <summary>The bullet of a contact, when the other side is a projectile.</summary>
    public static Bullet? From(Collider other) =>
        IsBulletTag(other.Tag) ? other.GetComponent<Bullet>() ?? other.GetComponentInParent<Bullet>() : null;

    /// <summary>The last effect copy this bullet made.</summary>
    public GameObject? LastEffect => par;

    protected override void Awake()
    {
        // The template's lifetime is the full one; pooled copies are awake before their first flight.
        resetLifeDuration = lifeDuration;
    }

    protected override void Start()
    {
        objectPooler = ObjectPooler.instance;
    }

    protected override void OnEnable()
    {
        objectPooler ??= ObjectPooler.instance;
    }

    protected override void Update()
    {
        var direction = isBossBullet ? -Vector3.UnitZ : Transform.Forward;
        Transform.Position += direction * (speed * Time.DeltaTime);
        lifeDuration -= Time.DeltaTime;
        if (lifeDuration <= 0f)
        {
            resetBullet();
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        switch (other.Tag)
        {
            case "Box" or "EndBox" or "Cube":
                Impact();
                break;
            case "Man":
                if (BloodParticle is not null)
                {
                    World.Current.Effects.Spawn(BloodParticle, Transform.Position, BloodParticle.Transform.Rotation, BloodSeconds);
                }

                Impact();
                break;
            case "Gate" or "Double":
                GateHit();
                break;
            case "BulletShooter" when Tag != "Sphere":
                GateHit();
                break;
        }
    }

    /// <summary>Back to the pool: inactive, under the pool's object, at the origin, with its full lifetime.</summary>
    public void resetBullet()
    {
        GameObject.SetActive(false);
        var pool = objectPooler ?? ObjectPooler.instance;
        Transform.SetParent(pool?.Transform, worldPositionStays: false);
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = Quaternion.Identity;
        isBossBullet = false;
        lifeDuration = resetLifeDuration;
    }

    private void Impact()
    {
        if (BulletParticle is not null)
        {
            par = World.Current.Effects.Spawn(BulletParticle, Transform.Position, Quaternion.Identity, 1f);
            par.GetComponent<ParticleEffect>()?.Play();
        }

        resetBullet();
    }

    private void GateHit()
    {
        if (GateParticle is not null)
        {
            par = World.Current.Effects.Spawn(GateParticle, Transform.Position, Quaternion.Identity, GateHitSeconds);
            par.GetComponent<ParticleEffect>()?.Play();
        }

        resetBullet();
    }
}
