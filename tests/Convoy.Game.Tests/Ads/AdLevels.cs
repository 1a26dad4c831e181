using Convoy.Engine;
using Convoy.Game.Tests.Support;

namespace Convoy.Game.Tests.Ads;

/// <summary>
/// Levels played quickly, with the advertisement stand-in attached: GO, the offer closed when there is
/// one, the run ended as an end box ends it, then the level-clear screen.
/// </summary>
internal sealed class AdLevels : IDisposable
{
    public AdLevels(int stage = 1, int firstInterstitial = 0, Action<FakeAds>? configure = null)
    {
        Game = new GameFixture();
        Game.SeedGrid([(0, GridManager.FireRateType, 0)], [1, 2, 3, 1], [1, 1, 2, 3]);
        Game.SeedPrefs((PrefKeys.Stage, stage), (PrefKeys.FirstInterstial, firstInterstitial));
        Game.BeforeStart = world =>
        {
            Ads = FakeAds.Attach(world);
            configure?.Invoke(Ads);
        };
        Game.Start();
    }

    public GameFixture Game { get; }

    public FakeAds Ads { get; private set; } = null!;

    public UIManager Ui => Game.Ui;

    public AdsManager Pacing => AdsManager.instance!;

    /// <summary>Full-screen advertisements shown and closed, over restarts.</summary>
    public int Shown { get; private set; }

    public int Stage => Game.StoredPrefs.GetInt(PrefKeys.Stage);

    /// <summary>Plays the current level up to its level-clear screen.</summary>
    public void ToLevelClear()
    {
        Game.Play("tap GO");
        if (Ui.levelDoneCOunt > GameManager.LastLevelWithoutOffer)
        {
            Game.Play("until CloseOffer 5", "tap CloseOffer");
        }

        Assert.True(Game.Host.RunUntil(() => LevelManager.instance!.isCarMoveing, 3f), "the run did not start");
        LevelManager.instance!.isGameover = true;
        Game.Play("until Continue 5");
    }

    /// <summary>Continues from the level-clear screen, closing the advertisement if one shows; whether one showed.</summary>
    public bool Continue()
    {
        var shown = Ads.InterstitialsShown;
        Game.Play("tap Continue", "frames 2");
        if (Ads.InterstitialsShown == shown)
        {
            return false;
        }

        Game.Play("tap AdClose", "frames 2");
        Shown++;
        return true;
    }

    /// <summary>Plays a whole level; whether its end asked for a full-screen advertisement.</summary>
    public bool PlayLevel()
    {
        ToLevelClear();
        var requests = Ads.InterstitialRequests;
        Continue();
        return Ads.InterstitialRequests > requests;
    }

    public void Dispose() => Game.Dispose();
}
