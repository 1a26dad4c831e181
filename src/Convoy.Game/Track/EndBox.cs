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
public sealed class EndBox : Behaviour
{
    public WorldLabel? hpText;
    public float hp;
    public int BaseHealth;
    public GameObject? particlesBox;
    public GameObject? RedCollectGateParticle;
    public Animator? ani;
    public bool isCollideWithCar;

    /// <summary>The box itself, hidden when it is shot down.</summary>
    public MeshRenderer? boxRenderer;

    private SoundManager? soundManager;
    private string[] splitArray = [];
    private string name1 = "";

    private bool IsFinalBox => CompareTag("FinalBox");

    /// <summary>Hit points from a standard car of the stored car level (rule C; the caller passes that car's statistics).</summary>
    public void CalculateBlockHealth(float fireRate, float damage, float fireRange)
    {
        hp = ObstacleRules.RuleB(fireRate, damage, fireRange, BaseHealth);
        ObstacleRules.ShowHp(hpText, hp);
    }

    protected override void Start()
    {
        soundManager = SoundManager.instance;
        ani ??= GetComponent<Animator>();

        // The final box cannot be shot, so a number on it would promise what it does not keep.
        if (IsFinalBox && hpText is not null)
        {
            hpText.Enabled = false;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        name1 = ObstacleRules.FirstPiece(other.Tag, out splitArray);
        if (!CompareTag("EndBox") || Bullet.From(other) is not { } bullet)
        {
            return;
        }

        hp -= bullet.power;
        if (ObstacleRules.IsBroken(hp))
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
        else
        {
            ObstacleRules.ShowHp(hpText, hp);
            ani?.SetTrigger("Hit");
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.GameObject.CompareTag("Player") || LevelManager.instance is not { } level)
        {
            return;
        }

        if (CompareTag("EndBox"))
        {
            TrackLinks.SetNewHighScore();
            level.isGameover = true;
            ObstacleRules.StopSteering();
        }
        else if (IsFinalBox)
        {
            soundManager?.lastPartReachedFx(soundManager.audiosource);
            Prefs.SetInt(PrefKeys.HighScorePosIndex, 0);
            level.FinalBoxCollected = true;
            level.isGameover = true;
            ObstacleRules.StopSteering();
        }
    }
}
