using System.Numerics;
using Convoy.Engine;
using Convoy.Game.Scenes;
using Convoy.Game.Tests.Support;

namespace Convoy.Game.Tests.Flow;

/// <summary>The steps of a run as a player plays them, for the level-flow tests.</summary>
internal static class Runs
{
    /// <summary>A fresh start as the player sees it: the three starter cubes added and the fire-rate one dragged into its slot cell.</summary>
    public static void FirstGarage(GameFixture game)
    {
        game.Play("tap Add", "tap Add", "tap Add");
        var cell = Array.IndexOf(game.Grid.CubeType, GridManager.FireRateType);
        game.Play($"drag {cell} 0");
    }

    /// <summary>A later start with one fire-rate cube in its slot cell.</summary>
    public static GameFixture Seeded(int stage = 2, int carIndex = 0, int level = 0, int enviroNum = 0)
    {
        var game = new GameFixture();
        game.SeedGrid([(0, GridManager.FireRateType, 0)], carIndex: carIndex);
        game.SeedPrefs(("Stage", stage), ("Level", level), ("EnviroNum", enviroNum));
        return game;
    }

    /// <summary>The finish area of the layout being played.</summary>
    public static Transform Finish() => GameObject.FindObjectOfType<Ending>()!.Transform;

    /// <summary>Puts the driving car <paramref name="ahead"/> units before the finish area's final box.</summary>
    public static void JumpBeforeFinalBox(float ahead = 4f)
    {
        var car = CarManager.instance!.Transform;
        var final = GameObject.FindWithTag("FinalBox")!.Transform.Position;
        car.Position = new Vector3(car.Position.X, car.Position.Y, final.Z - ahead);
    }

    /// <summary>Bullets that left a muzzle this frame (a spawned bullet keeps its full lifetime until its first frame).</summary>
    public static int FreshBullets() =>
        GameObject.FindObjectsOfType<Bullet>().Count(b => b.Tag == BulletTemplates.PlayerTag && b.lifeDuration == b.resetLifeDuration);
}
