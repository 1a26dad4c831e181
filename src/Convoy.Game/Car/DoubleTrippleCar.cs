using Convoy.Engine;
using Convoy.Engine.Audio;
using Convoy.Engine.Physics;

namespace Convoy.Game;

/// <summary>
/// The car gate: the car driving through it gets an extra car beside it (the car manager refuses a
/// third), and the gate is used up. Shooting it only makes a sound. Inside a wall it opens with the wall.
/// </summary>
public sealed class DoubleTrippleCar : Behaviour
{
    public bool IsMoving;
    public BoxCollider? OtherGate;
    public float moveSpeed = 3f;
    public bool moveRight = true;
    public AudioSource? AudioSource;

    private SoundManager? soundManager;

    protected override void Start()
    {
        if (Transform.Parent?.GetComponentInParent<BrickWall>() is not null && GetComponent<BoxCollider>() is { } own)
        {
            own.Enabled = false;
        }

        AudioSource = GetComponent<AudioSource>() ?? AudioSource;
        soundManager = SoundManager.instance;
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
            (soundManager ?? SoundManager.instance)?.GateFireFx(AudioSource);
        }

        if (!other.CompareTag("Player"))
        {
            return;
        }

        other.GetComponentInParent<CarManager>()?.doubleCar();
        GameObject.SetActive(false);
        (soundManager ?? SoundManager.instance)?.GreenGateSoundFx(GameObject.FindWithTag("Level")?.GetComponent<AudioSource>());
        if (OtherGate is not null)
        {
            OtherGate.Enabled = false;
        }
    }
}
