using Convoy.Engine;
using Convoy.Engine.Physics;

namespace Convoy.Game.Bot;

/// <summary>
/// Counts the pieces of a level layout that can be shot down or collected, and how many of them still
/// stand, so a run that starts with something already gone shows. A piece stands while its object is
/// live and its own collider on: every obstacle switches one of them off when it breaks or is taken.
/// The pickups hidden in the end boxes are left out, as the finish area shows only a few of them.
/// </summary>
public static class LayoutCensus
{
    // One list for every count: a layout holds a thousand behaviours, and the bot counts at every start.
    [ThreadStatic] private static List<Behaviour>? keptBehaviours;

    private static List<Behaviour> Behaviours => keptBehaviours ??= [];

    public readonly record struct Count(int Standing, int Total)
    {
        public bool AllStanding => Standing == Total;
    }

    /// <summary>The pieces under <paramref name="level"/> (a layout's copy), standing and in all.</summary>
    public static Count Of(GameObject level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var standing = 0;
        var total = 0;
        var behaviours = Behaviours;
        level.GetComponentsInChildren(behaviours, includeInactive: true);
        foreach (var behaviour in behaviours)
        {
            if (!IsPiece(behaviour))
            {
                continue;
            }

            total++;
            if (behaviour.GameObject.ActiveInHierarchy && behaviour.GetComponent<Collider>() is not { Enabled: false })
            {
                standing++;
            }
        }

        behaviours.Clear();
        return new Count(standing, total);
    }

    /// <summary>The layout being played, or zero pieces when there is none.</summary>
    public static Count OfCurrentLevel() =>
        GameManager.instance?.level is { IsDestroyed: false } level ? Of(level.GameObject) : default;

    private static bool IsPiece(Behaviour behaviour) => behaviour switch
    {
        Box or Barrel or Man or BrickWall or BoxFractured or EndLevelChestBox => true,
        EndBox box => box.CompareTag("EndBox"),
        CollectableBlock block => block.GetComponentInParent<EndBox>() is null,
        _ => false,
    };
}
