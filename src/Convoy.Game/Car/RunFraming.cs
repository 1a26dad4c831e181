using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Rendering;

namespace Convoy.Game;

/// <summary>
/// Keeps the extra cars in the run camera's picture: with one beside the player's car the view glides
/// half its offset towards it. It moves the camera, its goal and its look point by the same amount, so
/// the camera only slides sideways and never turns: a finger's drag steers exactly as without it.
/// </summary>
public sealed class RunFraming : Behaviour
{
    /// <summary>Sideways glide of the view, in units per second.</summary>
    public const float GlideSpeed = 2f;

    private FollowCamera? follow;
    private float shift;

    /// <summary>How far the view stands to the side of the player's car now.</summary>
    public float Shift => shift;

    protected override void OnEnable()
    {
        follow ??= GetComponent<FollowCamera>();
        Move(-shift);
    }

    protected override void LateUpdate()
    {
        var goal = Goal();
        if (goal != shift)
        {
            var step = GlideSpeed * Time.DeltaTime;
            Move(Math.Clamp(goal - shift, -step, step));
        }
    }

    /// <summary>Half of the extra cars' sideways offsets: the middle between the outermost cars.</summary>
    private static float Goal()
    {
        if (CarManager.instance is not { } car)
        {
            return 0f;
        }

        var goal = 0f;
        if (Occupied(car, 1))
        {
            goal += CarManager.RightCarOffset.X / 2f;
        }

        if (Occupied(car, 2))
        {
            goal += CarManager.LeftCarOffset.X / 2f;
        }

        return goal;
    }

    private static bool Occupied(CarManager car, int slot) =>
        slot < car.Players.Count && car.Players[slot] is { Transform.ChildCount: > 0 } holder && holder.Transform.GetChild(0) is { IsDestroyed: false, GameObject.ActiveSelf: true };

    private void Move(float by)
    {
        if (by == 0f || follow is null)
        {
            return;
        }

        var side = new Vector3(by, 0f, 0f);
        follow.Offset += side;
        follow.LookOffset += side;
        Transform.Position += side;
        shift += by;
    }
}
