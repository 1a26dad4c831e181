namespace Convoy.Engine.Input;

public enum DragMode
{
    /// <summary>Along the parent's x axis only, by the finger's sideways movement in reference pixels × sensitivity.</summary>
    Sideways,

    /// <summary>On the horizontal plane at the object's height, so that the object stays under the finger.</summary>
    Plane,
}
