using System.Numerics;

namespace Convoy.Engine.Rendering;

/// <summary>A recorded trail position in world space and how many seconds ago it was recorded.</summary>
public readonly record struct TrailPoint(Vector3 Position, float Age);
