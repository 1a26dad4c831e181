using Convoy.Engine;
using Convoy.Engine.Physics;

namespace Convoy.Game;

/// <summary>
/// The shape every destructible obstacle shares, so the members cannot drift apart in the order of their
/// checks. A contact is a bullet hit only when, in this order, the other side is a bullet, the car is not
/// being knocked back (unless <see cref="HeedsKnockBack"/> says the member ignores that), and the member
/// still <see cref="TakesHits"/>. A car contact gives the penalty first (the gun slowed; for a member
/// that <see cref="KnocksBack"/>, the knock-back and red glow, once), then lets the member end the run.
/// </summary>
public abstract class TrackObstacle : Behaviour, IScalesWithCar
{
    public float hp;
    public GameObject? RedCollectGateParticle;
    public bool isCollideWithCar;

    protected SoundManager? soundManager;

    /// <summary>Whether bullets arriving while the car is knocked back are ignored.</summary>
    protected virtual bool HeedsKnockBack => true;

    /// <summary>Whether a bullet that passed the other checks reaches <see cref="OnBulletHit"/>: false once broken, or for an inert kind.</summary>
    protected abstract bool TakesHits { get; }

    /// <summary>Whether running into the member slows the gun.</summary>
    protected virtual bool SlowsTheGun => true;

    /// <summary>Whether the penalty also knocks the car back (and is then given only once).</summary>
    protected abstract bool KnocksBack { get; }

    /// <summary>Whether the level flow's own routine clears the knock-back (rather than its delayed call).</summary>
    protected virtual bool KnockBackDirect => false;

    public abstract void ScaleWithCar(FireStatistics car, FireStatistics standardCar);

    protected override void Start() => soundManager = SoundManager.instance;

    /// <summary>A bullet got through: hit points go down by its power; the member breaks at the break line or flinches.</summary>
    protected virtual void OnBulletHit(Bullet bullet)
    {
        hp -= bullet.power;
        Worn();
        if (ObstacleRules.IsBroken(hp))
        {
            Break();
        }
        else
        {
            Flinch();
        }
    }

    /// <summary>After every hit that got through, broken or not (a health bar follows it here).</summary>
    protected virtual void Worn()
    {
    }

    protected abstract void Break();

    protected virtual void Flinch()
    {
    }

    /// <summary>The car touched the member, after the penalty.</summary>
    protected virtual void OnCarContact(GameObject car)
    {
    }

    protected sealed override void OnTriggerEnter(Collider other)
    {
        if (Bullet.From(other) is not { } bullet)
        {
            return;
        }

        if (HeedsKnockBack && ObstacleRules.CarKnockedBack)
        {
            return;
        }

        if (!TakesHits)
        {
            return;
        }

        OnBulletHit(bullet);
    }

    protected sealed override void OnCollisionEnter(Collision collision)
    {
        var car = collision.GameObject;
        if (!car.CompareTag("Player"))
        {
            return;
        }

        if (SlowsTheGun && !isCollideWithCar)
        {
            ObstacleRules.SlowGun(car);
            if (KnocksBack)
            {
                ObstacleRules.KnockBackCar(RedCollectGateParticle, car.Transform, KnockBackDirect);
                isCollideWithCar = true;
            }
        }

        OnCarContact(car);
    }
}
