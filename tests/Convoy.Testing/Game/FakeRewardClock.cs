using Convoy.Engine;

namespace Convoy.Game.Tests.Support;

/// <summary>Grants the reward once the rewarded card has been up long enough, on real time (game time is stopped).</summary>
internal sealed class FakeRewardClock : Behaviour
{
    public FakeAds? Ads;
    private float shown;

    protected override void Update()
    {
        shown += Time.UnscaledDeltaTime;
        if (Ads is { } ads && shown >= ads.RewardSeconds)
        {
            ads.RewardEarned = true;
        }
    }
}
