/*
 * Picks the routine ScriptDriver.Play runs; a kind without its own arm there quits.
 */
namespace Convoy.Engine.Input;

public enum ScriptCommandKind
{
    Tap,
    Drag,
    Steer,
    Wait,
    Frames,
    Until,
    Screenshot,
    Quit,
    Press,
    Move,
    Release,
    FrameTime,
    /// <summary>
    /// Does nothing when played, like Clock.
    /// </summary>
    Seed,
    ScreenSize,
    Pause,
    Resume,
    Clock,
    Type,
    Key,
    Choose,
}
