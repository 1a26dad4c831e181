using Convoy.Engine;
using Convoy.Engine.Audio;
using Convoy.Engine.Physics;
using Convoy.Engine.Rendering;
using Convoy.Engine.Storage;

namespace Convoy.Game;

/// <summary>
/// The prize cube inside a fractured box: out of reach until the box breaks, then the car picks it up
/// and it joins the cube queue at a level that follows the car ("CarIndex" + 2).
/// </summary>
public sealed class BoxFracturedChild : Behaviour
{
    public bool isRainbow;
    public int CubeType = 1;
    public int returnCubeLevel = 1;
    public int BaseLevel = 1;
    public Material? cubeMaterial;
    public GameObject? particlesBox;
    public Animator? ani;
    public BoxFractured? boxFractured;

    /// <summary>The face a rainbow prize shows.</summary>
    public Texture2D? rainbowFace;

    private SoundManager? soundManager;
    private GridManager? gridManager;
    private AudioSource? audioSource;
    private bool collected;

    /// <summary>Sets the prize's level from the car level when its box breaks; a rainbow prize keeps its own values.</summary>
    public void collectBlockVeriables(float firerate, float damage, float fireRange)
    {
        if (isRainbow)
        {
            return;
        }

        var statistic = CubeType switch
        {
            GridManager.FireRateType => firerate,
            GridManager.DamageType => damage,
            _ => fireRange,
        };
        if (CubeType is >= GridManager.FireRateType and <= GridManager.RangeType)
        {
            BaseLevel = CalculateBaseLevel(CubeType, statistic);
        }

        returnCubeLevel = BaseLevel;
        loadSprite(CubeType, returnCubeLevel);
    }

    /// <summary>The 1-based level a prize of <paramref name="cubeType"/> gives: two above the car level for the three kinds, 4 otherwise.</summary>
    public int CalculateBaseLevel(int cubeType, float cubeValue) =>
        cubeType is >= GridManager.FireRateType and <= GridManager.RangeType ? Math.Max(Prefs.GetInt(PrefKeys.CarIndex) + 2, 1) : 4;

    /// <summary>Shows the face of a cube of <paramref name="cubeType"/> at 1-based <paramref name="level"/>; other types keep their face.</summary>
    public void loadSprite(int cubeType, int level)
    {
        if (GridManager.FolderOf(cubeType) is not { } folder || cubeMaterial is null)
        {
            return;
        }

        cubeMaterial.MainTexture = World.Current.Resources.Load<Texture2D>(folder + (level - 1));
    }

    protected override void Start()
    {
        if (GetComponent<BoxCollider>() is { } own)
        {
            own.Enabled = false;
        }

        cubeMaterial = GetComponent<MeshRenderer>()?.Material;
        boxFractured = GetComponentInParent<BoxFractured>();
        if (boxFractured is not null)
        {
            CubeType = boxFractured.CubeType;
            isRainbow |= boxFractured.isRainbow;
        }

        soundManager = SoundManager.instance;
        gridManager = GridManager.instance;
        audioSource = GetComponent<AudioSource>();
        ani ??= GetComponent<Animator>();
        if (isRainbow && cubeMaterial is not null && rainbowFace is not null)
        {
            cubeMaterial.MainTexture = rainbowFace;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (Bullet.IsBulletTag(other.Tag) && boxFractured is { isBoxFractured: true })
        {
            ani?.SetTrigger("Hit");
            soundManager?.ShootSoundFx(audioSource);
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collected && (collision.GameObject.CompareTag("Player") || collision.GameObject.CompareTag("Child")))
        {
            Collect();
        }
    }

    private void Collect()
    {
        collected = true;

        // A rainbow counts in its own stock; a rainbow code in the queue would make a broken cube in the garage.
        var queueable = !isRainbow || CubeType is >= GridManager.FireRateType and <= GridManager.RangeType;
        if (queueable)
        {
            // A prize whose box never got the run's set-up takes the level the set-up would have given.
            if (returnCubeLevel < CubeQueueManagerWithArrays.MinLevel)
            {
                returnCubeLevel = CalculateBaseLevel(CubeType, 0f);
            }

            CubeQueueManagerWithArrays.instance?.AddCubeData(CubeType, returnCubeLevel);
        }

        TrackLinks.CollectedCube();
        if (isRainbow)
        {
            ObstacleRules.AddToPref(PrefKeys.RainbowTemp);
        }
        else if (UIManager.instance is { } ui)
        {
            ui.UpdateCashText();
            Saves.Save(SaveIds.CubeAvailable, ui.CubeAvailable);
        }

        Transform.Parent?.GameObject.SetActive(false);
        ObstacleRules.Burst(particlesBox, Transform.Position, 3f, cubeMaterial);
    }
}
