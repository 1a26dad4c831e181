using System.Numerics;

namespace Convoy.Engine.Rendering;

/// <summary>
/// A small procedural motion, described once by a scene builder and played by an <see cref="Animator"/>
/// on its own object or on a child (<see cref="On(string)"/>). Motions are offsets on top of the local
/// transform, so code that moves the object at the same time still moves it. Immutable.
/// </summary>
public sealed record Motion
{
    private Motion(MotionKind kind, float duration)
    {
        Kind = kind;
        Duration = duration;
    }

    public MotionKind Kind { get; }

    public MotionChannel Channel { get; private init; }

    /// <summary>Punch offset, shake strength or bob amplitude (degrees for the rotation channel).</summary>
    public Vector3 Amount { get; private init; }

    /// <summary>The axis of a spin, fall or lid, in the object's own frame.</summary>
    public Vector3 Axis { get; private init; } = Vector3.UnitX;

    /// <summary>Degrees to fall or open by; degrees per second for a spin.</summary>
    public float Angle { get; private init; }

    /// <summary>Seconds; zero or less makes a spin or bob endless.</summary>
    public float Duration { get; }

    /// <summary>Half-swings of a punch, swings per second of a shake, seconds per swing of a bob.</summary>
    public float Frequency { get; private init; }

    /// <summary>The point a fall or lid turns about, in the object's own frame (its hinge or tipping edge).</summary>
    public Vector3 Pivot { get; private init; }

    /// <summary>Child path under the animator's object (as <see cref="Transform.Find"/>), or null.</summary>
    public string? TargetPath { get; private init; }

    /// <summary>An explicit target; inside a copied template it is remapped to the copy's.</summary>
    public Transform? TargetTransform { get; private init; }

    /// <summary>Falls and lids stay at their end pose; the others return to rest.</summary>
    public bool HoldsEndPose => Kind is MotionKind.FallOver or MotionKind.OpenLid;

    public bool IsEndless => Duration <= 0f && Kind is MotionKind.Spin or MotionKind.Bob;

    /// <summary>A kick of <paramref name="amount"/> that swings back past rest and settles, like a hit.</summary>
    public static Motion Punch(Vector3 amount, float duration, MotionChannel channel = MotionChannel.Scale, int halfSwings = 3) =>
        new(MotionKind.Punch, duration) { Amount = amount, Channel = channel, Frequency = Math.Max(1, halfSwings) };

    public static Motion PunchScale(float amount, float duration) => Punch(new Vector3(amount), duration, MotionChannel.Scale);

    public static Motion PunchPosition(Vector3 amount, float duration) => Punch(amount, duration, MotionChannel.Position);

    public static Motion Shake(Vector3 strength, float duration, float frequency = 20f, MotionChannel channel = MotionChannel.Position) =>
        new(MotionKind.Shake, duration) { Amount = strength, Channel = channel, Frequency = frequency };

    public static Motion Spin(Vector3 axis, float degreesPerSecond, float duration = 0f) =>
        new(MotionKind.Spin, duration) { Axis = SafeAxis(axis), Angle = degreesPerSecond, Channel = MotionChannel.Rotation };

    public static Motion Bob(Vector3 amplitude, float period, float duration = 0f) =>
        new(MotionKind.Bob, duration) { Amount = amplitude, Frequency = MathF.Max(period, 1e-3f), Channel = MotionChannel.Position };

    /// <summary>Tips over about <paramref name="axis"/> by <paramref name="angle"/> degrees (about +x positive tips the top towards +z).</summary>
    public static Motion FallOver(Vector3 axis, float duration, float angle = 90f, Vector3 pivot = default) =>
        new(MotionKind.FallOver, duration) { Axis = SafeAxis(axis), Angle = angle, Pivot = pivot, Channel = MotionChannel.Rotation };

    /// <summary>
    /// Opens the child at <paramref name="childPath"/> by <paramref name="angle"/> degrees about its own x
    /// axis (or <paramref name="axis"/>): a positive angle lifts a lid that reaches from its hinge towards -z.
    /// </summary>
    public static Motion OpenLid(string childPath, float angle, float duration, Vector3? axis = null, Vector3 pivot = default) =>
        new(MotionKind.OpenLid, duration) { TargetPath = childPath, Angle = angle, Axis = SafeAxis(axis ?? Vector3.UnitX), Pivot = pivot, Channel = MotionChannel.Rotation };

    public static Motion OpenLid(Transform lid, float angle, float duration, Vector3? axis = null, Vector3 pivot = default) =>
        OpenLid("", angle, duration, axis, pivot).On(lid);

    /// <summary>The same motion played on a child of the animator's object.</summary>
    public Motion On(string childPath) => this with { TargetPath = childPath, TargetTransform = null };

    public Motion On(Transform target) => this with { TargetTransform = target, TargetPath = null };

    private static Vector3 SafeAxis(Vector3 axis) => axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.UnitX;
}
