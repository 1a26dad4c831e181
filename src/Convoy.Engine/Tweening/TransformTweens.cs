using System.Numerics;

namespace Convoy.Engine.Tweening;

/// <summary>
/// Tweens of a transform's position, rotation and scale. Each targets the transform, so destroying its
/// object kills it silently and <see cref="Tween.Kill(object, bool)"/> on the transform (or its object) stops it.
/// </summary>
public static class TransformTweens
{
    public static Tween DoMove(this Transform transform, Vector3 end, float duration) =>
        Vector(transform, TransformChannel.Position, -1, end, duration);

    public static Tween DoMoveX(this Transform transform, float end, float duration) =>
        Vector(transform, TransformChannel.Position, 0, new Vector3(end, 0f, 0f), duration);

    public static Tween DoMoveY(this Transform transform, float end, float duration) =>
        Vector(transform, TransformChannel.Position, 1, new Vector3(0f, end, 0f), duration);

    // Uncalled, kept on purpose: the one-axis moves come as a set, x, y and z.
    public static Tween DoMoveZ(this Transform transform, float end, float duration) =>
        Vector(transform, TransformChannel.Position, 2, new Vector3(0f, 0f, end), duration);

    public static Tween DoLocalMove(this Transform transform, Vector3 end, float duration) =>
        Vector(transform, TransformChannel.LocalPosition, -1, end, duration);

    public static Tween DoLocalMoveX(this Transform transform, float end, float duration) =>
        Vector(transform, TransformChannel.LocalPosition, 0, new Vector3(end, 0f, 0f), duration);

    public static Tween DoLocalMoveY(this Transform transform, float end, float duration) =>
        Vector(transform, TransformChannel.LocalPosition, 1, new Vector3(0f, end, 0f), duration);

    public static Tween DoLocalMoveZ(this Transform transform, float end, float duration) =>
        Vector(transform, TransformChannel.LocalPosition, 2, new Vector3(0f, 0f, end), duration);

    /// <summary>Tweens the local scale.</summary>
    public static Tween DoScale(this Transform transform, Vector3 end, float duration) =>
        Vector(transform, TransformChannel.LocalScale, -1, end, duration);

    public static Tween DoScale(this Transform transform, float end, float duration) =>
        Vector(transform, TransformChannel.LocalScale, -1, new Vector3(end), duration);

    /// <summary>Turns the world rotation to <paramref name="eulerDegrees"/>.</summary>
    public static Tween DoRotate(this Transform transform, Vector3 eulerDegrees, float duration, RotateMode mode = RotateMode.Fast)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return new RotateTween(transform, local: false, eulerDegrees, mode, duration);
    }

    /// <summary>Turns the local rotation to (or, with <see cref="RotateMode.LocalAxisAdd"/>, by) <paramref name="eulerDegrees"/>.</summary>
    public static Tween DoLocalRotate(this Transform transform, Vector3 eulerDegrees, float duration, RotateMode mode = RotateMode.Fast)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return new RotateTween(transform, local: true, eulerDegrees, mode, duration);
    }

    /// <summary>
    /// Swings the local scale out by <paramref name="punch"/> and back, <paramref name="vibrato"/> times, each
    /// back-swing <paramref name="elasticity"/> (0 to 1) of the one before; it ends on the scale it started from.
    /// </summary>
    public static Tween DoPunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return OffsetTween.Punch(transform, TransformChannel.LocalScale, punch, duration, vibrato, elasticity);
    }

    /// <summary>As <see cref="DoPunchScale"/>, for the local position.</summary>
    public static Tween DoPunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return OffsetTween.Punch(transform, TransformChannel.LocalPosition, punch, duration, vibrato, elasticity);
    }

    /// <summary>
    /// Jolts the local position <paramref name="vibrato"/> times within <paramref name="strength"/> per axis (an
    /// axis of strength 0 stays still), each jolt straying up to <paramref name="randomness"/> degrees from
    /// straight back, and ends where it started. Draws from the world's random source.
    /// </summary>
    public static Tween DoShakePosition(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return OffsetTween.Shake(transform, strength, duration, vibrato, randomness, fadeOut);
    }

    public static Tween DoShakePosition(this Transform transform, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        DoShakePosition(transform, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>
    /// As <see cref="DoLocalMove"/>, from a pool: for a tween started often and let run (a recoil per shot).
    /// The tween goes back to the pool once it ends; the handle then refuses to act on it.
    /// </summary>
    public static TweenHandle PlayLocalMove(this Transform transform, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return new TweenHandle(TransformVectorTween.Rent(transform, TransformChannel.LocalPosition, -1, end, duration));
    }

    /// <summary>As <see cref="DoShakePosition(Transform, float, Vector3, int, float, bool)"/>, from a pool (see <see cref="PlayLocalMove"/>).</summary>
    public static TweenHandle PlayShakePosition(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return new TweenHandle(OffsetTween.RentShake(transform, strength, duration, vibrato, randomness, fadeOut));
    }

    /// <summary>As <see cref="DoMoveY"/>, from a pool (see <see cref="PlayLocalMove"/>).</summary>
    public static TweenHandle PlayMoveY(this Transform transform, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return new TweenHandle(TransformVectorTween.Rent(transform, TransformChannel.Position, 1, new Vector3(0f, end, 0f), duration));
    }

    /// <summary>As <see cref="DoLocalMoveY"/>, from a pool (see <see cref="PlayLocalMove"/>).</summary>
    public static TweenHandle PlayLocalMoveY(this Transform transform, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return new TweenHandle(TransformVectorTween.Rent(transform, TransformChannel.LocalPosition, 1, new Vector3(0f, end, 0f), duration));
    }

    /// <summary>As <see cref="DoScale(Transform, Vector3, float)"/>, from a pool, running <paramref name="onComplete"/> at its end.</summary>
    public static TweenHandle PlayScale(this Transform transform, Vector3 end, float duration, Action? onComplete = null)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return new TweenHandle(TransformVectorTween.Rent(transform, TransformChannel.LocalScale, -1, end, duration).OnComplete(onComplete));
    }

    /// <summary>As <see cref="DoPunchScale"/>, from a pool, running <paramref name="onComplete"/> at its end.</summary>
    public static TweenHandle PlayPunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f, Action? onComplete = null)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return new TweenHandle(OffsetTween.RentPunch(transform, TransformChannel.LocalScale, punch, duration, vibrato, elasticity).OnComplete(onComplete));
    }

    /// <summary>As <see cref="DoLocalRotate"/> with its loops and ease, from a pool (see <see cref="PlayLocalMove"/>).</summary>
    public static TweenHandle PlayLocalRotate(this Transform transform, Vector3 eulerDegrees, float duration, int loops = 1, LoopType loopType = LoopType.Restart, Ease ease = Ease.OutQuad, RotateMode mode = RotateMode.Fast)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return new TweenHandle(RotateTween.Rent(transform, local: true, eulerDegrees, mode, duration).SetLoops(loops, loopType).SetEase(ease));
    }

    /// <summary>Fills the pool behind <see cref="PlayLocalRotate"/> to <paramref name="count"/> (see <see cref="ReservePlayed"/>).</summary>
    public static void ReservePlayedTurns(Transform anchor, int count)
    {
        ArgumentNullException.ThrowIfNull(anchor);
        var runner = World.Current.Tweens;
        for (var missing = count - runner.RecycledOf<RotateTween>(); missing > 0; missing--)
        {
            RotateTween.Reserve(runner, anchor);
        }

        runner.MakeRoomForRecycled();
    }

    /// <summary>
    /// Fills the pool behind <see cref="PlayLocalMove"/> and <see cref="PlayShakePosition"/> to
    /// <paramref name="count"/> of each (shakes with room for <paramref name="vibrato"/>), so that a peak of
    /// play takes them instead of making new ones. <paramref name="anchor"/> only stands in until first use.
    /// </summary>
    public static void ReservePlayed(Transform anchor, int count, int vibrato = 10)
    {
        ArgumentNullException.ThrowIfNull(anchor);
        var runner = World.Current.Tweens;
        for (var missing = count - runner.RecycledOf<TransformVectorTween>(); missing > 0; missing--)
        {
            TransformVectorTween.ReserveMove(runner, anchor);
        }

        for (var missing = count - runner.RecycledOf<OffsetTween>(); missing > 0; missing--)
        {
            OffsetTween.ReserveShake(runner, anchor, vibrato);
        }

        runner.MakeRoomForRecycled();
    }

    private static TransformVectorTween Vector(Transform transform, TransformChannel channel, int axis, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return new TransformVectorTween(transform, channel, axis, end, duration);
    }
}
