using Convoy.Engine.UI;

namespace Convoy.Engine.Input;

/// <summary>
/// A place on screen that is not a UI control but that the keyboard focus may rest on, registered by
/// the game (<see cref="FocusNavigator.AddSpot"/>): a world object a finger could press, such as a
/// cell of a board. Enter on a spot that <see cref="CanLift"/> holds a finger down on its centre; the
/// arrows then carry that finger from spot to spot, and Enter lets go where it stands.
/// </summary>
public interface IFocusSpot
{
    /// <summary>For logs, tests and messages.</summary>
    string Name { get; }

    /// <summary>Where it stands on screen now, as the focus ring frames it; null while it is not shown.</summary>
    ScreenRect? Rect { get; }

    /// <summary>Where the focus's finger goes down, when not the middle of <see cref="Rect"/>.</summary>
    System.Numerics.Vector2? PressPoint => null;

    /// <summary>Whether a finger held on it picks something up.</summary>
    bool CanLift { get; }

    /// <summary>Reached only while something is carried (a place to drop, not to pick up).</summary>
    bool DropOnly { get; }
}
