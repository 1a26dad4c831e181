using System.Collections;
using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Storage;
using Convoy.Engine.Tweening;
using Convoy.Engine.UI;

namespace Convoy.Game;

/// <summary>
/// Ad pacing between levels: at the end of a level it decides whether to ask the publisher kit for a
/// full-screen advertisement before the next garage opens, and it offers twice the run's cubes for a
/// rewarded one. Every path ends in loading the next level, at once or when the advertisement closes.
/// The kit keeps its own cool-down between full-screen advertisements; this only decides when to ask.
/// </summary>
public sealed class AdsManager : Behaviour
{
    public const string SampleLvl2After2 = "Lvl2After2";
    public const string SampleLvl3After1ResetStartAfter2 = "Lvl3After1ResetStartAfter2";

    /// <summary>The players' samples are read this long after start, once the kit has drawn them.</summary>
    public const float SampleCheckDelay = 2f;

    /// <summary>The double reward loads the next level this long after the reward.</summary>
    public const float DoubleRewardWait = 1f;

    public int interstitialAfterlevels;
    public UIManager? uIManager;
    public LevelManager? levelManager;
    public int after1stInterCount;
    public int firstAdAfterStart;

    /// <summary>The double reward was paid and the next level is on its way: the level-clear buttons must not load it again.</summary>
    private bool rewardLoadPending;

    public static AdsManager? instance
    {
        get => WorldSlot<AdsManager>.Get();
        set => WorldSlot<AdsManager>.Set(value);
    }

    protected override void Awake()
    {
        if (!WorldSlot<AdsManager>.Claim(this))
        {
            GameObject.Destroy(GameObject);
        }
    }

    protected override void Start()
    {
        uIManager = UIManager.instance ?? uIManager;
        levelManager = LevelManager.instance ?? levelManager;

        // The kit never shows at its first request of a run; this one arms it.
        KitLink.ShowInterstitial(null);
        Invoke(nameof(CheckAbTestSample), SampleCheckDelay);
    }

    /// <summary>The samples move the first full-screen request; with neither the scene's value stays.</summary>
    public void CheckAbTestSample()
    {
        if (KitLink.IsPlayerSample(SampleLvl2After2))
        {
            interstitialAfterlevels = 2;
        }

        if (KitLink.IsPlayerSample(SampleLvl3After1ResetStartAfter2))
        {
            interstitialAfterlevels = 3;
        }
    }

    /// <summary>The level-clear screen is left: asks for a full-screen advertisement when the pacing says so, and goes on to the next level.</summary>
    public void ShowInterstitial()
    {
        if (rewardLoadPending)
        {
            return;
        }

        var stage = Ui?.levelDoneCOunt ?? 0;
        var first = Prefs.GetInt(PrefKeys.FirstInterstial);
        if (stage >= interstitialAfterlevels && first == 0)
        {
            // Stored even when the kit shows nothing for it.
            KitLink.ShowInterstitial(() =>
            {
                LoadNextLevel();
                Prefs.SetInt(PrefKeys.FirstInterstial, 1);
                after1stInterCount = 0;
            });
        }
        else if (first == 1 && firstAdAfterStart == 0)
        {
            if (after1stInterCount == 1)
            {
                KitLink.ShowInterstitial(() =>
                {
                    LoadNextLevel();
                    after1stInterCount = 0;
                    firstAdAfterStart = 1;
                });
            }
            else
            {
                after1stInterCount++;
                LoadNextLevel();
            }
        }
        else if (first == 1 && after1stInterCount == 0)
        {
            KitLink.ShowInterstitial(() =>
            {
                LoadNextLevel();
                after1stInterCount = 0;
            });
        }
        else
        {
            after1stInterCount++;
            LoadNextLevel();
        }
    }

    /// <summary>
    /// The double reward: for a rewarded advertisement the run's cubes join the queue a second time and the
    /// next level loads a second later. The next counted full-screen request moves one level on.
    /// </summary>
    public void Get2X()
    {
        if (rewardLoadPending)
        {
            return;
        }

        KitLink.ShowRewarded(ok =>
        {
            if (!ok || rewardLoadPending)
            {
                return;
            }

            if (CubeQueueManagerWithArrays.instance is { } queue)
            {
                queue.add2x(queue.RunPairs);
                ShowDoubledCounts();
            }

            if (Level is { } level)
            {
                rewardLoadPending = true;
                StartRoutine(LoadAfterDoubleReward(level));
            }

            if (after1stInterCount > 0)
            {
                after1stInterCount--;
            }
        });
    }

    /// <summary>
    /// The level-clear screen stays up for the second before the next level loads; a tap on continue or on
    /// the double reward in that second would load a level twice or pay the reward twice.
    /// </summary>
    private IEnumerator LoadAfterDoubleReward(LevelManager level)
    {
        yield return level.LoadNextLevelRoutine(DoubleRewardWait);
        rewardLoadPending = false;
    }

    /// <summary>The panel stays up for the second before the next level: it shows what the reward paid.</summary>
    private void ShowDoubledCounts()
    {
        if (Ui is not { } ui)
        {
            return;
        }

        CarManager.FillLevelClearCounters(ui);
        foreach (var label in (ReadOnlySpan<Text?>)[ui.GunCollected, ui.DamageCollected, ui.RangeCollected, ui.GunCollectedIWithCar, ui.DamageCollectedWithCar, ui.RangeCollectedWithCar])
        {
            label?.Transform.PlayPunchScale(new Vector3(0.4f, 0.4f, 0f), 0.5f);
        }
    }

    private UIManager? Ui => uIManager ?? UIManager.instance;

    private LevelManager? Level => levelManager ?? LevelManager.instance;

    private void LoadNextLevel() => Level?.LoadNextLevel();
}
