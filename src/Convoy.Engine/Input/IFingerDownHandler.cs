namespace Convoy.Engine.Input;

/// <summary>
/// A behaviour on the world object a finger goes down on (or on one of its parents) that wants to know.
/// Fingers that start on the UI never arrive here.
/// </summary>
public interface IFingerDownHandler
{
    void OnFingerDown(Finger finger);
}
