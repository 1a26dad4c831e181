using Convoy.Engine;
using Convoy.Engine.Content;
using Convoy.Game.Content;

namespace Convoy.Game.Scenes;

/// <summary>
/// The track's gates, lanes and obstacles, registered as "Pieces/" + the kind's class name. Each root
/// carries its behaviour, its own collider and an audio source where it plays sounds; level data are
/// the public fields of that behaviour, whose template values are the defaults.
/// </summary>
public static class TrackTemplates
{
    public const string Folder = "Pieces/";

    /// <summary>The kinds this class registers, in the order they are built.</summary>
    public static readonly IReadOnlyList<string> Kinds =
    [
        nameof(FireDamageUpDown), nameof(FireRangeUpDown), nameof(FireRateUpDown), nameof(DoubleTrippleGAte), nameof(FastOrSlowlane),
        nameof(Box), nameof(Barrel), nameof(BrickWall), nameof(BoxFractured), nameof(Man), nameof(EndBox),
    ];

    public static string PathOf(string kind) => Folder + kind;

    public static void RegisterAll(ResourceRegistry resources)
    {
        ArgumentNullException.ThrowIfNull(resources);

        // The pieces hold their effect templates, so those come first.
        if (!resources.Contains(EffectTemplates.Break))
        {
            EffectTemplates.RegisterAll(resources);
        }

        var parts = new TrackParts(resources);
        resources.Register(PathOf(nameof(FireDamageUpDown)), TrackGateTemplates.StatGate<FireDamageUpDown>("DAMAGE", parts));
        resources.Register(PathOf(nameof(FireRangeUpDown)), TrackGateTemplates.StatGate<FireRangeUpDown>("RANGE", parts));
        resources.Register(PathOf(nameof(FireRateUpDown)), TrackGateTemplates.StatGate<FireRateUpDown>("FIRE RATE", parts));
        resources.Register(PathOf(nameof(DoubleTrippleGAte)), TrackGateTemplates.MultiplierGate(parts));
        resources.Register(PathOf(nameof(FastOrSlowlane)), TrackGateTemplates.Lane());
        resources.Register(PathOf(nameof(Box)), TrackObstacleTemplates.Crate(parts));
        resources.Register(PathOf(nameof(Barrel)), TrackObstacleTemplates.ExplosiveBarrel(parts));
        resources.Register(PathOf(nameof(BrickWall)), TrackObstacleTemplates.Wall(parts));
        resources.Register(PathOf(nameof(BoxFractured)), TrackObstacleTemplates.Fractured(parts, UiPictures.RainbowFace()));
        resources.Register(PathOf(nameof(Man)), TrackObstacleTemplates.Figure(parts));
        resources.Register(PathOf(nameof(EndBox)), TrackObstacleTemplates.FinishBox(parts));
    }

    /// <summary>Registers the templates (and the generated content they use) unless that was done already.</summary>
    public static void EnsureRegistered(ResourceRegistry resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        if (!resources.Contains(SoundNames.Block))
        {
            GeneratedContent.RegisterAll(resources);
        }

        if (!resources.Contains(PathOf(nameof(Box))))
        {
            RegisterAll(resources);
        }
    }
}
