using Convoy.Engine;
using Convoy.Engine.Physics;
using Convoy.Engine.Storage;

namespace Convoy.Game;

/// <summary>One high-score point of the finish area: the furthest point the car ever reached is stored.</summary>
public sealed class HighScoreHandler : Behaviour
{
    public int HighScorePosIndex;

    protected override void OnTriggerEnter(Collider other)
    {
        if (Tag == "HighScore" && other.Tag == "Player" && Prefs.GetInt(PrefKeys.HighScorePosIndex) < HighScorePosIndex)
        {
            Prefs.SetInt(PrefKeys.HighScorePosIndex, HighScorePosIndex);
        }
    }
}
