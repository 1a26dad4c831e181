using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Rendering;
using Convoy.Game.Tests.Support;

namespace Convoy.Game.Tests.Car;

/// <summary>
/// The whole game on a bare road: the current layout's pieces are taken away (its root, the track
/// holder with the level's audio source, stays), so that what the car meets is what a test puts there.
/// GO is pressed through the input script, as a player does.
/// </summary>
internal sealed class CarRun : IDisposable
{
    public CarRun((int Cell, int Type, int Level)[]? cubes = null, int[]? queueTypes = null, int[]? queueLevels = null, int stage = 2)
    {
        Game = new GameFixture();
        Game.SeedGrid(cubes ?? [(0, 1, 0)], queueTypes, queueLevels);
        if (stage != 2)
        {
            Game.SeedPrefs((PrefKeys.Stage, stage));
        }

        Game.Start();
        ClearTrack();
    }

    public GameFixture Game { get; }

    public CarManager Car => Game.Car;

    public LevelManager Level => LevelManager.instance!;

    public UIManager Ui => Game.Ui;

    public Gun PlayerGun => Car.PlayerGun!;

    public GameObject Model => Car.ActiveCar!;

    /// <summary>Game time when the run camera took over and the car started to drive.</summary>
    public float RunStart { get; private set; }

    public void ClearTrack()
    {
        Game.World.MakeCurrent();
        if (GameManager.instance?.level is { } layout)
        {
            foreach (var piece in layout.Children.ToArray())
            {
                GameObject.DestroyImmediate(piece.GameObject);
            }
        }
    }

    /// <summary>Presses GO and runs until the car drives.</summary>
    public CarRun Go()
    {
        Game.Play("tap GO");
        Assert.True(Game.Host.RunUntil(() => Level.isCarMoveing, 2f), "the run did not start");
        RunStart = Time.GameTime;
        return this;
    }

    public void Seconds(float seconds) => Game.Host.RunSeconds(seconds);

    public void Frames(int frames) => Game.Host.RunFrames(frames);

    /// <summary>Game times at which <paramref name="gun"/> fired a volley during the next <paramref name="seconds"/>.</summary>
    public List<float> Volleys(Gun gun, float seconds)
    {
        var times = new List<float>();
        var last = gun.LastBullet;
        var frames = (int)MathF.Ceiling(seconds * 60f);
        for (var i = 0; i < frames; i++)
        {
            Game.Host.Step();
            if (!ReferenceEquals(gun.LastBullet, last))
            {
                times.Add(Time.GameTime);
                last = gun.LastBullet;
            }
        }

        return times;
    }

    /// <summary>A copy of the piece template of <paramref name="kind"/> on the road, <paramref name="ahead"/> units before the car.</summary>
    public GameObject Place(string kind, float ahead, float x = 0f)
    {
        Game.World.MakeCurrent();
        var template = Game.World.Resources.Load<GameObject>("Pieces/" + kind) ?? throw new InvalidOperationException("no template for " + kind);
        var car = Model.Transform.Position;
        var road = car.Y + Scenes.CarModels.Ground;
        return GameObject.Instantiate(template, new Vector3(x, road, car.Z + ahead), Quaternion.Identity, GameManager.instance!.level);
    }

    public List<TrailRenderer> Trails => Car.GameObject.GetComponentsInChildren<TrailRenderer>(includeInactive: true);

    public void Dispose() => Game.Dispose();
}
