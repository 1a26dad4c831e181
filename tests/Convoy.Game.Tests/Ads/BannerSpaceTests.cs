/*
 * Plays one session from garage to offer, run and level-clear screen with a banner of fixed
 * height, and checks each visible button against the banner's top edge at each stop. Button names
 * are collected on the way, so a screen that never came up fails the test as well.
 */
using Convoy.Engine.UI;

namespace Convoy.Game.Tests.Ads;

/// <summary>A banner at the bottom of the screen covers no button of the garage, the offer, the run or the level-clear screen.</summary>
public class BannerSpaceTests
{
    [Theory]
    [InlineData(1080, 1920, 150f)]
    [InlineData(540, 960, 75f)]
    [InlineData(1280, 1024, 110f)]
    public void While_a_banner_shows_every_button_stands_above_it_and_the_garage_returns_when_it_goes(int width, int height, float banner)
    {
        using var levels = new AdLevels(stage: 4, configure: ads => ads.HeightPixels = banner);
        var game = levels.Game;
        game.World.ScreenWidth = width;
        game.World.ScreenHeight = height;
        game.Frames(2);
        var go = LevelManager.instance!.GO!.RectTransform!;
        var raised = go.GetScreenRect();

        // With the banner gone the garage sits on the screen's bottom edge again.
        levels.Ads.HeightPixels = 0f;
        game.Frames(1);
        // Screen y grows downward: without a 150 pixel banner, GO lies 150 further down.
        Assert.Equal(raised.Y + banner, go.GetScreenRect().Y, 2);
        levels.Ads.HeightPixels = banner;
        game.Frames(1);
        Assert.Equal(raised, go.GetScreenRect());

        var seen = new HashSet<string>();
        void AllClear()
        {
            foreach (var button in game.World.AllOfType<Button>())
            {
                if (button.IsActiveAndEnabled && button.RectTransform is { } rect)
                {
                    seen.Add(button.GameObject.Name);
                    // On a 1920 high screen with a 150 banner, a button may end at 1770 at the
                    // lowest; the 0.01 absorbs float rounding.
                    Assert.True(rect.GetScreenRect().Bottom <= height - banner + 0.01f, $"{button.GameObject.Name} at {rect.GetScreenRect()} is under the banner");
                }
            }
        }

        AllClear();
        game.Play("tap GO", "until CloseOffer 5");
        AllClear();
        game.Play("tap CloseOffer", "wait 1");
        AllClear();
        LevelManager.instance.isGameover = true;
        game.Play("until Continue 5");
        AllClear();
        // Superset lets other buttons appear too, but fails if one of these was never seen active.
        Assert.Superset(new HashSet<string> { "GO", "Add", "RainbowAd", "Boost2X", "Boost2Cars", "CloseOffer", "GiveUp", "Continue", "DoubleReward" }, seen);
    }
}
