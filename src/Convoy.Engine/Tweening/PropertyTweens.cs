/*
 * Tweens a float or vector through caller-supplied delegates: Startup captures the start value,
 * then Apply blends from it to the end and hands the result to the setter.
 */
using System.Numerics;

namespace Convoy.Engine.Tweening;

internal sealed class FloatTween(Func<float> getter, Action<float> setter, float end, float duration) : Tween(duration)
{
    private float start;

    /// <summary>
    /// Read here, not at construction, so a step chained in a sequence starts from the value the
    /// previous step left.
    /// </summary>
    private protected override void Startup() => start = getter();

    private protected override void Apply(int loop, float eased) => setter(Lerp(start, end, Increments(loop), eased));
}

internal sealed class Vector3Tween(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) : Tween(duration)
{
    private Vector3 start;

    private protected override void Startup() => start = getter();

    /// <summary>
    /// Computed from the stored start, not the current value, so outside writes between ticks are
    /// overwritten.
    /// </summary>
    private protected override void Apply(int loop, float eased) => setter(Lerp(start, end, Increments(loop), eased));
}
