using System.Collections;
using System.Globalization;
using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Rendering;
using Convoy.Engine.Storage;
using Convoy.Engine.Routines;
using Convoy.Engine.Tweening;
using Convoy.Engine.UI;

namespace Convoy.Game;

/// <summary>The run's flow: the turn to the track and the run start, giving up, the one-time end of a run and the way back to the garage.</summary>
public sealed partial class CarManager
{
    /// <summary>GO pressed: the car turns to the track over 0.5 s; then the run starts, or from the fourth level the pre-run offer shows.</summary>
    public void setCarAngleForRace(Transform activeCar)
    {
        ArgumentNullException.ThrowIfNull(activeCar);
        var turn = activeCar.DoRotate(Vector3.Zero, 0.5f);
        if ((Ui?.levelDoneCOunt ?? 0) >= 4)
        {
            turn.OnComplete(() => Ui?.randomPopUp());
        }
        else
        {
            turn.OnComplete(() => Game?.SetCameraForCar(activeCar));
            BeginRun(activeCar);
        }

        if (Game?.GridCamera is { } gridCamera)
        {
            gridCamera.Enabled = false;
        }
    }

    /// <summary>The pre-run offer closed: the run starts at once (the caller starts the gun).</summary>
    public void setCarAngleForRaceAfterPopup()
    {
        if (ActiveCar is not { } car)
        {
            return;
        }

        Game?.SetCameraForCar(car.Transform);
        BeginRun(car.Transform);
    }

    /// <summary>Back to the garage for the next level: the car turns back, boosts and extra cars go, the counters advance and the next layout loads.</summary>
    public void setCarAngleForGrid(Transform activeCar) => ReturnToGarage(activeCar, advance: true);

    /// <summary>Gives up the run: the car and guns stop at once, and 1 s later the garage and its home screen are back, on the same level.</summary>
    public void SetCameraForAd()
    {
        RunEnd.Now(Level, RunEndSteps.StopCar);

        if (Steering is { } drag)
        {
            drag.Enabled = false;
        }

        // Given up while still turning to the track: the end of the turn must not start the run.
        if (ActiveCar is { } car)
        {
            Tween.Kill(car.Transform);
        }

        StopGuns();
        StopEveryGun();
        SetTrails(false);
        Ui?.InGameScreenEnabler(false);
        StartRoutine(HomeAfterGivingUp());

        // The run ends here, lost, even while the car still turns to the track: the next GO is a game of its own.
        KitLink.GameFinished(false, 0);

        gameOverOnce = true;
        Level?.windParicles?.Stop(withChildren: true);
    }

    // Kept, so the run's waits and the trails' switching make nothing (every car model and extra car has two trails).
    private readonly WaitForSeconds trailsBackWait = new(0.5f);
    private readonly WaitForSeconds startEffectWait = new(0.7f);
    private readonly WaitForSeconds startEffectPlays = new(1f);
    private readonly List<TrailRenderer> trails = new(64);

    /// <summary>A timed routine: the trails come back 0.5 s after the car jumped back to the garage.</summary>
    public IEnumerator ActiveTrail()
    {
        yield return trailsBackWait;
        SetTrails(true);
    }

    /// <summary>A timed routine: 0.7 s in, the car's start effect (its first particle effect) plays for 1 s.</summary>
    public IEnumerator StartParticles(Transform activeCar)
    {
        ArgumentNullException.ThrowIfNull(activeCar);
        yield return startEffectWait;
        var effect = FirstEffectBelow(activeCar);
        effect?.Play();
        yield return startEffectPlays;
        effect?.Stop(withChildren: true);
    }

    private static ParticleEffect? FirstEffectBelow(Transform car)
    {
        foreach (var child in car.Children)
        {
            if (child.GameObject.GetComponentInChildren<ParticleEffect>() is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private void BeginRun(Transform activeCar)
    {
        gameOverOnce = false;
        if (Level is { } level)
        {
            level.isGameover = false;
        }

        CubeQueueManagerWithArrays.instance?.BeginRun();
        StartRoutine(StartParticles(activeCar));
    }

    /// <summary>
    /// The garage again: turned back (a 0 s turn, then the garage camera), single fire, no extra cars,
    /// a fresh copy of the layout (the next one when <paramref name="advance"/>), trails back, full steering.
    /// </summary>
    private void ReturnToGarage(Transform activeCar, bool advance)
    {
        ArgumentNullException.ThrowIfNull(activeCar);
        activeCar.DoRotate(GarageRotation, 0f).OnComplete(() => Game?.SetCameraForGrid(activeCar));

        // The next layout is built where the old one stood: the car leaves the track first, or for one
        // physics step it stands inside pieces that were never set up. The run's shots go too.
        activeCar.Rotation = Quat.Euler(GarageRotation.X, GarageRotation.Y, GarageRotation.Z);
        Game?.SetCameraForGrid(activeCar);
        StopEveryGun();
        ObjectPooler.instance?.ReturnAll();
        if (activeCar.GameObject.GetComponentInChildren<Gun>() is { } gun)
        {
            SetMode(gun, isDouble: false, isTripple: false, isPenta: false);
        }

        for (var slot = 1; slot <= 2; slot++)
        {
            if (ExtraCar(slot) is { } extra)
            {
                // Off the slot at once, so an extra car asked for in this frame gets the right-hand place.
                extra.SetParent(null, worldPositionStays: true);
                GameObject.Destroy(extra.GameObject);
            }
        }

        if (Game is { } game)
        {
            if (advance)
            {
                game.AddPlayerPrefValue();
            }

            game.GenerateLevel();
        }

        StartRoutine(ActiveTrail());
        if (SteeringConstraint is { } limits)
        {
            limits.Minimum = -SteeringLimit;
            limits.Maximum = SteeringLimit;
        }
    }

    /// <summary>
    /// After giving up, the home screen alone would sit on the stopped run: the run camera, the grid
    /// camera off, the garage door open and the track half shot. The car goes back to the garage with a
    /// fresh copy of the same layout, as at a level load that does not advance.
    /// </summary>
    private IEnumerator HomeAfterGivingUp()
    {
        yield return new WaitForSeconds(1f);
        Ui?.HomeScreenEnabler(true);
        if (ActiveCar is { } car)
        {
            ReturnToGarage(car.Transform, advance: false);
        }

        if (Ui is { } ui)
        {
            ui.collectedCubeCounter = 0;
        }

        if (Level is { } level)
        {
            level.StartRoutine(level.resetDoor());
        }

        if (Game?.GridCamera is { } gridCamera)
        {
            gridCamera.Enabled = true;
        }
    }

    /// <summary>The run is over: guns (the boss's too) and trails stop, the level-clear screen comes 2 s later with this run's counts.</summary>
    private void EndOfRun(LevelManager level)
    {
        StopGuns();
        StopEveryGun();
        SetTrails(false);
        var ui = Ui;
        if (ui is not null)
        {
            ui.InGameScreenEnabler(false);
            ui.StartRoutine(ui.LevelClearScreenEnabler(true, 2f, level.FinalBoxCollected));
        }

        // A run that reaches the end is won; one given up is reported lost where it is given up.
        KitLink.GameFinished(true, 0);
        gameOverOnce = true;
        level.StartRoutine(level.resetDoor());
        level.windParicles?.Stop(withChildren: true);
        if (ui is not null)
        {
            FillLevelClearCounters(ui);
        }
    }

    /// <summary>The level-clear panels' counts: the run's queued cubes by kind and its rainbow cubes.</summary>
    internal static void FillLevelClearCounters(UIManager ui)
    {
        var queue = CubeQueueManagerWithArrays.instance;
        int Count(int type) => queue?.GetTypeCount(type, queue.RunPairs) ?? 0;
        var fireRate = Count(GridManager.FireRateType);
        var damage = Count(GridManager.DamageType);
        var range = Count(GridManager.RangeType);
        SetText(ui.GunCollected, fireRate);
        SetText(ui.DamageCollected, damage);
        SetText(ui.RangeCollected, range);
        SetText(ui.GunCollectedIWithCar, fireRate);
        SetText(ui.DamageCollectedWithCar, damage);
        SetText(ui.RangeCollectedWithCar, range);
        SetText(ui.RainbowCollectedWithCar, Prefs.GetInt(PrefKeys.RainbowTemp));
    }

    private static void SetText(Text? label, int value)
    {
        if (label is not null)
        {
            label.Content = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The player's gun and the extra cars' guns stop after their current wait.</summary>
    private void StopGuns()
    {
        if (PlayerGun is { } gun)
        {
            gun.isShooting = false;
        }

        for (var slot = 1; slot <= 2; slot++)
        {
            if (Slot(slot) is { Transform.ChildCount: > 0 } holder && holder.GetComponentInChildren<Gun>() is { } extra)
            {
                extra.isShooting = false;
            }
        }
    }

    /// <summary>Every gun in the scene, the boss car's among them, stops after its current wait.</summary>
    private static void StopEveryGun()
    {
        // The kept list of guns, not a search of the whole scene: this runs in the frame of a level change.
        foreach (var gun in World.Current.AllOfType<Gun>())
        {
            if (gun.GameObject.ActiveInHierarchy && gun.Enabled)
            {
                gun.isShooting = false;
            }
        }
    }

    private void SetTrails(bool enabled)
    {
        GameObject.GetComponentsInChildren(trails, includeInactive: true);
        foreach (var trail in trails)
        {
            trail.Enabled = enabled;
        }
    }
}
