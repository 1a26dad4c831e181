using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Storage;
using Convoy.Engine.Tweening;

namespace Convoy.Game;

/// <summary>Car and gun choice: the fire statistics read from the stored slot cells, the car of the stored car level and the gun the fire-rate cube earns.</summary>
public sealed partial class CarManager
{
    /// <summary>Re-reads the slot cells from storage and chooses car and gun again (after every grid change).</summary>
    public void UpdateCar()
    {
        LoadFireStatistics();
        SelectAndUpgradeCar(fireRates, damages, fireRanges);
    }

    /// <summary>Shows the car of the stored car level with the gun that <paramref name="fireRate"/> earns.</summary>
    public void SelectAndUpgradeCar(float fireRate, float damage, float fireRange)
    {
        var grid = gridManager ?? GridManager.instance;
        // The range check at start keeps the stored level in range; this guards a value set during play.
        carIndex = Math.Clamp(Prefs.GetInt(PrefKeys.CarIndex), 0, Ending.LastCar);
        // A slot value from outside the cube levels (damage, a hand edit) gets the nearest gun, so no stored index leaves the guns' range.
        gunIndex = Math.Clamp(grid?.fireRateLvl(fireRate) ?? 0, 0, (MountCount * GunsPerMount) - 1);

        var guns = gunManager ?? GunManager.instance;
        var gunList = guns?.Guns ?? [];
        if (gunIndex >= 0 && gunIndex < MountCount * GunsPerMount && Mount(carIndex, gunIndex / GunsPerMount) is { } mount && Item(gunList, gunIndex) is { } gun)
        {
            gun.Transform.SetParent(mount, worldPositionStays: true);
            lastChildIndex = gunIndex / GunsPerMount;
        }

        if (previousGun != gunIndex && Mount(previousCar, Prefs.GetInt(PrefKeys.LastChildIndex)) is { ChildCount: > 0 } oldMount)
        {
            // The old gun is the mount's first child; at a fresh start the mount may hold only the new gun.
            var old = oldMount.GetChild(0);
            if (!ReferenceEquals(old.GameObject, Item(gunList, gunIndex)) && guns is not null)
            {
                old.SetParent(guns.Transform, worldPositionStays: true);
            }
        }

        Item(gunList, previousGun)?.SetActive(false);
        if (Item(gunList, gunIndex) is { } shown)
        {
            shown.SetActive(true);
            shown.Transform.DoLocalMove(Vector3.Zero, 0.1f);
            shown.Transform.DoLocalRotate(Vector3.Zero, 0.1f);
            shown.SetActive(true);
        }

        var before = Item(Cars, previousCar);
        before?.SetActive(false);
        if (Item(Cars, carIndex) is { } car)
        {
            car.Transform.LocalEulerAngles = GarageRotation;
            car.SetActive(true);
        }

        if (before is not null)
        {
            before.Transform.LocalEulerAngles = GarageRotation;
        }

        if (previousCar != carIndex)
        {
            var sounds = soundManager ?? SoundManager.instance;
            sounds?.CarUpgradeFx(sounds.audiosource);
            CarUpGradePar?.Play();
        }

        previousCar = carIndex;
        previousGun = gunIndex;
        Prefs.SetInt(PrefKeys.PreviousCar, previousCar);
        Prefs.SetInt(PrefKeys.PreviousGun, previousGun);
        Prefs.SetInt(PrefKeys.LastChildIndex, lastChildIndex);
    }

    /// <summary>Loads the slot values from storage: fire rate, damage and range, an empty slot giving the grid's default.</summary>
    private void LoadFireStatistics()
    {
        var grid = gridManager ?? GridManager.instance;

        // The grid writes the file at first play; should it be unreadable, the grid's own copy is the next best truth.
        var stored = Saves.Store.LoadFloatArray(SaveIds.CubeValue) ?? grid?.CubeValue ?? [];
        carValues = [.. stored];
        while (carValues.Count < 3)
        {
            carValues.Add(0f);
        }

        fireRates = carValues[0];
        damages = carValues[1];
        fireRanges = carValues[2];
        if (fireRates == 0f)
        {
            fireRates = grid?.defaultFireRate ?? 0.4f;
        }

        if (damages == 0f)
        {
            damages = grid?.defaultDamage ?? 1f;
        }

        if (fireRanges == 0f)
        {
            fireRanges = grid?.defaultFireRange ?? 25f;
        }
    }

    /// <summary>Mount point <paramref name="mount"/> under "GunPos" of car model <paramref name="car"/>, if there is one.</summary>
    public Transform? Mount(int car, int mount)
    {
        if (Item(Cars, car)?.Transform.Find(GunPosName) is not { } gunPos || mount < 0 || mount >= gunPos.ChildCount)
        {
            return null;
        }

        return gunPos.GetChild(mount);
    }
}
