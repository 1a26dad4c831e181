using Convoy.Engine;
using Convoy.Engine.Content;
using Convoy.Game.Content;

namespace Convoy.Game.Scenes;

/// <summary>The templates the game scene and the grid copy, registered as resources under these names.</summary>
public static class GameTemplates
{
    public const string BlockPath = "Garage/Block";
    public const string RainbowPath = "Garage/RainbowCube";

    /// <summary>The cube template of grid type 1 (fire rate), 2 (damage) or 3 (range).</summary>
    public static string CubePath(int type) => "Garage/Cube" + type;

    public static void RegisterAll(ResourceRegistry resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        resources.Register(BlockPath, GridTemplates.Block());
        for (var type = GridManager.FireRateType; type <= GridManager.RangeType; type++)
        {
            resources.Register(CubePath(type), GridTemplates.Cube(type));
        }

        resources.Register(RainbowPath, GridTemplates.RainbowCube(UiPictures.RainbowFace()));
        resources.Register(GridManager.DeleteParticlePath, GridTemplates.DeleteParticle());
    }

    /// <summary>Registers the generated pictures and sounds and the templates unless that was done already.</summary>
    public static void EnsureRegistered(ResourceRegistry resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        if (!resources.Contains(SoundNames.Block))
        {
            GeneratedContent.RegisterAll(resources);
        }

        if (!resources.Contains(BlockPath))
        {
            RegisterAll(resources);
        }
    }
}
