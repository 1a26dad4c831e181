using Convoy.Contracts;
using Convoy.Engine;
using Convoy.Engine.Services;

namespace Convoy.Game;

/// <summary>
/// How the game reaches the publisher kit: through the services the kit registers on the world. With
/// no kit loaded the game goes on as the kit does when it has nothing to show: a full-screen request
/// runs its action at once, a rewarded request is refused, and nobody is in a sample.
/// </summary>
internal static class KitLink
{
    private static ServiceRegistry? Services => World.CurrentOrNull?.Services;

    private static LevelEvents? Events => World.CurrentOrNull is { } world ? LevelEvents.Of(world) : null;

    /// <summary>Asks for a full-screen advertisement with delay −1 and no force; <paramref name="action"/> runs when it closes, or at once.</summary>
    public static void ShowInterstitial(Action? action)
    {
        if (Services?.Get<IAdsService>() is { } ads)
        {
            ads.ShowInterstitial(action, -1f, false);
            return;
        }

        action?.Invoke();
    }

    /// <summary>Asks for a rewarded advertisement; <paramref name="done"/> hears true only when the reward was earned.</summary>
    public static void ShowRewarded(Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (Services?.Get<IAdsService>() is { } ads)
        {
            ads.ShowRewarded(done);
            return;
        }

        done(false);
    }

    public static bool IsPlayerSample(string name) => Services?.Get<IAbSamples>()?.IsPlayerSample(name) ?? false;

    /// <summary>The kit's texts in the player's language, or null with no kit (the game's keys are then shown as they are).</summary>
    public static ILocaliser? Localiser => Services?.Get<ILocaliser>();

    /// <summary>Opens the kit's settings panel; with no kit there is none to open.</summary>
    public static void ShowSettings() => Services?.Get<ISettingsPanel>()?.Show();

    public static void GameStarted(int level) => Events?.RaiseRunStarted(level);

    public static void GameFinished(bool won, int score) => Events?.RaiseRunFinished(won, score);
}
