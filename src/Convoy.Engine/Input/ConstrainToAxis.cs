using System.Numerics;

namespace Convoy.Engine.Input;

/// <summary>Keeps one local coordinate between <see cref="Minimum"/> and <see cref="Maximum"/>, after everything else moved the object.</summary>
public sealed class ConstrainToAxis : Behaviour
{
    public Axis Axis { get; set; }

    public float Minimum { get; set; } = -1f;

    public float Maximum { get; set; } = 1f;

    /// <summary>Clamps now; the engine also calls this every frame in LateUpdate.</summary>
    public void Apply()
    {
        var p = Transform.LocalPosition;
        Transform.LocalPosition = Axis switch
        {
            Axis.X => p with { X = Clamp(p.X) },
            Axis.Y => p with { Y = Clamp(p.Y) },
            _ => p with { Z = Clamp(p.Z) },
        };
    }

    protected internal override void LateUpdate() => Apply();

    // A minimum above the maximum pins the coordinate to the minimum, as when both are set to one value in turn.
    private float Clamp(float v) => v < Minimum ? Minimum : v > Maximum ? MathF.Max(Maximum, Minimum) : v;
}
