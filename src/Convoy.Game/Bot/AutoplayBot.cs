using System.Globalization;
using System.Numerics;
using Convoy.Contracts;
using Convoy.Engine;
using Convoy.Engine.Hosting;
using Convoy.Engine.Input;
using Convoy.Engine.Storage;
using Convoy.Game.Scenes;

namespace Convoy.Game.Bot;

/// <summary>
/// Plays the game on a host as a player would, only with a finger: it reads the grid, the screens and
/// the track to decide, and acts through <see cref="FingerGestures"/>. In the garage it places, merges
/// and slots cubes (<see cref="GaragePlan"/>), takes a rainbow for an advertisement when one is
/// offered, and taps GO; before the run it takes a boost or closes the offer, on the track it steers
/// (<see cref="TrackSense"/>); on the level-clear screen it continues, and the level counts as finished
/// once the next one has loaded. Advertisements it closes with their close button, a rewarded one only
/// after its reward. It draws no random numbers of its own, so a seeded game plays the same way every time.
/// </summary>
public sealed class AutoplayBot
{
    /// <summary>A run that has not ended after this long is given up (the car is stuck).</summary>
    public const float RunGiveUpSeconds = 180f;

    /// <summary>Frames the bot lets the garage settle after a move (drop tweens, merged cubes going away).</summary>
    public const int SettleFrames = 8;

    /// <summary>How long one steering stroke moves its finger.</summary>
    public const float SteerStrokeSeconds = 0.1f;

    /// <summary>How much wider than its collider the car is taken for what it must miss: a lean turns it, and its box with it.</summary>
    public const float LeanMargin = 0.4f;

    /// <summary>The bot's garage moves on one visit before it takes GO whatever is left.</summary>
    public const int MaxGarageMoves = 400;

    /// <summary>The close button of an advertisement on screen.</summary>
    public const string AdCloseName = "AdClose";

    /// <summary>How long a rewarded advertisement is watched before it is closed: its reward comes after 5 s.</summary>
    public const float RewardedWatchSeconds = 5.5f;

    /// <summary>Frames the level-clear screen may stay after continue before the bot taps again.</summary>
    public const int ContinueRetryFrames = 120;

    /// <summary>The pre-run offer's boosts, taken in turn from level to level.</summary>
    private static readonly string[] Boosts = [RunScreens.Boost2XName, RunScreens.Boost3XName, RunScreens.Boost5XName, RunScreens.Boost2CarsName];

    private readonly GameHost host;
    private readonly List<string> lines = [];
    private readonly HashSet<GarageMove> failedMoves = [];
    // Room for what a crowded stretch of road holds, so steering never grows the list mid-run.
    private readonly List<TrackTarget> scanned = new(64);
    private IEnumerator<bool>? gesture;
    private Action? afterGesture;
    private string? pendingLine;
    private int pendingLoads;
    private bool offerTried;
    private bool rainbowAdTried;
    private bool rewardedAsked;
    private int continueWait;
    private int levelStartFrame;
    private int garageMoves;
    private LayoutCensus.Count piecesAtGo;
    private float runSeconds;
    private Func<string, Vector2?>? resolver;

    public AutoplayBot(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        this.host = host;
    }

    /// <summary>Stop after this many finished levels (null: never).</summary>
    public int? LevelLimit { get; init; }

    /// <summary>Stop after this many frames (null: never).</summary>
    public int? FrameLimit { get; init; }

    /// <summary>The finger the bot plays with.</summary>
    public int FingerIndex { get; init; }

    /// <summary>Hears each level line as it is made (the program prints them).</summary>
    public Action<string>? Report { get; init; }

    /// <summary>
    /// One line per finished level: <c>level N: frames F, blocks B, final box yes|no, pieces S/T at GO</c>,
    /// with S of the layout's T pieces standing when GO was tapped.
    /// </summary>
    public IReadOnlyList<string> Lines => lines;

    public int LevelsFinished => lines.Count;

    public int FramesStepped { get; private set; }

    /// <summary>What the game's last frame allocated on this thread, leaving out the bot's own deciding.</summary>
    public long GameFrameBytes { get; private set; }

    public bool IsFinished { get; private set; }

    private World World => host.World;

    private readonly SteerStroke stroke = new();

    /// <summary>Decides, moves the finger and steps one frame; false once the bot has stopped.</summary>
    public bool Step(float realDelta = GameHost.FixedStep)
    {
        if (IsFinished)
        {
            return false;
        }

        World.MakeCurrent();
        if (host.QuitRequested || (FrameLimit is { } limit && FramesStepped >= limit))
        {
            Stop();
            return false;
        }

        if (gesture is null && NextLevelLoaded() && LevelLimit is { } levels && lines.Count >= levels)
        {
            Stop();
            return false;
        }

        // A gesture that has played its last frame makes way for the next decision in the same frame.
        for (var tries = 0; tries < 4; tries++)
        {
            if (gesture is null)
            {
                var next = Decide();
                if (next is null)
                {
                    break;
                }

                gesture = next.GetEnumerator();
            }

            if (gesture.MoveNext())
            {
                break;
            }

            gesture = null;
            if (afterGesture is { } then)
            {
                afterGesture = null;
                then();
            }
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(realDelta);
        GameFrameBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        FramesStepped++;
        World.MakeCurrent();
        if (LevelManager.InRun)
        {
            runSeconds += World.Time.DeltaTime;
        }

        return true;
    }

    /// <summary>Steps until the bot stops.</summary>
    public void Run(float realDelta = GameHost.FixedStep)
    {
        while (Step(realDelta))
        {
        }
    }

    private void Stop()
    {
        IsFinished = true;
        gesture = null;
        if (World.Input.GetFinger(FingerIndex) is not null)
        {
            World.Input.ReleaseFinger(FingerIndex);
        }
    }

    private IEnumerable<bool>? Decide()
    {
        var ui = UIManager.instance;
        var level = LevelManager.instance;
        if (ui is null || level is null)
        {
            return null;
        }

        if (AdOnScreen)
        {
            return CloseAdvertisement();
        }

        var levelClear = (ui.LevelClear is { ActiveInHierarchy: true } || ui.LevelClearWithNewcar is { ActiveInHierarchy: true })
            ? Button(RunScreens.ContinueName) : null;
        if (pendingLine is not null)
        {
            // Continued: the next level loads at once or when the advertisement closes. Should the screen
            // still wait after a while, the tap did not reach it and is made again.
            if (levelClear is not null && LevelLoads() == pendingLoads && ++continueWait > ContinueRetryFrames)
            {
                continueWait = 0;
                return Continue(ui, level, levelClear);
            }

            return null;
        }

        if (levelClear is not null)
        {
            return Continue(ui, level, levelClear);
        }

        foreach (var name in (ReadOnlySpan<string>)["NewCarUnlockClose", "RainbowInfoOk"])
        {
            if (Button(name) is { } notice)
            {
                return Tap(notice);
            }
        }

        if (Button(RunScreens.CloseOfferName) is { } closeOffer)
        {
            return Offer(closeOffer);
        }

        offerTried = false;

        if (level.isCarMoveing && !level.isGameover)
        {
            garageMoves = 0;
            failedMoves.Clear();
            if (runSeconds > RunGiveUpSeconds && Button(RunScreens.GiveUpName) is { } giveUp)
            {
                Log.Warning($"autoplay: the run of level {Stage()} has not ended after {RunGiveUpSeconds:0} s; giving up");
                runSeconds = 0f;
                return Tap(giveUp);
            }

            return Steer();
        }

        if (ui.Home is { ActiveInHierarchy: true } && GameManager.instance?.GridCamera is { Enabled: true } && GridManager.instance is { } grid)
        {
            return Garage(grid, ui);
        }

        return null;
    }

    // ---- the level end ----

    private IEnumerable<bool> Continue(UIManager ui, LevelManager level, Engine.UI.Button button)
    {
        if (Tap(button) is not { } tap)
        {
            return Idle(1);
        }

        // The line tells the level as it ended; it counts once the next level is there. A second tap (the
        // first one missed) keeps the first line.
        if (pendingLine is null)
        {
            pendingLine = string.Create(CultureInfo.InvariantCulture,
                $"level {Stage()}: frames {FramesStepped - levelStartFrame}, blocks {ui.collectedCubeCounter}, final box {(level.FinalBoxCollected ? "yes" : "no")}, pieces {piecesAtGo.Standing}/{piecesAtGo.Total} at GO");
            pendingLoads = LevelLoads();
            continueWait = 0;
        }

        rewardedAsked = false;
        return Settled(tap, 2);
    }

    /// <summary>
    /// The level continued from has given way to the next one (after any advertisement): its line is
    /// counted. A level load tells it, not "Stage", which stands still at its limit.
    /// </summary>
    private bool NextLevelLoaded()
    {
        if (pendingLine is not { } line || LevelLoads() <= pendingLoads || AdOnScreen)
        {
            return false;
        }

        pendingLine = null;
        lines.Add(line);
        Report?.Invoke(line);
        levelStartFrame = FramesStepped;
        runSeconds = 0f;
        return true;
    }

    // ---- advertisements and offers ----

    private IAdsService? Ads => World.Services.Get<IAdsService>();

    private bool RewardedReady => Ads?.IsRewardedAdReady() == true;

    /// <summary>An advertisement covers the screen: the kit says so, or its close button is up.</summary>
    private bool AdOnScreen => Ads?.IsInterstitialOrRewardedVisible() == true || Button(AdCloseName) is not null;

    /// <summary>A full-screen advertisement is closed as soon as it can be; a rewarded one once its reward is in.</summary>
    private IEnumerable<bool> CloseAdvertisement()
    {
        if (Button(AdCloseName) is not { } close)
        {
            // A full-screen card shows its close button after a countdown.
            return Idle(1);
        }

        return rewardedAsked ? WatchThenClose() : Tap(close) ?? Idle(1);
    }

    private IEnumerable<bool> WatchThenClose()
    {
        rewardedAsked = false;
        for (var watched = 0f; watched < RewardedWatchSeconds; watched += World.Time.UnscaledDeltaTime)
        {
            if (!AdOnScreen)
            {
                // It closed by itself.
                yield break;
            }

            yield return true;
        }

        if (Tap(Button(AdCloseName)) is { } tap)
        {
            foreach (var frame in tap)
            {
                yield return frame;
            }
        }
    }

    /// <summary>The pre-run offer: one boost is tried when a rewarded advertisement is ready; otherwise, or after it, the offer is closed.</summary>
    private IEnumerable<bool>? Offer(Engine.UI.Button closeOffer)
    {
        if (!offerTried && RewardedReady && Button(Boosts[Stage() % Boosts.Length]) is { } boost && Tap(boost) is { } tap)
        {
            offerTried = true;
            rewardedAsked = true;
            return Settled(tap, 2);
        }

        return Tap(closeOffer);
    }

    private static int Stage() => Prefs.GetInt(PrefKeys.Stage);

    private static int LevelLoads() => GameManager.instance?.LevelLoads ?? 0;

    // ---- the garage ----

    private IEnumerable<bool>? Garage(GridManager grid, UIManager ui)
    {
        if (garageMoves == 0)
        {
            // Let the garage come to rest (the car turning back, the door closing) before the first move.
            garageMoves++;
            rainbowAdTried = false;
            return Idle(SettleFrames * 2);
        }

        if (!rainbowAdTried && RewardedReady && Button(HomeScreen.RainbowAdName) is { } rainbowAd && Tap(rainbowAd) is { } adTap)
        {
            rainbowAdTried = true;
            rewardedAsked = true;
            return Settled(adTap, 2);
        }

        var view = ViewOf(grid, ui);
        var move = garageMoves > MaxGarageMoves ? new GarageMove(GarageMoveKind.Go) : GaragePlan.Next(view, failedMoves);
        if (move is not { } m)
        {
            return null;
        }

        garageMoves++;
        var before = Signature(grid, ui);
        var play = m.Kind switch
        {
            GarageMoveKind.Drag => DragCells(m.From.ToString(CultureInfo.InvariantCulture), m.To.ToString(CultureInfo.InvariantCulture)),
            GarageMoveKind.Delete => DragCells(m.From.ToString(CultureInfo.InvariantCulture), GameBootstrap.DeleteZone),
            GarageMoveKind.AddCube => Tap(Button(HomeScreen.AddName)),
            GarageMoveKind.AddRainbow => Tap(Button(HomeScreen.RainbowName)),
            _ => Tap(Button(HomeScreen.GoName)),
        };

        if (play is null)
        {
            failedMoves.Add(m);
            return Idle(1);
        }

        if (m.Kind == GarageMoveKind.Go)
        {
            piecesAtGo = LayoutCensus.OfCurrentLevel();
        }
        else
        {
            // A move the game did not take (a drop beside the target, a refused delete) is not tried again on this visit.
            afterGesture = () =>
            {
                if (Signature(grid, ui) == before)
                {
                    Log.Debug($"autoplay: {m} changed nothing");
                    failedMoves.Add(m);
                }
            };
        }

        return Settled(play, SettleFrames);
    }

    private static GarageView ViewOf(GridManager grid, UIManager ui) => new(
        grid.GridData,
        grid.CubeType,
        grid.cubeLvl,
        Math.Min(grid.rows * grid.cols, GridManager.CellCount),
        ui.CubeAvailable,
        ui.RainbowAvailable,
        CanAdd: FingerGestures.FindButton(World.Current, HomeScreen.AddName, out _) is not null,
        CanAddRainbow: FingerGestures.FindButton(World.Current, HomeScreen.RainbowName, out _) is not null,
        CanGo: FingerGestures.FindButton(World.Current, HomeScreen.GoName, out _) is not null);

    /// <summary>What a garage move can change, to tell a move the game took from one it ignored.</summary>
    private static string Signature(GridManager grid, UIManager ui) => string.Join(',', grid.GridData.Select(b => b ? '1' : '0'))
        + "|" + string.Join(',', grid.CubeType) + "|" + string.Join(',', grid.cubeLvl) + "|" + ui.CubeAvailable + "|" + ui.RainbowAvailable;

    private IEnumerable<bool>? DragCells(string from, string to)
    {
        resolver ??= GameBootstrap.DragResolver(World);
        if (resolver(from) is not { } a || resolver(to) is not { } b)
        {
            return null;
        }

        return FingerGestures.Drag(World, FingerIndex, a, b);
    }

    // ---- the run ----

    private IEnumerable<bool>? Steer()
    {
        if (CarManager.instance is not { ActiveCar: { } model } car || car.Steering is not { IsActiveAndEnabled: true } steering || car.SteeringConstraint is not { } limits)
        {
            return null;
        }

        var carPosition = model.Transform.Position;
        var rigX = steering.Transform.LocalPosition.X;
        var targets = TrackSense.Scan(carPosition.Z, car, scanned);
        var extraRight = car.Players.Count > 1 && car.Players[1] is { Transform.ChildCount: > 0 };
        var extraLeft = car.Players.Count > 2 && car.Players[2] is { Transform.ChildCount: > 0 };
        var goal = TrackSense.Choose(targets, carPosition.X, carPosition.Z, rigX, limits.Minimum, limits.Maximum, extraRight, extraLeft, TrackSense.HalfWidthOf(car), LeanMargin);
        var move = goal - rigX;
        if (MathF.Abs(move) < TrackSense.Step * 0.75f || steering.Sensitivity <= 0f)
        {
            return null;
        }

        var start = new Vector2(World.ScreenWidth * 0.5f, World.ScreenHeight * 0.5f);
        var pixels = move / steering.Sensitivity * World.Input.ScaleFactor;
        return stroke.Begin(World, FingerIndex, start, pixels, SteerStrokeSeconds);
    }

    // ---- gestures ----

    private Engine.UI.Button? Button(string name) => FingerGestures.FindButton(World, name, out _);

    /// <summary>A tap on the button's centre, or null when something covers it there.</summary>
    private IEnumerable<bool>? Tap(Engine.UI.Button? button)
    {
        if (button is null)
        {
            return null;
        }

        if (FingerGestures.PressPoint(World, button, out var cover) is not { } point)
        {
            Log.Debug($"autoplay: \"{button.GameObject.Name}\" is covered by \"{cover}\"");
            return null;
        }

        return FingerGestures.Tap(World, FingerIndex, point);
    }

    private static IEnumerable<bool> Settled(IEnumerable<bool> gesture, int frames)
    {
        foreach (var frame in gesture)
        {
            yield return frame;
        }

        for (var i = 0; i < frames; i++)
        {
            yield return true;
        }
    }

    private static IEnumerable<bool> Idle(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            yield return true;
        }
    }
}
