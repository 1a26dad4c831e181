using System.Collections;
using Convoy.Engine;
using Convoy.Engine.Audio;
using Convoy.Engine.Physics;
using Convoy.Engine.Rendering;

namespace Convoy.Game;

/// <summary>
/// A crate of loose panels around a prize cube (<see cref="BoxFracturedChild"/>, held in
/// <see cref="innerChild"/>). Shot down, the panels fly off and the prize waits for the car to pick it up.
/// </summary>
public sealed class BoxFractured : TrackObstacle
{
    /// <summary>Panels are hidden this long after the box breaks.</summary>
    public const float HideDelay = LoosePanels.HideDelay;

    public WorldFillBar? Bar;
    public int CubeType = 1;
    public List<Rigidbody> rb = [];
    public GameObject? innerChild;
    public float BaseHealth;
    public float hpTemp;
    public bool isBoxFractured;
    public float fireRate;
    public float Damage;
    public float firerange;
    public Material? cubeMaterial;
    public bool IsMoving;
    public float moveSpeed = 3f;
    public bool moveRight = true;

    /// <summary>The prize is a rainbow cube (give <see cref="CubeType"/> 4 with it); its prize reads this at start.</summary>
    public bool isRainbow;

    /// <summary>The prize cube inside, set when the box is built.</summary>
    internal BoxFracturedChild? prize;

    private AudioSource? audioSource;

    /// <summary>The prize cube inside.</summary>
    public BoxFracturedChild? Prize => prize;

    protected override bool TakesHits => !isBoxFractured;

    protected override bool KnocksBack => true;

    /// <summary>Hit points from the car's statistics at run start (rule B); the box keeps them for its bar and its prize.</summary>
    public void CalculateBlockHealth(float firerate, float damage, float fireRange)
    {
        hp = ObstacleRules.RuleB(firerate, damage, fireRange, BaseHealth);
        hpTemp = hp;
        fireRate = firerate;
        Damage = damage;
        firerange = fireRange;
    }

    public override void ScaleWithCar(FireStatistics car, FireStatistics standardCar) =>
        CalculateBlockHealth(car.FireRate, car.Damage, car.FireRange);

    /// <summary>A barrel nearby blew up: the box breaks open as if shot.</summary>
    public void Explosion()
    {
        if (!isBoxFractured)
        {
            Break();
        }
    }

    /// <summary>Waits, then hides every panel.</summary>
    public IEnumerator hideBoxObject(List<Rigidbody> boxObj) => LoosePanels.HideLater(boxObj);

    protected override void Start()
    {
        base.Start();
        audioSource = GetComponent<AudioSource>();
        PrepareInvoke(nameof(HidePanels));
    }

    protected override void Update()
    {
        if (IsMoving)
        {
            SideSlide.Step(Transform, ref moveRight, moveSpeed, Time.DeltaTime);
        }
    }

    protected override void Worn()
    {
        soundManager?.FracturedBoxFx(audioSource);
        LoosePanels.ShowHealth(Bar, hp, hpTemp);
    }

    protected override void Break()
    {
        isBoxFractured = true;
        LoosePanels.BlowOut(this, rb, Bar);
        prize?.collectBlockVeriables(fireRate, Damage, firerange);
        if (prize?.GetComponent<BoxCollider>() is { } reachable)
        {
            reachable.Enabled = true;
        }

        // A delayed call rather than a routine: the scheduler keeps it without garbage.
        Invoke(nameof(HidePanels), LoosePanels.HideDelay);
    }

    /// <summary>Hides every panel, <see cref="LoosePanels.HideDelay"/> after the box broke.</summary>
    public void HidePanels() => LoosePanels.Hide(rb);
}
