namespace Convoy.Engine.Rendering;

/// <summary>The shapes the game is built from; each is centred on its object, one unit across.</summary>
public enum PrimitiveMesh
{
    Cube,
    Sphere,
    Cylinder,
    Cone,
    Plane,
    Quad,
    Capsule,
    Wedge,
}
