using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Audio;
using Convoy.Engine.Hosting;
using Convoy.Engine.Input;
using Convoy.Engine.Physics;
using Convoy.Engine.Storage;
using Convoy.Game.Content;
using Convoy.Game.Scenes;

namespace Convoy.Game.Tests.Finish;

/// <summary>
/// A headless run without the garage: the controllers the track pieces call (screens, level flow, sounds,
/// cube queue, car with its steering rig and gun, a bullet pool with the turret and boss pools), the
/// generated content and the piece templates. Pieces are copied in from their templates; bullets and the
/// car touch them through the physics, as in a run.
/// </summary>
public sealed class RunFixture : IDisposable
{
    public const int PoolSize = 12;

    private readonly string folder;

    public RunFixture(int seed = 1, string? dataFolder = null, params (string Key, int Value)[] prefs)
    {
        folder = dataFolder ?? Path.Combine(Path.GetTempPath(), "convoy-run-" + Guid.NewGuid().ToString("N")[..12]);
        OwnsFolder = dataFolder is null;
        Directory.CreateDirectory(folder);
        if (prefs.Length > 0)
        {
            var store = new PreferenceStore(folder);
            foreach (var (key, value) in prefs)
            {
                store.SetInt(key, value);
            }

            store.Flush();
        }

        Host = new GameHost(new WorldOptions { DataFolder = folder, Seed = seed });
        World.MakeCurrent();
        Log = new LogBuffer();
        var resources = World.Resources;
        GeneratedContent.RegisterAll(resources);
        CollectTemplates.RegisterAll(resources);
        FinishTemplates.RegisterAll(resources);

        Ui = new GameObject("UIManager").AddComponent<UIManager>();
        Level = new GameObject("LevelManager").AddComponent<LevelManager>();
        var soundObject = new GameObject("SoundManager");
        Sound = soundObject.AddComponent<SoundManager>();
        Sound.audiosource = soundObject.AddComponent<AudioSource>();
        Sound.Shoot = resources.Load<AudioClip>(SoundNames.Shot);
        Sound.Collectable = resources.Load<AudioClip>(SoundNames.Collect);
        Sound.FracturedBox = resources.Load<AudioClip>(SoundNames.FracturedBox);
        Sound.ChestOpen = resources.Load<AudioClip>(SoundNames.ChestOpen);
        Queue = new GameObject("Queue").AddComponent<CubeQueueManagerWithArrays>();

        var pooler = new GameObject("ObjectPooler").AddComponent<ObjectPooler>();
        pooler.pools =
        [
            new Pool(FinishTemplates.SphereTag, resources.Load<GameObject>(FinishTemplates.SphereBulletPath)!, PoolSize),
            new Pool(FinishTemplates.BossBulletTag, resources.Load<GameObject>(FinishTemplates.BossBulletPath)!, PoolSize),
        ];
        Pooler = pooler;

        // The car rig as the game has it: the car manager's steering rig holds the car.
        var carRoot = new GameObject("CarManager");
        var rig = new GameObject("SteeringRig", carRoot.Transform);
        Steering = rig.AddComponent<DragTranslate>();
        Player = new GameObject("Car", rig.Transform) { Tag = "Player" };
        Player.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 2f);
        var body = Player.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Constraints = RigidbodyConstraints.FreezeAll;
        CarGun = new GameObject("Gun", Player.Transform).AddComponent<Gun>();
        Car = carRoot.AddComponent<CarManager>();
        Car.Players = [rig, null, null];
        Car.steeringRig = rig.Transform;
        Park();
        Host.Step();
    }

    public GameHost Host { get; }

    public World World => Host.World;

    public bool OwnsFolder { get; }

    /// <summary>The data folder, once every write the run handed to the background writer is on the disk.</summary>
    public string DataFolder
    {
        get
        {
            BackgroundWrites.Flush(folder);
            return folder;
        }
    }

    public LogBuffer Log { get; }

    public UIManager Ui { get; }

    public LevelManager Level { get; }

    public SoundManager Sound { get; }

    public CubeQueueManagerWithArrays Queue { get; }

    public ObjectPooler Pooler { get; }

    public CarManager Car { get; }

    public DragTranslate Steering { get; }

    /// <summary>The player's car body (tagged "Player"); parked far from everything until a test drives it.</summary>
    public GameObject Player { get; }

    public Gun CarGun { get; }

    public IReadOnlyList<string> Played => World.Audio.Played;

    /// <summary>A copy of the template registered as <paramref name="path"/>, in the scene at <paramref name="position"/>.</summary>
    public GameObject Spawn(string path, Vector3 position)
    {
        World.MakeCurrent();
        var template = World.Resources.Load<GameObject>(path) ?? throw new InvalidOperationException("no template " + path);
        return GameObject.Instantiate(template, position, Quaternion.Identity);
    }

    /// <summary>A bullet of <paramref name="power"/> appears inside <paramref name="target"/>'s collider; the frame reports the hit.</summary>
    public void Hit(GameObject target, float power, string tag = "Bullet")
    {
        World.MakeCurrent();
        var collider = target.GetComponent<Collider>() ?? target.GetComponentInChildren<Collider>()!;
        var bullet = new GameObject("TestBullet") { Tag = tag };
        bullet.Transform.Position = collider.Bounds.Center;
        bullet.AddComponent<SphereCollider>().IsTrigger = true;
        var body = bullet.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        bullet.AddComponent<Bullet>().power = power;
        Host.Step();
    }

    /// <summary>Puts the car into <paramref name="target"/> (its collider's centre) and runs the frame that reports the touch.</summary>
    public void Touch(GameObject target, int frames = 1)
    {
        World.MakeCurrent();
        var collider = target.GetComponent<Collider>() ?? target.GetComponentInChildren<Collider>()!;
        Player.Transform.Position = collider.Bounds.Center;
        Host.RunFrames(frames);
    }

    /// <summary>Moves the car off to where nothing is.</summary>
    public void Park()
    {
        World.MakeCurrent();
        Player.Transform.Position = new Vector3(0f, 0.5f, -500f);
    }

    /// <summary>Drives the car along the road at x, y = 0.5, from z to z in steps short enough to enter every trigger.</summary>
    public void Drive(float x, float fromZ, float toZ, float step = 0.25f)
    {
        World.MakeCurrent();
        for (var z = fromZ; z <= toZ; z += step)
        {
            Player.Transform.Position = new Vector3(x, 0.5f, z);
            Host.Step();
        }
    }

    public void Seconds(float seconds) => Host.RunSeconds(seconds);

    public List<Bullet> ActiveBullets(string tag)
    {
        World.MakeCurrent();
        return [.. GameObject.FindObjectsOfType<Bullet>().Where(b => b.Tag == tag && b.GameObject.ActiveInHierarchy)];
    }

    public int StoredInt(string key) => new PreferenceStore(folder).GetInt(key);

    public void Dispose()
    {
        Log.Dispose();
        // Nothing the writer still holds may land in the folder once it is gone.
        BackgroundWrites.Flush(folder);
        if (OwnsFolder)
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
