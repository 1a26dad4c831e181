using Convoy.Engine;

namespace Convoy.Game;

/// <summary>The calls track pieces make into the level flow, the screens and the finish area, in one place.</summary>
internal static class TrackLinks
{
    /// <summary>The car is knocked back: the flag now, cleared by the level flow 0.7 s later.</summary>
    public static void KnockBack(bool direct)
    {
        if (LevelManager.instance is not { } level)
        {
            return;
        }

        level.carBackword = true;

        // Direct or not, the level manager owns the wait, so the flag clears even if the obstacle goes away meanwhile.
        level.resetForward();
    }

    public static void SetNewHighScore() => Ending.instance?.setNewHighScore();

    public static void CollectedCube() => UIManager.instance?.collectedCubeCounterftn();
}
