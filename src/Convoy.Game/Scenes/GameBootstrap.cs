using System.Globalization;
using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Content;
using Convoy.Engine.Input;
using Convoy.Engine.Rendering;
using Convoy.Game.Content;
using Convoy.Game.Scenes;

namespace Convoy.Game;

/// <summary>How a host starts the game: content and templates, the scenes, then the game scene.</summary>
public static class GameBootstrap
{
    /// <summary>Registers what the game loads by name and builds the game scene into <paramref name="world"/> at once.</summary>
    public static void Start(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.MakeCurrent();
        RegisterScenes(world);
        world.Scenes.LoadNow(GameScene.Name);
    }

    /// <summary>Opens on the loading scene, which loads the game scene over the next frames.</summary>
    public static void StartWithLoading(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.MakeCurrent();
        RegisterScenes(world);
        world.Scenes.LoadNow(LoadingScene.Name);
    }

    private static void RegisterScenes(World world)
    {
        IReadOnlyList<GameObject>? made = null;
        world.Scenes.Register(LoadingScene.Name, LoadingScene.Build);
        world.Scenes.Register(GameScene.Name, () => Prepare(world, roots => made = roots), scene =>
        {
            GameScene.Adopt(scene, made ?? GameScene.Make());
            made = null;
        }, GameCapacity.Plan);
    }

    /// <summary>
    /// The game scene's slow work in pieces, with the fraction done after each: the generated pictures and
    /// sounds, the templates, the current level's layout, then the scene's own objects.
    /// </summary>
    private static IEnumerable<float> Prepare(World world, Action<IReadOnlyList<GameObject>> made)
    {
        var resources = world.Resources;
        if (!resources.Contains(SoundNames.Block))
        {
            foreach (var done in GeneratedContent.RegisterInSteps(resources, 8))
            {
                yield return 0.5f * done;
            }
        }

        if (!resources.Contains(GameTemplates.BlockPath))
        {
            GameTemplates.RegisterAll(resources);
            yield return 0.55f;
        }

        if (!resources.Contains(LevelLayoutCheck.PathOf(LevelLayoutCheck.FinishKind)))
        {
            TrackTemplates.RegisterAll(resources);
            yield return 0.6f;
            CollectTemplates.RegisterAll(resources);
            FinishTemplates.RegisterAll(resources);
            yield return 0.65f;
            CarGateTemplates.RegisterAll(resources);
            BulletTemplates.RegisterAll(resources);
            yield return 0.7f;
        }

        world.MakeCurrent();
        yield return 0.8f;

        made(GameScene.Make());
        yield return 1f;
    }

    /// <summary>The templates the level layouts are built from: "Pieces/" + each kind, with their effects and bullets.</summary>
    public static void RegisterPieces(ResourceRegistry resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        TrackTemplates.RegisterAll(resources);
        CollectTemplates.RegisterAll(resources);
        FinishTemplates.RegisterAll(resources);
        CarGateTemplates.RegisterAll(resources);
        BulletTemplates.RegisterAll(resources);
    }

    /// <summary>The name an input script's <c>drag</c> gives the delete zone.</summary>
    public const string DeleteZone = "delete";

    /// <summary>
    /// What input scripts may drag: the garage's cells, 0 to 15 (four rows of four), and the delete zone;
    /// the program checks a script against them before the game starts.
    /// </summary>
    public static DragTargets ScriptDrags { get; } = new(
        4 * 4,
        [(DeleteZone, "the delete zone")],
        "cube",
        "tap Add puts the next cube of the queue on a free cell");

    /// <summary>Sets a script driver up to drag in the garage of <paramref name="world"/>.</summary>
    public static ScriptDriver WithDrags(this ScriptDriver driver, World world)
    {
        ArgumentNullException.ThrowIfNull(driver);
        driver.Drags = ScriptDrags;
        driver.DragResolver = DragResolver(world);
        driver.CellHolds = CellHoldsCube(world);
        return driver;
    }

    /// <summary>
    /// For input scripts: the screen point of grid cell "N" (its cube, or its plate when it is free) or
    /// of the delete zone ("delete"), seen through the grid camera. Points are taken at the height a held
    /// cube hangs, the height at which the drag follows the finger, so a drag carries the cube exactly
    /// from one cell to the other.
    /// </summary>
    public static Func<string, Vector2?> DragResolver(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return token => Resolve(world, token);
    }

    /// <summary>For input scripts: whether grid cell "N" holds a cube that a drag could pick up.</summary>
    public static Func<string, bool> CellHoldsCube(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return token => int.TryParse(token, NumberStyles.None, CultureInfo.InvariantCulture, out var cell) && CubeDragHandler.Liftable(world, cell);
    }

    private static Vector2? Resolve(World world, string token)
    {
        world.MakeCurrent();
        if ((GameManager.instance?.GridCamera ?? Camera.Main) is not { IsActiveAndEnabled: true } camera)
        {
            return null;
        }

        Vector3 point;
        if (token == DeleteZone)
        {
            if (GameObject.FindWithTag("DeleteCube") is not { } zone)
            {
                return null;
            }

            point = zone.Transform.Position;
        }
        else if (int.TryParse(token, NumberStyles.None, CultureInfo.InvariantCulture, out var cell) && GridManager.instance?.ActiveBlock(cell) is { } block)
        {
            point = block.Transform.Position;
        }
        else
        {
            return null;
        }

        point.Y = CubeDragHandler.HeldHeight;
        var screen = camera.WorldToScreenPoint(point, world.ScreenWidth, world.ScreenHeight);
        return screen.Z > 0f ? new Vector2(screen.X, screen.Y) : null;
    }
}
