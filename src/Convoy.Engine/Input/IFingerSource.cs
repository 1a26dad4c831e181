using System.Numerics;

namespace Convoy.Engine.Input;

/// <summary>
/// Where finger events enter: the desktop backend feeds the mouse, scripts and tests feed whatever they
/// play. Calls are queued and applied in order at the start of the next frame.
/// </summary>
public interface IFingerSource
{
    void PressFinger(int index, Vector2 screenPosition);

    void MoveFinger(int index, Vector2 screenPosition);

    void ReleaseFinger(int index);
}
