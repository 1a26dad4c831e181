using System.Numerics;

namespace Convoy.Engine.Physics;

/// <summary>How two shapes touch: the normal points from the second towards the first; depth &gt; 0 is penetration.</summary>
internal struct ShapeContact
{
    public Vector3 Normal;
    public float Depth;
    public Vector3 Point;
}
