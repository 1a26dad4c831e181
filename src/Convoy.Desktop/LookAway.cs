using Convoy.Engine.Hosting;

namespace Convoy.Desktop;

/// <summary>
/// The window's focus as the game's pause: lost focus or a minimised window pauses, the focus coming
/// back resumes. A pause a script asked for is its own; the window neither ends it nor doubles it.
/// </summary>
public static class LookAway
{
    /// <summary>Follows the window's state; <paramref name="pausedByWindow"/> says whether the pause in force is the window's.</summary>
    public static void Follow(GameHost host, bool away, ref bool pausedByWindow)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (away && !host.IsPaused)
        {
            host.Pause(true);
            pausedByWindow = true;
        }
        else if (!away && pausedByWindow)
        {
            pausedByWindow = false;
            host.Pause(false);
        }
    }
}
