namespace Convoy.Engine.Rendering;

/// <summary>The part of a local transform a punch or shake moves.</summary>
public enum MotionChannel
{
    Position,

    /// <summary>Euler degrees about the object's own axes.</summary>
    Rotation,
    Scale,
}
