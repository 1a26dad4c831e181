using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Audio;
using Convoy.Engine.Physics;
using Convoy.Engine.Rendering;

namespace Convoy.Game;

/// <summary>
/// A multiplier gate: the car driving through switches every active gun to two, three or five bullets
/// per volley. Shooting it only makes a sound. A penta gate also switches its paired gate off.
/// </summary>
public sealed class DoubleTrippleGAte : Behaviour
{
    public enum Gatetype
    {
        DoubleFire = 0,
        TrippleFire = 1,
        PentaFire = 2,
    }

    public GameObject? Pparticles;
    public bool IsMoving;
    public BoxCollider? OtherGate;
    public float moveSpeed = 3f;
    public bool moveRight = true;
    public AudioSource? AudioSource;
    public Gatetype _gateType;

    /// <summary>Shows the multiplier ("x2", "x3", "x5") of <see cref="_gateType"/>.</summary>
    public WorldLabel? label;

    private SoundManager? soundManager;

    /// <summary>Bullets per volley that a gate of <paramref name="type"/> gives.</summary>
    public static int BulletsOf(Gatetype type) => type switch
    {
        Gatetype.DoubleFire => 2,
        Gatetype.TrippleFire => 3,
        _ => 5,
    };

    protected override void Start()
    {
        if (Transform.Parent?.GetComponentInParent<BrickWall>() is not null && GetComponent<BoxCollider>() is { } own)
        {
            own.Enabled = false;
        }

        AudioSource = GetComponent<AudioSource>();
        soundManager = SoundManager.instance;

        // The world's list of guns, kept from now on, so the car's pass through the gate reads it without garbage.
        _ = World.Current.AllOfType<Gun>();
        if (label is not null)
        {
            label.Text = "x" + BulletsOf(_gateType);
        }
    }

    protected override void Update()
    {
        if (IsMoving)
        {
            SideSlide.Step(Transform, ref moveRight, moveSpeed, Time.DeltaTime);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (Bullet.IsBulletTag(other.Tag))
        {
            soundManager?.GateFireFx(AudioSource);
        }

        if (!other.CompareTag("Player"))
        {
            return;
        }

        foreach (var gun in World.Current.AllOfType<Gun>())
        {
            if (!gun.IsActiveAndEnabled)
            {
                continue;
            }

            gun.isDouble = _gateType == Gatetype.DoubleFire;
            gun.isTripple = _gateType == Gatetype.TrippleFire;
            gun.isPenta = _gateType == Gatetype.PentaFire;
        }

        if (Pparticles is not null)
        {
            World.Current.Effects.Spawn(Pparticles, Transform.Position, Quaternion.Identity, 1f);
        }

        soundManager?.GreenGateSoundFx(ObstacleRules.LevelSource());
        if (_gateType == Gatetype.PentaFire && OtherGate is not null)
        {
            OtherGate.Enabled = false;
        }

        GameObject.SetActive(false);
    }
}
