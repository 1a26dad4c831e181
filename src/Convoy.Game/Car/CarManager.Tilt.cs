using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Input;

namespace Convoy.Game;

/// <summary>The lean that follows the steering finger: the car, the extra cars and the drone yaw with the drag and roll against it.</summary>
public sealed partial class CarManager
{
    /// <summary>The finger moved: the car leans with a drag, and straightens while the finger is held still.</summary>
    public void HandleFingerUpdate(Finger finger)
    {
        ArgumentNullException.ThrowIfNull(finger);
        if (Level?.isCarMoveing != true)
        {
            return;
        }

        var deltaX = finger.ScaledDelta.X;
        if (MathF.Abs(deltaX) > deltaThreshold)
        {
            TiltCarOnDrag(deltaX);
        }
        else
        {
            ResetTilt();
        }
    }

    public void HandleFingerUp(Finger finger) => ResetTiltNew();

    /// <summary>Leans toward <paramref name="deltaX"/> × <see cref="maxTiltAngle"/>, at most <see cref="maxTiltAngle"/>: a yaw with a quarter as much roll the other way.</summary>
    public void TiltCarOnDrag(float deltaX)
    {
        targetTilt = Mathx.Clamp(deltaX * maxTiltAngle, -maxTiltAngle, maxTiltAngle);
        currentTilt += (targetTilt - currentTilt) * BlendStep();
        ShowLean(droneRoll: -0.5f);
    }

    /// <summary>The finger is held still: the lean decays toward straight.</summary>
    public void ResetTilt()
    {
        currentTilt += (0f - currentTilt) * BlendStep();
        ShowLean(droneRoll: -0.25f);
    }

    /// <summary>The finger is lifted: the cars and the drone show straight at once, while the lean value only decays one step.</summary>
    public void ResetTiltNew()
    {
        if (Level?.isCarMoveing != true)
        {
            return;
        }

        currentTilt += (0f - currentTilt) * BlendStep();
        var count = LeaningCars();
        for (var i = 0; i < count; i++)
        {
            leaning[i].Rotation = Quaternion.Identity;
        }

        if (DroneBody is { } drone)
        {
            drone.Rotation = Quaternion.Identity;
        }
    }

    private readonly Transform[] leaning = new Transform[3];

    private float BlendStep() => Mathx.Clamp01(Time.DeltaTime * tiltResetSpeed);

    /// <summary>The car and the extra cars lean by the tilt with a quarter of it as roll; the drone rolls by <paramref name="droneRoll"/> × the tilt.</summary>
    private void ShowLean(float droneRoll)
    {
        var lean = Quat.Euler(0f, currentTilt, -0.25f * currentTilt);
        var count = LeaningCars();
        for (var i = 0; i < count; i++)
        {
            leaning[i].Rotation = lean;
        }

        if (DroneBody is { } drone)
        {
            drone.Rotation = Quat.Euler(0f, currentTilt, droneRoll * currentTilt);
        }
    }

    /// <summary>The drone itself: the drone holder's first child.</summary>
    private Transform? DroneBody => Drone is { Transform.ChildCount: > 0 } holder ? holder.Transform.GetChild(0) : null;

    /// <summary>Puts the car and the extra cars into <see cref="leaning"/> and returns how many; every frame, so no iterator.</summary>
    private int LeaningCars()
    {
        var count = 0;
        if (ActiveCar is { } car)
        {
            leaning[count++] = car.Transform;
        }

        for (var slot = 1; slot <= 2; slot++)
        {
            if (ExtraCar(slot) is { } extra)
            {
                leaning[count++] = extra;
            }
        }

        return count;
    }
}
