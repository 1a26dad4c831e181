namespace Convoy.Game;

/// <summary>What ending a run does beside raising the level's game-over flag; each way of ending takes its own.</summary>
[Flags]
public enum RunEndSteps
{
    None = 0,

    /// <summary>The high-score marker moves up to the car's best point.</summary>
    HighScore = 1,

    /// <summary>The cube queue is stored.</summary>
    SaveQueue = 2,

    /// <summary>The steering rig's drag is switched off.</summary>
    StopSteering = 4,

    /// <summary>The car stops driving at once.</summary>
    StopCar = 8,
}

/// <summary>The one place a run ends: the car reacts to the flag in its next frame.</summary>
public static class RunEnd
{
    /// <summary>Raises <paramref name="level"/>'s game-over flag (when there is a level), then does <paramref name="steps"/> in their listed order.</summary>
    public static void Now(LevelManager? level, RunEndSteps steps)
    {
        if (level is not null)
        {
            level.isGameover = true;
            if (steps.HasFlag(RunEndSteps.StopCar))
            {
                level.isCarMoveing = false;
            }
        }

        if (steps.HasFlag(RunEndSteps.HighScore))
        {
            TrackLinks.SetNewHighScore();
        }

        if (steps.HasFlag(RunEndSteps.SaveQueue))
        {
            ObstacleRules.SaveQueue();
        }

        if (steps.HasFlag(RunEndSteps.StopSteering))
        {
            ObstacleRules.StopSteering();
        }
    }
}
