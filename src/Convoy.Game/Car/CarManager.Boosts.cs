using Convoy.Engine;
using Convoy.Engine.Rendering;

namespace Convoy.Game;

/// <summary>The pre-run offer's boosts: multi-shot guns, the extra cars beside the player's and the drone.</summary>
public sealed partial class CarManager
{
    /// <summary>The pre-run offer's double-bullet boost, for a rewarded advertisement.</summary>
    public void Startwith2XBullets() => StartBoosted(isDouble: true, isTripple: false, isPenta: false);

    public void Startwith3XBullets() => StartBoosted(isDouble: false, isTripple: true, isPenta: false);

    public void Startwith5XBullets() => StartBoosted(isDouble: false, isTripple: false, isPenta: true);

    /// <summary>The pre-run offer's extra car, for a rewarded advertisement: the run starts at once and the car joins 0.1 s later.</summary>
    public void Startwith2Cars() => KitLink.ShowRewarded(ok =>
    {
        if (!ok)
        {
            return;
        }

        Invoke(nameof(doubleCar), ExtraCarDelay);
        Ui?.popUpClose();
    });

    /// <summary>Adds an extra car beside the player's, right first, then left; with both there, nothing.</summary>
    public void doubleCar()
    {
        var slot = FreeSlot();
        if (Slot(slot) is not { } holder || ActiveCar is not { } model)
        {
            return;
        }

        var copy = GameObject.Instantiate(model, holder.Transform);
        copy.Transform.LocalPosition = model.Transform.LocalPosition + (slot == 1 ? RightCarOffset : LeftCarOffset);
        copy.Tag = "Child";
        ObstacleRules.FirstPiece(copy.Tag, out _);

        // The copy's effects and trails take their room now, with the copy, rather than over its first frames.
        foreach (var effect in copy.GetComponentsInChildren<ParticleEffect>(includeInactive: true))
        {
            effect.PrepareBuffer();
        }

        foreach (var trail in copy.GetComponentsInChildren<TrailRenderer>(includeInactive: true))
        {
            trail.PrepareRing();
        }

        if (SteeringConstraint is { } limits)
        {
            if (slot == 1)
            {
                limits.Maximum = ExtraCarLimit;
            }
            else
            {
                limits.Minimum = -ExtraCarLimit;
            }
        }

        if (copy.GetComponentInChildren<Gun>() is not { } gun)
        {
            return;
        }

        if (PlayerGun is { } playerGun)
        {
            if (playerGun.isDouble)
            {
                SetMode(gun, isDouble: true, isTripple: false, isPenta: false);
            }
            else if (playerGun.isTripple)
            {
                SetMode(gun, isDouble: false, isTripple: true, isPenta: false);
            }
            else if (playerGun.isPenta)
            {
                SetMode(gun, isDouble: false, isTripple: false, isPenta: true);
            }
        }

        // The grid's statistics: gates changed only the player's gun.
        gun.StartShooting(gun, 0f, fireRates, damages, fireRanges, false);
    }

    /// <summary>Shows the drone over the car.</summary>
    public void DroneActive()
    {
        DroneBody?.GameObject.SetActive(true);
    }

    private static void SetMode(Gun gun, bool isDouble, bool isTripple, bool isPenta)
    {
        gun.isDouble = isDouble;
        gun.isTripple = isTripple;
        gun.isPenta = isPenta;
    }

    /// <summary>A declined or failed advertisement leaves the offer open; a granted one sets the mode on every gun out, then the run starts.</summary>
    private void StartBoosted(bool isDouble, bool isTripple, bool isPenta) => KitLink.ShowRewarded(ok =>
    {
        if (!ok)
        {
            return;
        }

        foreach (var gun in GameObject.FindObjectsOfType<Gun>())
        {
            SetMode(gun, isDouble, isTripple, isPenta);
        }

        Ui?.popUpClose();
    });

    private int FreeSlot()
    {
        for (var slot = 1; slot <= 2; slot++)
        {
            if (Slot(slot) is { Transform.ChildCount: 0 })
            {
                return slot;
            }
        }

        return -1;
    }
}
