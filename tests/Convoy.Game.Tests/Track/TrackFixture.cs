using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Audio;
using Convoy.Engine.Hosting;
using Convoy.Engine.Input;
using Convoy.Engine.Physics;
using Convoy.Engine.Platform;
using Convoy.Engine.Storage;
using Convoy.Game.Content;
using Convoy.Game.Scenes;

namespace Convoy.Game.Tests.Track;

/// <summary>
/// A headless stretch of track: the controllers the pieces call (level flow, screens, sounds with their
/// clips, cube queue, grid steps), the track holder tagged "Level" with its audio source, and the car on
/// its steering rig with a gun. Pieces come from their templates; bullets fly into them and the car
/// drives into them through the physics, as in a run.
/// </summary>
public sealed class TrackFixture : IDisposable
{
    /// <summary>Where the car waits until a test drives it.</summary>
    public const float ParkedZ = -40f;

    public TrackFixture(int carIndex = 0)
    {
        Host = new GameHost();
        World.MakeCurrent();
        TrackTemplates.EnsureRegistered(World.Resources);

        // A later start: no first-play cubes in the queue.
        Prefs.SetInt(PrefKeys.FirstTimePlay, 1);
        Prefs.SetInt(PrefKeys.CarIndex, carIndex);

        Ui = new GameObject("UIManager").AddComponent<UIManager>();
        Level = new GameObject("LevelManager").AddComponent<LevelManager>();
        var soundObject = new GameObject("SoundManager");
        Sound = soundObject.AddComponent<SoundManager>();
        Sound.audiosource = soundObject.AddComponent<AudioSource>();
        LoadClips(Sound, World);

        var gridObject = new GameObject("GridManager");
        Queue = gridObject.AddComponent<CubeQueueManagerWithArrays>();
        Grid = gridObject.AddComponent<GridManager>();
        Grid.blockPrefab = GameObject.CreateTemplate("Block");
        Grid.rows = 0;
        Grid.cols = 0;

        var track = new GameObject("Track") { Tag = "Level" };
        LevelSource = track.AddComponent<AudioSource>();

        // As in the game: the car manager's steering rig carries the car.
        var carRoot = new GameObject("CarManager");
        carRoot.Transform.Position = new Vector3(0f, 0f, ParkedZ);
        var rig = new GameObject("SteeringRig", carRoot.Transform);
        Steering = rig.AddComponent<DragTranslate>();
        Car = new GameObject("Car", rig.Transform) { Tag = "Player" };
        var carCollider = Car.AddComponent<BoxCollider>();
        carCollider.Center = new Vector3(0f, 0.6f, 0f);
        carCollider.Size = new Vector3(1.8f, 1.2f, 3f);
        var body = Car.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Constraints = RigidbodyConstraints.FreezeAll;
        Gun = new GameObject("Gun", Car.Transform).AddComponent<Gun>();
        Gun.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
        Gun.FireRate = 0.4f;
        Gun.Damage = 1f;
        Gun.FireRange = 25f;
        CarManager = carRoot.AddComponent<CarManager>();
        CarManager.Players = [rig, null, null];
        CarManager.steeringRig = rig.Transform;
        Host.Step();

        // What the pieces log, not the empty save folder the grid starts on.
        Log = new LogBuffer();
    }

    public GameHost Host { get; }

    public World World => Host.World;

    public LogBuffer Log { get; }

    public UIManager Ui { get; }

    public LevelManager Level { get; }

    public SoundManager Sound { get; }

    public CubeQueueManagerWithArrays Queue { get; }

    public GridManager Grid { get; }

    public AudioSource LevelSource { get; }

    public CarManager CarManager { get; }

    public DragTranslate Steering { get; }

    /// <summary>The car body, tagged "Player".</summary>
    public GameObject Car { get; }

    public Gun Gun { get; }

    public IReadOnlyList<string> Played => World.Audio.Played;

    public int Vibrations => ((HeadlessPlatform)World.Platform).RecordedHaptics.Impacts;

    /// <summary>Statistics of a standard car of car level <paramref name="carIndex"/>, as the run start gives them to end boxes.</summary>
    public static (float FireRate, float Damage, float FireRange) StandardCar(int carIndex)
    {
        var n = (3 * carIndex) + 2;
        return (0.4f - (0.013f * n), (0.5f * n) + 1f, (4f * n) + 25f);
    }

    public int Count(string clip) => Played.Count(played => played == clip);

    /// <summary>A copy of the piece template of <paramref name="kind"/> at <paramref name="position"/>; it starts on the next frame.</summary>
    public T Spawn<T>(Vector3 position, Action<T>? configure = null)
        where T : Component
    {
        World.MakeCurrent();
        var template = World.Resources.Load<GameObject>(TrackTemplates.PathOf(typeof(T).Name)) ?? throw new InvalidOperationException("no template for " + typeof(T).Name);
        var piece = GameObject.Instantiate(template, position, Quaternion.Identity).GetComponent<T>()!;
        configure?.Invoke(piece);
        return piece;
    }

    /// <summary>Fires a bullet of <paramref name="power"/> along +z from 3 units before <paramref name="target"/> and flies it until it stops or expires.</summary>
    public Bullet Shoot(Vector3 target, float power, string tag = "Bullet")
    {
        World.MakeCurrent();
        var shot = new GameObject("TestBullet") { Tag = tag };
        shot.Transform.Position = target - new Vector3(0f, 0f, 3f);
        shot.AddComponent<SphereCollider>().IsTrigger = true;
        shot.GetComponent<SphereCollider>()!.Radius = 0.1f;
        var body = shot.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var bullet = shot.AddComponent<Bullet>();
        bullet.power = power;
        bullet.speed = 25f;
        Host.RunUntil(() => !shot.ActiveSelf, 1.2f);
        return bullet;
    }

    /// <summary>Drives the car along x from <paramref name="fromZ"/> to <paramref name="toZ"/> at 15 units a second, then parks it again.</summary>
    public void Drive(float x, float fromZ, float toZ, Action? eachFrame = null)
    {
        World.MakeCurrent();
        var rig = CarManager.Transform;
        var step = 15f / 60f * MathF.Sign(toZ - fromZ);
        for (var z = fromZ; step > 0f ? z <= toZ : z >= toZ; z += step)
        {
            rig.Position = new Vector3(x, 0f, z);
            Host.Step();
            eachFrame?.Invoke();
        }
    }

    /// <summary>Puts the car where it overlaps a piece at <paramref name="z"/> (coming from the front) and lets the physics report it.</summary>
    public void RamInto(float x, float z)
    {
        World.MakeCurrent();
        CarManager.Transform.Position = new Vector3(x, 0f, z - 6f);
        Host.Step();
        CarManager.Transform.Position = new Vector3(x, 0f, z - 1.5f);
        Host.Step();
    }

    public void Park()
    {
        World.MakeCurrent();
        CarManager.Transform.Position = new Vector3(0f, 0f, ParkedZ);
        Host.Step();
    }

    public void Seconds(float seconds) => Host.RunSeconds(seconds);

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
    }

    private static void LoadClips(SoundManager sound, World world)
    {
        AudioClip? Clip(string name) => world.Resources.Load<AudioClip>(name);
        sound.Shoot = Clip(SoundNames.Shot);
        sound.GreenGate = Clip(SoundNames.GreenGate);
        sound.RedGate = Clip(SoundNames.RedGate);
        sound.GateFire = Clip(SoundNames.GateHit);
        sound.BoxDestroy = Clip(SoundNames.BoxBreak);
        sound.FracturedBox = Clip(SoundNames.FracturedBox);
        sound.ManHit = Clip(SoundNames.ManHit);
        sound.ManDeath = Clip(SoundNames.ManDeath);
        sound.lastPartReached = Clip(SoundNames.FinalBox);
    }
}
