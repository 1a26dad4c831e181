using System.Globalization;
using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Audio;
using Convoy.Engine.Physics;
using Convoy.Engine.Rendering;

namespace Convoy.Game;

/// <summary>
/// A gate that shows a signed power and, when the car drives through it, applies that power to one of
/// the gun's statistics (the subclass says which). Bullets push the power up by their damage, so a red
/// gate can be shot blue. Taken once; a paired gate's collider is switched off with it.
/// </summary>
public abstract class FireStatGate : Behaviour, IScalesWithCar
{
    public Material? BlueMat;
    public Material? RedMat;
    public GameObject? Pparticles;
    public GameObject? GreenCollectGateParticle;
    public GameObject? RedCollectGateParticle;
    public ParticleEffect? RedToGreenParticles;
    public float GatePower;
    public float BaseHealth;
    public bool IsMoving;
    public Color Blue;
    public Color Red;
    public SpriteRenderer? sprite;
    public WorldLabel? GatePowerText;
    public BoxCollider? OtherGate;
    public float moveSpeed = 3f;
    public bool moveRight = true;

    /// <summary>The translucent panel whose material turns blue or red.</summary>
    public MeshRenderer? panel;

    private AudioSource? audioSource;
    private SoundManager? soundManager;
    private GridManager? gridManager;

    public void ScaleWithCar(FireStatistics car, FireStatistics standardCar) =>
        CalculateGatePower(car.FireRate, car.Damage, car.FireRange);

    /// <summary>Sets the power from the car's statistics at run start: the player's total upgrade level pushes it away from zero.</summary>
    public void CalculateGatePower(float fireRate, float damage, float fireRange)
    {
        var grid = gridManager ?? GridManager.instance;
        var minDamage = grid?.minDamage ?? 0.5f;
        var minFireRate = grid?.minFireRate ?? 0.013f;
        var minFireRange = grid?.minFireRange ?? 4f;

        // Single precision and truncation on purpose: a quotient a hair below a whole number counts one less.
        var damageLevel = (int)((damage - 1f) / minDamage);
        var rateLevel = (int)((0.4f - fireRate) / minFireRate);
        var rangeLevel = (int)((fireRange - 25f) / minFireRange);
        var sum = damageLevel + rateLevel + rangeLevel;
        var b = BaseHealth * 10f;
        GatePower = b >= 0f ? b + sum : b - sum;
        ChangeGateColor();
    }

    /// <summary>Shows the current power: blue with a "+" from zero up, red below.</summary>
    public void ChangeGateColor()
    {
        ShowPower();
        RedToGreenParticles?.Play();
    }

    /// <summary>Applies the gate's power to one gun, limits included.</summary>
    protected abstract void ApplyTo(Gun gun);

    protected override void Start()
    {
        // A copy's list comes without its template's room: it is made here, before the car's pass.
        carGuns.EnsureCapacity(8);
        soundManager = SoundManager.instance;
        gridManager = GridManager.instance;
        audioSource = GetComponent<AudioSource>();

        // Inside a wall the gate waits behind it: the wall switches this collider on when it breaks.
        if (Transform.Parent?.GetComponentInParent<BrickWall>() is not null && GetComponent<BoxCollider>() is { } own)
        {
            own.Enabled = false;
        }

        ShowPower();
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
        if (Bullet.From(other) is { } bullet)
        {
            // Adding zero turns a truncated -0 into 0, which shows as "+0" rather than "+-0".
            GatePower = MathF.Truncate(GatePower + bullet.power) + 0f;
            ChangeGateColor();
            soundManager?.GateFireFx(audioSource);
            return;
        }

        if (other.CompareTag("Player"))
        {
            Take(other.Transform);
        }
    }

    // The list the car's guns are gathered into, made with the gate (a gate is taken once).
    private readonly List<Gun> carGuns = new(8);

    private void Take(Transform car)
    {
        var holder = car.Parent ?? car;
        var guns = carGuns;
        holder.GetComponentsInChildren(guns);
        foreach (var gun in guns)
        {
            if (gun.IsActiveAndEnabled)
            {
                ApplyTo(gun);
            }
        }

        guns.Clear();

        if (Pparticles is not null)
        {
            World.Current.Effects.Spawn(Pparticles, Transform.Position, Quaternion.Identity, 1f);
        }

        var level = ObstacleRules.LevelSource();
        if (GatePower < 0f)
        {
            ObstacleRules.ShowOnCar(RedCollectGateParticle, car, ObstacleRules.CarGlowSeconds);
            soundManager?.RedGateSoundFx(level);
        }
        else
        {
            ObstacleRules.ShowOnCar(GreenCollectGateParticle, car, ObstacleRules.CarGlowSeconds);
            soundManager?.GreenGateSoundFx(level);
        }

        if (OtherGate is not null)
        {
            OtherGate.Enabled = false;
        }

        GameObject.SetActive(false);
    }

    /// <summary>The power as the gate shows it, "+3" or "-2"; every bullet changes it, so whole powers are made up front and kept.</summary>
    internal static string PowerText(float power)
    {
        var positive = power >= 0f;
        if (power == MathF.Truncate(power) && MathF.Abs(power) < PowerTextRange && !(power == 0f && float.IsNegative(power)))
        {
            return PowerTexts[(int)power + PowerTextRange];
        }

        return Signed(power, positive);
    }

    private static string[] WholePowerTexts()
    {
        var texts = new string[2 * PowerTextRange];
        for (var i = 0; i < texts.Length; i++)
        {
            float power = i - PowerTextRange;
            texts[i] = Signed(power, power >= 0f);
        }

        return texts;
    }

    private static string Signed(float power, bool positive)
    {
        var text = power.ToString(CultureInfo.InvariantCulture);
        return positive ? "+" + text : text;
    }

    private const int PowerTextRange = 2048;

    // Made when the first gate is built, not at the bullet that first reaches a power.
    private static readonly string[] PowerTexts = WholePowerTexts();

    private void ShowPower()
    {
        var positive = GatePower >= 0f;
        if (sprite is not null)
        {
            sprite.Color = positive ? Blue : Red;
        }

        if (panel is not null && (positive ? BlueMat : RedMat) is { } material)
        {
            panel.SharedMaterial = material;
        }

        if (GatePowerText is not null)
        {
            GatePowerText.Text = PowerText(GatePower);
            GatePowerText.Color = positive ? Blue : Red;
        }
    }
}
