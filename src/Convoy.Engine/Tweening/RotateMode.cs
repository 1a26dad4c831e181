namespace Convoy.Engine.Tweening;

/// <summary>How a rotation tween reads its Euler end value.</summary>
public enum RotateMode
{
    /// <summary>Turn the shortest way to the rotation the angles describe; (0, 360, 0) does not turn at all.</summary>
    Fast,

    /// <summary>Turn through the angles as written, from the current Euler angles; (0, 360, 0) is a full turn.</summary>
    FastBeyond360,

    /// <summary>Turn by the angles, about the object's own axes, on top of the current rotation.</summary>
    LocalAxisAdd,
}
