using System.Numerics;
using Convoy.Contracts;
using Convoy.Engine;
using Convoy.Engine.UI;

namespace Convoy.Game.Tests.Support;

/// <summary>
/// A stand-in for the publisher kit's advertisements and samples, as far as the game sees them: the first
/// full-screen request arms it and shows nothing, a shown advertisement stops time and puts a card on
/// screen whose "AdClose" button closes it, and a rewarded card grants its reward after
/// <see cref="RewardSeconds"/> of real time. Every request ends: with nothing loaded, or when the display
/// fails, the action runs at once and a rewarded callback hears false.
/// </summary>
public sealed class FakeAds : IAdsService, IAbSamples, IBannerArea
{
    public const string CloseName = "AdClose";

    private readonly World world;
    private bool armed;
    private GameObject? card;
    private IDisposable? hold;
    private Action? pendingInterstitial;
    private Action<bool>? pendingRewarded;

    private FakeAds(World world) => this.world = world;

    /// <summary>Full-screen and rewarded advertisements are loaded.</summary>
    public bool Loaded { get; set; } = true;

    /// <summary>Every show fails: nothing appears and the request ends at once.</summary>
    public bool DisplayFails { get; set; }

    public float RewardSeconds { get; set; } = 5f;

    /// <summary>The banner's height while it shows; 0 for none.</summary>
    public float HeightPixels { get; set; }

    /// <summary>The samples the player is in.</summary>
    public HashSet<string> Samples { get; } = [];

    public int InterstitialRequests { get; private set; }

    public int InterstitialsShown { get; private set; }

    public int RewardedRequests { get; private set; }

    public int RewardedShown { get; private set; }

    /// <summary>Whether each full-screen request showed one, in order.</summary>
    public List<bool> InterstitialResults { get; } = [];

    public bool IsShowing => card is not null;

    internal bool RewardEarned { get; set; }

    /// <summary>Registers a new stand-in on <paramref name="world"/>, as the kit does before the game scene starts.</summary>
    public static FakeAds Attach(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var ads = new FakeAds(world);
        world.Services.Register<IAdsService>(ads);
        world.Services.Register<IAbSamples>(ads);
        world.Services.Register<IBannerArea>(ads);
        return ads;
    }

    public bool ShowInterstitial(Action? action, float delay = -1f, bool force = false)
    {
        InterstitialRequests++;
        if (!armed || !Loaded || IsShowing || DisplayFails)
        {
            armed = true;
            InterstitialResults.Add(false);
            action?.Invoke();
            return false;
        }

        InterstitialsShown++;
        InterstitialResults.Add(true);
        pendingInterstitial = action;
        Open(rewarded: false);
        return true;
    }

    public bool ShowRewarded(Action<bool> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        RewardedRequests++;
        if (!IsRewardedAdReady() || DisplayFails)
        {
            action(false);
            return false;
        }

        RewardedShown++;
        pendingRewarded = action;
        RewardEarned = false;
        Open(rewarded: true);
        return true;
    }

    public bool IsRewardedAdReady() => Loaded && !IsShowing;

    public bool IsInterstitialOrRewardedVisible() => IsShowing;

    public bool IsPlayerSample(string name) => Samples.Contains(name);

    /// <summary>The card's close button: time runs again, then the request's action runs.</summary>
    internal void Close()
    {
        if (card is null)
        {
            return;
        }

        GameObject.Destroy(card);
        card = null;
        hold?.Dispose();
        hold = null;
        var interstitial = pendingInterstitial;
        var rewarded = pendingRewarded;
        pendingInterstitial = null;
        pendingRewarded = null;
        interstitial?.Invoke();
        rewarded?.Invoke(RewardEarned);
    }

    private void Open(bool rewarded)
    {
        world.MakeCurrent();
        hold = world.TimeScale.Hold("advertisement");
        var root = new GameObject("FakeAdCard");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().SortOrder = 1000;
        root.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        var cover = new GameObject("Cover", root.Transform);
        cover.AddComponent<RectTransform>().SetStretch();
        cover.AddComponent<Image>().RaycastTarget = true;
        var close = new GameObject(CloseName, root.Transform);
        var anchor = new Vector2(1f, 1f);
        close.AddComponent<RectTransform>().Set(anchor, anchor, anchor, new Vector2(-40f, -40f), new Vector2(140f, 140f));
        close.AddComponent<Image>().RaycastTarget = true;
        close.AddComponent<Button>().OnClick.AddListener(Close);
        if (rewarded)
        {
            root.AddComponent<FakeRewardClock>().Ads = this;
        }

        card = root;
    }
}
