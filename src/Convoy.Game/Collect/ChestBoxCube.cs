using System.Collections;
using Convoy.Engine;
using Convoy.Engine.Rendering;
using Convoy.Engine.Routines;
using Convoy.Engine.Storage;

namespace Convoy.Game;

/// <summary>A prize cube inside the end chest: when the chest opens it rises and joins the cube queue.</summary>
public sealed class ChestBoxCube : Behaviour, IScalesWithCar
{
    /// <summary>The highest 1-based level a chest cube gives.</summary>
    public const int MaxLevel = 29;

    public GameObject? particlesBox;
    public int CubeType = 1;
    public int BaseLevel;
    public Material? cubeMaterial;
    public int returnCubeLevel;

    // The rise's end, made with the cube so that the chest opening makes nothing; the wait is read when yielded.
    private IEnumerator? particles;
    private readonly WaitForSeconds particlesWait = new(0.5f);

    protected override void Start()
    {
        TakeMaterial();
        particles ??= PlayParticles();
    }

    /// <summary><see cref="PlayParticles"/>, the one made ahead the first time, a new one after.</summary>
    public IEnumerator TakeParticles()
    {
        var body = particles ?? PlayParticles();
        particles = null;
        return body;
    }

    /// <summary>A copy's routine is its own: the source's runs on the source.</summary>
    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        particles = null;
    }

    /// <summary>Run start: the level from the car index (the statistics are not used).</summary>
    public void collectBlockVeriables(float firerate, float damage, float fireRange)
    {
        BaseLevel = CalculateBaseLevel(CubeType, firerate);
        returnCubeLevel = BaseLevel;
        loadSprite(CubeType, BaseLevel);
    }

    public void ScaleWithCar(FireStatistics car, FireStatistics standardCar) =>
        collectBlockVeriables(car.FireRate, car.Damage, car.FireRange);

    /// <summary>"CarIndex" + 3, at most 29, whatever the type.</summary>
    public int CalculateBaseLevel(int cubeType, float cubeValue) => Math.Min(Prefs.GetInt(PrefKeys.CarIndex) + 3, MaxLevel);

    public void loadSprite(int CubeType, int level)
    {
        if (CollectBurst.Face(CubeType, level) is { } face && TakeMaterial() is { } material)
        {
            material.MainTexture = face;
        }
    }

    /// <summary>Half a second after the chest lets it out: queued, counted, hidden, with its burst.</summary>
    public IEnumerator PlayParticles()
    {
        yield return particlesWait;

        // A prize that was not live when the run was set up never got its level; a level-0 pair would
        // become a broken cube in the garage. Its level depends only on the car, so take it now.
        if (returnCubeLevel < 1)
        {
            collectBlockVeriables(0f, 0f, 0f);
        }

        CubeQueueManagerWithArrays.instance?.AddCubeData(CubeType, returnCubeLevel);
        var ui = UIManager.instance;
        ui?.UpdateCashText();
        ui?.collectedCubeCounterftn();
        Saves.Save(SaveIds.CubeAvailable, ui?.CubeAvailable ?? 0);
        GameObject.SetActive(false);
        CollectBurst.Play(particlesBox, Transform.Position, TakeMaterial()?.MainTexture);
    }

    private Material? TakeMaterial()
    {
        if (cubeMaterial is null && GetComponentInChildren<MeshRenderer>(includeInactive: true) is { } renderer)
        {
            cubeMaterial = renderer.Material;
        }

        return cubeMaterial;
    }
}
