using System.Numerics;

namespace Convoy.Engine.Rendering;

/// <summary>
/// Moves its object (a camera rig) after a target, after everything else moved this frame. The rig
/// eases towards target + <see cref="Offset"/> and turns to look at target + <see cref="LookOffset"/>.
/// Offsets are in world axes by default, which suits a track along +z: (0, 8, -10) is behind and above.
/// Switching cameras is switching rig objects on and off; with no target the rig holds still.
/// </summary>
public sealed class FollowCamera : Behaviour
{
    public Transform? Target { get; set; }

    public Vector3 Offset { get; set; } = new(0f, 8f, -10f);

    /// <summary>The point looked at, relative to the target.</summary>
    public Vector3 LookOffset { get; set; }

    public FollowSpace Space { get; set; } = FollowSpace.World;

    /// <summary>How fast the position catches up, per second: each frame covers frame time × rate of the gap. Zero or less snaps.</summary>
    public float PositionDamping { get; set; } = 5f;

    /// <summary>How fast the view turns to the look point, per second, as <see cref="PositionDamping"/>.</summary>
    public float RotationDamping { get; set; } = 5f;

    /// <summary>Off: keep the rig's own rotation and only move it.</summary>
    public bool LookAtTarget { get; set; } = true;

    /// <summary>Jump to the follow pose when the rig is switched on instead of easing in from where it was left.</summary>
    public bool SnapOnEnable { get; set; }

    public Vector3 DesiredPosition(Transform target) => target.Position + InTargetSpace(target, Offset);

    public Vector3 LookPoint(Transform target) => target.Position + InTargetSpace(target, LookOffset);

    /// <summary>Puts the rig on its follow pose at once (after a teleport of the target, for example).</summary>
    public void Snap()
    {
        if (LiveTarget() is { } target)
        {
            Follow(target, 1f, 1f);
        }
    }

    protected internal override void OnEnable()
    {
        if (SnapOnEnable)
        {
            Snap();
        }
    }

    protected internal override void LateUpdate()
    {
        if (LiveTarget() is not { } target)
        {
            return;
        }

        var dt = World.Current.Time.DeltaTime;
        Follow(target, Blend(PositionDamping, dt), Blend(RotationDamping, dt));
    }

    private static float Blend(float rate, float dt) => rate <= 0f ? 1f : Mathx.Clamp01(dt * rate);

    private Transform? LiveTarget() => Target is { IsDestroyed: false } t ? t : null;

    private Vector3 InTargetSpace(Transform target, Vector3 offset) =>
        Space == FollowSpace.Target ? target.TransformDirection(offset) : offset;

    private void Follow(Transform target, float positionBlend, float rotationBlend)
    {
        var rig = Transform;
        var position = Vector3.Lerp(rig.Position, DesiredPosition(target), positionBlend);
        rig.Position = position;
        if (!LookAtTarget)
        {
            return;
        }

        var look = LookPoint(target) - position;
        if (look.LengthSquared() < 1e-10f)
        {
            return;
        }

        var up = Space == FollowSpace.Target ? target.Up : Vector3.UnitY;
        var wanted = Quat.LookRotation(look, up);
        rig.Rotation = rotationBlend >= 1f ? wanted : Quaternion.Slerp(rig.Rotation, wanted, rotationBlend);
    }
}
