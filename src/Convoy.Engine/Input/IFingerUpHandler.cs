namespace Convoy.Engine.Input;

/// <summary>
/// A behaviour on the world object a finger went down on (or on one of its parents), told when that
/// finger comes up, wherever it is by then.
/// </summary>
public interface IFingerUpHandler
{
    void OnFingerUp(Finger finger);
}
