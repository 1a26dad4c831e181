using System.Numerics;

namespace Convoy.Engine.Input;

/// <summary>What a finger's ray hit in the world: the object owning the collider, the point and its distance.</summary>
public readonly record struct WorldHit(GameObject GameObject, Vector3 Point, float Distance);
