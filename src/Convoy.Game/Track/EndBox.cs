using Convoy.Engine;
using Convoy.Engine.Physics;
using Convoy.Engine.Rendering;
using Convoy.Engine.Storage;

namespace Convoy.Game;

/// <summary>
/// A box of the finish area, its health set by the car level: shot down it is hidden in place (what it
/// holds stays), touched by the car it ends the run. Tagged "FinalBox" it ignores bullets and its touch
/// also marks the car upgrade.
/// </summary>
public sealed class EndBox : TrackObstacle
{
    public WorldLabel? hpText;
    public int BaseHealth;
    public GameObject? particlesBox;
    public Animator? ani;

    /// <summary>The box itself, hidden when it is shot down.</summary>
    public MeshRenderer? boxRenderer;

    private bool IsFinalBox => CompareTag("FinalBox");

    /// <summary>The run is over here anyway: bullets count while the car is knocked back.</summary>
    protected override bool HeedsKnockBack => false;

    /// <summary>Only an end box can be shot; a final box ignores bullets.</summary>
    protected override bool TakesHits => CompareTag("EndBox");

    /// <summary>The finish ends the run instead of punishing the car.</summary>
    protected override bool SlowsTheGun => false;

    protected override bool KnocksBack => false;

    /// <summary>Hit points from a standard car of the stored car level (rule C; the caller passes that car's statistics).</summary>
    public void CalculateBlockHealth(float fireRate, float damage, float fireRange)
    {
        hp = ObstacleRules.RuleB(fireRate, damage, fireRange, BaseHealth);
        ObstacleRules.ShowHp(hpText, hp);
    }

    public override void ScaleWithCar(FireStatistics car, FireStatistics standardCar) =>
        CalculateBlockHealth(standardCar.FireRate, standardCar.Damage, standardCar.FireRange);

    protected override void Start()
    {
        base.Start();
        ani ??= GetComponent<Animator>();

        // The final box cannot be shot, so a number on it would promise what it does not keep.
        if (IsFinalBox && hpText is not null)
        {
            hpText.Enabled = false;
        }
    }

    protected override void Flinch()
    {
        ObstacleRules.ShowHp(hpText, hp);
        ani?.SetTrigger("Hit");
    }

    protected override void Break()
    {
        soundManager?.BoxDestroyFx(ObstacleRules.LevelSource());
        ObstacleRules.Burst(particlesBox, Transform.Position, 3f);
        hpText?.Transform.Parent?.GameObject.SetActive(false);
        if (boxRenderer is not null)
        {
            boxRenderer.Enabled = false;
        }

        if (GetComponent<BoxCollider>() is { } own)
        {
            own.Enabled = false;
        }
    }

    protected override void OnCarContact(GameObject car)
    {
        if (LevelManager.instance is not { } level)
        {
            return;
        }

        if (CompareTag("EndBox"))
        {
            RunEnd.Now(level, RunEndSteps.HighScore | RunEndSteps.StopSteering);
        }
        else if (IsFinalBox)
        {
            soundManager?.lastPartReachedFx(soundManager.audiosource);
            Prefs.SetInt(PrefKeys.HighScorePosIndex, 0);
            level.FinalBoxCollected = true;
            RunEnd.Now(level, RunEndSteps.StopSteering);
        }
    }
}
