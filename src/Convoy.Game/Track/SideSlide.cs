using Convoy.Engine;

namespace Convoy.Game;

/// <summary>
/// The side-to-side slide of moving track pieces (gates, walls, fractured boxes, collectable blocks):
/// along world x between <see cref="Limit"/> on either side of the road, turning back past either end.
/// </summary>
public static class SideSlide
{
    /// <summary>A piece past this distance from the road's centre turns back.</summary>
    public const float Limit = 3.2f;

    /// <summary>One frame of sliding: turns at the ends, then moves x by <paramref name="moveSpeed"/> × <paramref name="deltaTime"/>; y and z stay.</summary>
    public static void Step(Transform transform, ref bool moveRight, float moveSpeed, float deltaTime)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var position = transform.Position;
        if (position.X > Limit)
        {
            moveRight = false;
        }

        if (position.X < -Limit)
        {
            moveRight = true;
        }

        position.X += (moveRight ? moveSpeed : -moveSpeed) * deltaTime;
        transform.Position = position;
    }
}
