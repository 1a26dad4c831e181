using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Audio;
using Convoy.Engine.Content;
using Convoy.Engine.Input;
using Convoy.Engine.Rendering;
using Convoy.Engine.UI;
using Convoy.Game.Content;

namespace Convoy.Game.Scenes;

/// <summary>
/// The game scene, built in code: the controllers with their references, the garage grid, the car rig
/// with its sixteen car models, the thirty guns, the sounds and the garage screen. Every object is made
/// outside the scene first and then brought in at once, so each controller wakes with its fields set.
/// </summary>
public static class GameScene
{
    public const string Name = "Game";

    public const string CarManagerName = "CarManager";
    public const string SteeringRigName = CarManager.SteeringRigName;
    public const string RateUsName = "RateUs";

    /// <summary>The stage from which full-screen advertisements are first asked for, unless the player's sample says otherwise.</summary>
    public const int InterstitialAfterLevels = 3;

    /// <summary>The run camera: behind and above the car, looking down the road ahead of it.</summary>
    public static readonly Vector3 RunCameraOffset = new(0f, 7.5f, -9.5f);

    public static readonly Vector3 RunCameraLook = new(0f, 0f, 9f);

    /// <summary>Where the car stands in the garage.</summary>
    public static readonly Vector3 CarRigPosition = new(0f, -0.9f, 0.5f);

    public static void Build(Scene scene) => Adopt(scene, Make());

    /// <summary>Brings objects made by <see cref="Make"/> into the scene at once, so every controller wakes with its fields set.</summary>
    public static void Adopt(Scene scene, IReadOnlyList<GameObject> roots)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(roots);
        foreach (var root in roots)
        {
            scene.Adopt(root);
        }
    }

    /// <summary>Makes the whole scene outside any scene: its root objects, in the order they are to wake.</summary>
    public static IReadOnlyList<GameObject> Make()
    {
        var world = World.Current;
        StoredRanges.BringIntoRange(world.Prefs);
        GameTemplates.EnsureRegistered(world.Resources);
        if (!world.Resources.Contains(LevelLayoutCheck.PathOf(LevelLayoutCheck.FinishKind)))
        {
            GameBootstrap.RegisterPieces(world.Resources);
        }

        var resources = world.Resources;
        world.Physics.GroundHeight = Garage.FloorY;

        var gameObject = GameObject.CreateTemplate("GameManager");
        var game = gameObject.AddComponent<GameManager>();

        var uiObject = GameObject.CreateTemplate("UIManager");
        var ui = uiObject.AddComponent<UIManager>();

        var levelObject = GameObject.CreateTemplate("LevelManager");
        var level = levelObject.AddComponent<LevelManager>();
        level.EngineSource = levelObject.AddComponent<AudioSource>();

        var adsObject = GameObject.CreateTemplate("AdsManager");
        var ads = adsObject.AddComponent<AdsManager>();
        ads.interstitialAfterlevels = InterstitialAfterLevels;
        ads.uIManager = ui;
        ads.levelManager = level;
        level.adsManager = ads;

        var soundObject = GameObject.CreateTemplate("SoundManager");
        var sound = soundObject.AddComponent<SoundManager>();
        sound.audiosource = soundObject.AddComponent<AudioSource>();
        LoadClips(sound, resources);

        var gridObject = GameObject.CreateTemplate("GridManager");
        gridObject.AddComponent<CubeQueueManagerWithArrays>();
        var grid = gridObject.AddComponent<GridManager>();
        grid.blockPrefab = resources.Load<GameObject>(GameTemplates.BlockPath);
        grid.cubePrefab0 = [resources.Load<GameObject>(GameTemplates.CubePath(1))!];
        grid.cubePrefab1 = [resources.Load<GameObject>(GameTemplates.CubePath(2))!];
        grid.cubePrefab2 = [resources.Load<GameObject>(GameTemplates.CubePath(3))!];
        grid.cubePrefab3 = [resources.Load<GameObject>(GameTemplates.RainbowPath)!];

        var pooler = BulletTemplates.Pooler(resources);
        var (carObject, car) = CarRig();
        var (gunObject, _) = GunRack();

        var tutorialObject = GameObject.CreateTemplate("Tutorial");
        var tutorial = tutorialObject.AddComponent<Tutorial>();

        var sky = GameObject.CreateTemplate("Sky").AddComponent<Sky>();
        var environments = Environments.Build(level, sky);
        var road = Road.Build();
        var garage = Garage.Build(level);
        var light = Garage.Light();
        game.GridCamera = Garage.GridCamera(out var cameraObject);
        game.CameraState1 = Garage.FollowRig("CameraState1", Garage.CameraPosition - CarRigPosition, new Vector3(0f, 0f, -4f), active: true);
        game.CameraState2 = Garage.FollowRig("CameraState2", RunCameraOffset, RunCameraLook, active: false);
        game.CameraState2.AddComponent<RunFraming>();
        game.CameraState3 = Garage.FollowRig("CameraState3", new Vector3(0f, 10f, -12f), new Vector3(0f, 0f, 8f), active: false);
        game.CameraState1.GetComponent<Camera>()!.Depth = -1f;
        level.windParicles = Wind(carObject.Transform);
        level.carManager = car;
        var canvas = HomeScreen.Build(ui, level, sound, grid, tutorial, resources);
        RunScreens.Build(canvas.Transform, ui, resources);
        SaveProblemNotice.Build(canvas.Transform);
        var pause = uiObject.AddComponent<PauseMenu>();
        PauseScreen.Build(canvas.Transform, pause);
        pause.giveUp = ui.inGame?.Transform.Find(RunScreens.GiveUpName)?.GetComponent<Button>();
        var keys = gridObject.AddComponent<KeyboardPlay>();
        keys.tutorial = tutorial;
        keys.pause = pause;

        // Under the sound and vibration switches.
        Ui.Button(ui.Home!.Transform, RateUsName, RunPictures.RateUs(), Ui.TopRight, new Vector2(-36f, -308f), new Vector2(120f, 120f), game.Rating);

        // Controllers first, in the order their first frames rely on; then what they look at.
        return
        [
            gameObject, uiObject, levelObject, adsObject, soundObject, gridObject, pooler, carObject, gunObject, tutorialObject,
            sky.GameObject, environments, road, garage, light, cameraObject, game.CameraState1, game.CameraState2, game.CameraState3,
            canvas,
        ];
    }

    /// <summary>
    /// The wind streaks ride ahead of the car, so they blow past it all the way down the road. They die
    /// before they reach the run camera behind the car, where a streak would fill the screen.
    /// </summary>
    private static ParticleEffect Wind(Transform carRig)
    {
        var wind = Garage.Wind(out var windObject);
        windObject.Transform.SetParent(carRig, worldPositionStays: false);
        windObject.Transform.LocalPosition = new Vector3(0f, 2.2f, 14f);
        wind.BoxSize = new Vector3(11f, 4f, 2f);
        wind.EmissionRate = 40f;
        wind.StartLifetime = new FloatRange(0.35f, 0.5f);
        wind.StartSize = new FloatRange(0.04f, 0.07f);
        wind.StartColor = new Color(1f, 1f, 1f, 0.5f);
        return wind;
    }

    private static (GameObject Root, CarManager Car) CarRig()
    {
        var root = GameObject.CreateTemplate(CarManagerName);
        root.Transform.LocalPosition = CarRigPosition;
        var car = root.AddComponent<CarManager>();

        // The steering rig holds the car models, then the extra-car slots and the drone, so that
        // everything the player steers moves together and the player's own gun is found first.
        var rig = Shapes.Empty(root.Transform, SteeringRigName, Vector3.Zero);
        car.steeringRig = rig.Transform;
        var steer = rig.AddComponent<DragTranslate>();
        steer.Mode = DragMode.Sideways;
        steer.RequireSelection = false;
        steer.Enabled = false;
        var limits = rig.AddComponent<ConstrainToAxis>();
        limits.Axis = Axis.X;
        limits.Minimum = -CarManager.SteeringLimit;
        limits.Maximum = CarManager.SteeringLimit;
        for (var level = 0; level < CarModels.Count; level++)
        {
            car.Cars.Add(CarModels.Build(level, rig.Transform));
        }

        var right = Shapes.Empty(rig.Transform, "RightCar", Vector3.Zero);
        var left = Shapes.Empty(rig.Transform, "LeftCar", Vector3.Zero);
        car.Players = [rig, right, left];
        car.Drone = Shapes.Empty(rig.Transform, "Drone", new Vector3(0f, 2f, 0f));
        CarModels.Drone(car.Drone.Transform);

        car.DNRUpgradePar = Sparkle(root.Transform, "SlotUpgradeParticles", new Color(1f, 0.9f, 0.3f), 30);
        car.CarUpGradePar = Sparkle(root.Transform, "CarUpgradeParticles", new Color(0.5f, 0.9f, 1f), 60);
        return (root, car);
    }

    private static (GameObject Root, GunManager Guns) GunRack()
    {
        // The rack stands where the car does, so a gun coming from it to a mount travels a short way.
        var root = GameObject.CreateTemplate("GunManager");
        root.Transform.LocalPosition = CarRigPosition;
        var guns = root.AddComponent<GunManager>();
        for (var level = 0; level < GunModels.Count; level++)
        {
            guns.Guns.Add(GunModels.Build(level, root.Transform));
        }

        return (root, guns);
    }

    private static ParticleEffect Sparkle(Transform parent, string name, Color color, int count) =>
        ParticlePresets.UpgradeSparkle(Shapes.Empty(parent, name, new Vector3(0f, 0.2f, 0f)).AddComponent<ParticleEffect>(), count, color);

    private static void LoadClips(SoundManager sound, ResourceRegistry resources)
    {
        AudioClip? Clip(string name) => resources.Load<AudioClip>(name);
        sound.Shoot = Clip(SoundNames.Shot);
        sound.GenerateBlock = Clip(SoundNames.Block);
        sound.DeleteBlock = Clip(SoundNames.Delete);
        sound.GreenGate = Clip(SoundNames.GreenGate);
        sound.RedGate = Clip(SoundNames.RedGate);
        sound.Collectable = Clip(SoundNames.Collect);
        sound.GateFire = Clip(SoundNames.GateHit);
        sound.BoxDestroy = Clip(SoundNames.BoxBreak);
        sound.SkidStart = Clip(SoundNames.Skid);
        sound.Engine = Clip(SoundNames.Engine);
        sound.CarUpgrade = Clip(SoundNames.CarUpgrade);
        sound.FracturedBox = Clip(SoundNames.FracturedBox);
        sound.GunChange = Clip(SoundNames.GunChange);
        sound.ManHit = Clip(SoundNames.ManHit);
        sound.ManDeath = Clip(SoundNames.ManDeath);
        sound.ChestOpen = Clip(SoundNames.ChestOpen);
        sound.lastPartReached = Clip(SoundNames.FinalBox);
    }
}
