using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Convoy.Engine.Tweening;

internal enum TransformChannel
{
    Position,
    LocalPosition,
    LocalScale,
}

/// <summary>Moves or scales a transform, whole or along one axis (the other axes stay free for other tweens).</summary>
internal sealed class TransformVectorTween : Tween
{
    private Transform transform;
    private TransformChannel channel;
    private int axis;
    private Vector3 endValue;
    private Vector3 start;
    private Vector3 end;

    /// <param name="axis">0, 1 or 2 for x, y or z alone (its end is in that component); -1 for all three.</param>
    public TransformVectorTween(Transform transform, TransformChannel channel, int axis, Vector3 end, float duration)
        : base(duration) => Aim(transform, channel, axis, end);

    /// <summary>A pooled tween: a recycled one when the runner has one, otherwise a new one.</summary>
    public static TransformVectorTween Rent(Transform transform, TransformChannel channel, int axis, Vector3 end, float duration)
    {
        var tween = Recycled<TransformVectorTween>(duration) ?? new TransformVectorTween(transform, channel, axis, end, duration) { IsPooled = true };
        tween.Aim(transform, channel, axis, end);
        return tween;
    }

    /// <summary>A pooled move made ahead, parked unstarted.</summary>
    internal static void ReserveMove(TweenRunner runner, Transform anchor) =>
        runner.Park(new TransformVectorTween(anchor, TransformChannel.LocalPosition, -1, Vector3.Zero, 0f) { IsPooled = true });

    [MemberNotNull(nameof(transform))]
    private void Aim(Transform transform, TransformChannel channel, int axis, Vector3 end)
    {
        this.transform = transform;
        this.channel = channel;
        this.axis = axis;
        endValue = end;
        Target = transform;
    }

    private protected override void Startup()
    {
        start = Channels.Read(transform, channel);
        end = axis < 0 ? endValue : Channels.With(start, axis, Channels.Get(endValue, axis));
    }

    private protected override void Apply(int loop, float eased)
    {
        var value = Lerp(start, end, Increments(loop), eased);
        if (axis >= 0)
        {
            value = Channels.With(Channels.Read(transform, channel), axis, Channels.Get(value, axis));
        }

        Channels.Write(transform, channel, value);
    }
}

/// <summary>Turns a transform, in world or local space, in one of the <see cref="RotateMode"/>s.</summary>
internal sealed class RotateTween : Tween
{
    private Transform transform;
    private bool local;
    private RotateMode mode;
    private Vector3 endEuler;
    private Quaternion start;
    private Quaternion end;
    private Vector3 startEuler;
    private Vector3 axis;
    private float angle;

    public RotateTween(Transform transform, bool local, Vector3 endEuler, RotateMode mode, float duration)
        : base(duration) => Aim(transform, local, endEuler, mode);

    /// <summary>A pooled turn: a recycled tween when the runner has one, otherwise a new one.</summary>
    public static RotateTween Rent(Transform transform, bool local, Vector3 endEuler, RotateMode mode, float duration)
    {
        var tween = Recycled<RotateTween>(duration) ?? new RotateTween(transform, local, endEuler, mode, duration) { IsPooled = true };
        tween.Aim(transform, local, endEuler, mode);
        return tween;
    }

    /// <summary>A pooled turn made ahead, parked unstarted.</summary>
    internal static void Reserve(TweenRunner runner, Transform anchor) =>
        runner.Park(new RotateTween(anchor, local: true, Vector3.Zero, RotateMode.Fast, 0f) { IsPooled = true });

    [MemberNotNull(nameof(transform))]
    private void Aim(Transform transform, bool local, Vector3 endEuler, RotateMode mode)
    {
        this.transform = transform;
        this.local = local;
        this.endEuler = endEuler;
        this.mode = mode;
        Target = transform;
    }

    private protected override void Startup()
    {
        start = local ? transform.LocalRotation : transform.Rotation;
        switch (mode)
        {
            case RotateMode.FastBeyond360:
                startEuler = Quat.ToEuler(start);
                end = Quat.Euler(endEuler);
                break;
            case RotateMode.LocalAxisAdd:
                end = start * Quat.Euler(endEuler);
                break;
            default:
                end = Quat.Euler(endEuler);
                ShortestTurn(end * Quaternion.Inverse(start));
                break;
        }
    }

    private protected override void Apply(int loop, float eased)
    {
        var increments = Increments(loop);
        Quaternion value;
        if (increments == 0 && eased == 1f)
        {
            value = end;
        }
        else if (increments == 0 && eased == 0f)
        {
            value = start;
        }
        else
        {
            var u = increments + eased;
            value = mode switch
            {
                RotateMode.FastBeyond360 => Quat.Euler(startEuler + ((endEuler - startEuler) * u)),
                RotateMode.LocalAxisAdd => start * Quat.Euler(endEuler * u),
                _ => Quaternion.CreateFromAxisAngle(axis, angle * u) * start,
            };
        }

        if (local)
        {
            transform.LocalRotation = value;
        }
        else
        {
            transform.Rotation = value;
        }
    }

    private void ShortestTurn(Quaternion delta)
    {
        // A half turn is a tie; float noise in the angles must not flip its direction, so only a
        // clearly longer way round is swapped for the shorter one.
        if (delta.W < -1e-5f)
        {
            delta = -delta;
        }

        var w = Math.Clamp(delta.W, -1f, 1f);
        var sinHalf = MathF.Sqrt(1f - (w * w));
        if (sinHalf < 1e-6f)
        {
            axis = Vector3.UnitY;
            angle = 0f;
            return;
        }

        axis = new Vector3(delta.X, delta.Y, delta.Z) / sinHalf;
        angle = 2f * MathF.Acos(w);
    }
}

/// <summary>
/// Punch and shake: a path of offsets from the rest value read at the start, ending on it exactly.
/// Vibrato is the number of swings over the whole tween; the path eases between its points.
/// </summary>
internal sealed class OffsetTween : Tween
{
    private Transform transform;
    private TransformChannel channel;
    private Vector3 amount;
    private int vibrato;
    private float elasticity;
    private float randomness;
    private bool fadeOut;
    private bool shake;
    private Vector3 rest;
    private Vector3[] points = [];
    private int pointCount;

    private OffsetTween(Transform transform, TransformChannel channel, Vector3 amount, float duration, int vibrato, bool shake, float elasticity, float randomness, bool fadeOut)
        : base(duration)
    {
        this.transform = transform;
        Set(channel, amount, vibrato, shake, elasticity, randomness, fadeOut);
    }

    public static OffsetTween Punch(Transform transform, TransformChannel channel, Vector3 punch, float duration, int vibrato, float elasticity) =>
        new(transform, channel, punch, duration, vibrato, shake: false, elasticity, randomness: 0f, fadeOut: true);

    /// <summary>Shakes the local position (a parent moving meanwhile carries the shake along).</summary>
    public static OffsetTween Shake(Transform transform, Vector3 strength, float duration, int vibrato, float randomness, bool fadeOut) =>
        new(transform, TransformChannel.LocalPosition, strength, duration, vibrato, shake: true, elasticity: 0f, randomness, fadeOut);

    /// <summary>A pooled shake made ahead, its path buffer sized for <paramref name="vibrato"/>, parked unstarted.</summary>
    internal static void ReserveShake(TweenRunner runner, Transform anchor, int vibrato)
    {
        var tween = Shake(anchor, Vector3.Zero, 0f, vibrato, 0f, fadeOut: true);
        tween.IsPooled = true;
        tween.points = new Vector3[Math.Max(1, vibrato) + 2];
        runner.Park(tween);
    }

    /// <summary>A pooled <see cref="Punch"/>: a recycled tween when the runner has one, its path buffer kept.</summary>
    public static OffsetTween RentPunch(Transform transform, TransformChannel channel, Vector3 punch, float duration, int vibrato, float elasticity) =>
        Rent(transform, channel, punch, duration, vibrato, shake: false, elasticity, randomness: 0f, fadeOut: true);

    /// <summary>A pooled <see cref="Shake"/>: a recycled tween when the runner has one, its path buffer kept.</summary>
    public static OffsetTween RentShake(Transform transform, Vector3 strength, float duration, int vibrato, float randomness, bool fadeOut) =>
        Rent(transform, TransformChannel.LocalPosition, strength, duration, vibrato, shake: true, elasticity: 0f, randomness, fadeOut);

    private static OffsetTween Rent(Transform transform, TransformChannel channel, Vector3 amount, float duration, int vibrato, bool shake, float elasticity, float randomness, bool fadeOut)
    {
        var tween = Recycled<OffsetTween>(duration)
            ?? new OffsetTween(transform, channel, amount, duration, vibrato, shake, elasticity, randomness, fadeOut) { IsPooled = true };
        tween.transform = transform;
        tween.Set(channel, amount, vibrato, shake, elasticity, randomness, fadeOut);
        return tween;
    }

    private void Set(TransformChannel channel, Vector3 amount, int vibrato, bool shake, float elasticity, float randomness, bool fadeOut)
    {
        this.channel = channel;
        this.amount = amount;
        this.vibrato = Math.Max(1, vibrato);
        this.shake = shake;
        this.elasticity = Mathx.Clamp01(elasticity);
        this.randomness = Math.Clamp(randomness, 0f, 180f);
        this.fadeOut = fadeOut;
        Target = transform;

        // The path has its own shape; a time ease would bunch its swings.
        Ease = Ease.Linear;
    }

    private protected override void Startup()
    {
        rest = Channels.Read(transform, channel);
        pointCount = vibrato + 2;
        if (points.Length < pointCount)
        {
            points = new Vector3[pointCount];
        }
        else
        {
            Array.Clear(points);
        }
        if (shake)
        {
            ShakePoints();
        }
        else
        {
            PunchPoints();
        }
    }

    private protected override void Apply(int loop, float eased)
    {
        // Eases that overshoot would run off the path; its ends are the rest value.
        var value = eased <= 0f || eased >= 1f ? rest : rest + Sample(eased);
        Channels.Write(transform, channel, value);
    }

    private void PunchPoints()
    {
        // Out by the full punch, back by elasticity, shrinking to nothing.
        for (var i = 1; i <= vibrato; i++)
        {
            var fade = (vibrato - i + 1) / (float)vibrato;
            points[i] = amount * fade * ((i & 1) == 1 ? 1f : -elasticity);
        }
    }

    private void ShakePoints()
    {
        // Only the axes with a strength move. Each jolt heads roughly back the way the last came;
        // randomness (degrees, 0 to 180) is how far it may stray from that.
        var mask = new Vector3(amount.X != 0 ? 1 : 0, amount.Y != 0 ? 1 : 0, amount.Z != 0 ? 1 : 0);
        if (mask == Vector3.Zero)
        {
            return;
        }

        var random = Runner.World.Random;
        var direction = RandomDirection(random, mask);
        var stray = randomness / 180f;
        for (var i = 1; i <= vibrato; i++)
        {
            if (i > 1)
            {
                var next = Vector3.Lerp(-direction, RandomDirection(random, mask), stray);
                direction = next.LengthSquared() > 1e-8f ? Vector3.Normalize(next) : RandomDirection(random, mask);
            }

            var fade = fadeOut ? (vibrato - i + 1) / (float)vibrato : 1f;
            points[i] = direction * amount * fade;
        }
    }

    private static Vector3 RandomDirection(RandomSource random, Vector3 mask)
    {
        for (var tries = 0; tries < 8; tries++)
        {
            var v = new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f)) * mask;
            if (v.LengthSquared() > 1e-4f)
            {
                return Vector3.Normalize(v);
            }
        }

        return Vector3.Normalize(mask);
    }

    private Vector3 Sample(float t)
    {
        var f = t * (pointCount - 1);
        var i = (int)f;
        if (i >= pointCount - 1)
        {
            return points[pointCount - 1];
        }

        var s = (1f - MathF.Cos((f - i) * MathF.PI)) / 2f;
        return Vector3.Lerp(points[i], points[i + 1], s);
    }
}

internal static class Channels
{
    public static Vector3 Read(Transform t, TransformChannel channel) => channel switch
    {
        TransformChannel.Position => t.Position,
        TransformChannel.LocalPosition => t.LocalPosition,
        _ => t.LocalScale,
    };

    public static void Write(Transform t, TransformChannel channel, Vector3 value)
    {
        switch (channel)
        {
            case TransformChannel.Position: t.Position = value; break;
            case TransformChannel.LocalPosition: t.LocalPosition = value; break;
            default: t.LocalScale = value; break;
        }
    }

    public static float Get(Vector3 v, int axis) => axis switch
    {
        0 => v.X,
        1 => v.Y,
        _ => v.Z,
    };

    public static Vector3 With(Vector3 v, int axis, float value) => axis switch
    {
        0 => new Vector3(value, v.Y, v.Z),
        1 => new Vector3(v.X, value, v.Z),
        _ => new Vector3(v.X, v.Y, value),
    };
}
