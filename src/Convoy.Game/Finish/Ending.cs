using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Rendering;
using Convoy.Engine.Storage;
using Convoy.Engine.Tweening;

namespace Convoy.Game;

/// <summary>
/// The finish area's controller: a random few of its 45 end boxes hold a pickup, the high-score marker
/// stands at the furthest point ever reached, the current car is on show, and reaching the final box
/// unlocks the next car.
/// </summary>
public sealed class Ending : Behaviour, IScalesWithCar
{
    public const int BoxCount = 45;

    /// <summary>The last car index; the final box cannot raise it further.</summary>
    public const int LastCar = 15;

    /// <summary>The marker stands off the road's left side.</summary>
    public const float MarkerX = -6.5f;

    public List<GameObject> Boxes = [];
    public List<GameObject> Cars = [];
    public GameObject? HighScore;
    public List<GameObject> HighScorePoints = [];
    public GridManager? gridManager;
    public float fireRate;
    public int BaseLevel;

    public static Ending? instance
    {
        get => WorldSlot<Ending>.Get();
        set => WorldSlot<Ending>.Set(value);
    }

    protected override void Awake()
    {
        if (!WorldSlot<Ending>.Claim(this))
        {
            GameObject.Destroy(GameObject);
        }
    }

    protected override void Start()
    {
        gridManager = GridManager.instance;
        ActiveCollectable(Boxes);
        setHighScore();
    }

    /// <summary>Switches on the pickup (child 1, 2 or 3, drawn at random) of 6 to 10 distinct random boxes.</summary>
    public void ActiveCollectable(List<GameObject>? boxes)
    {
        if (boxes is not { Count: BoxCount })
        {
            Log.Error("Array must have exactly 45 elements.");
            return;
        }

        var count = Rng.Range(6, 11);

        // A list rather than a set keeps the draw order, so a seed repeats the same boxes and pickups.
        var chosen = new List<int>(count);
        while (chosen.Count < count)
        {
            var index = Rng.Range(0, BoxCount);
            if (!chosen.Contains(index))
            {
                chosen.Add(index);
            }
        }

        foreach (var index in chosen)
        {
            var child = Rng.Range(1, 4);
            var box = boxes[index].Transform;
            if (child < box.ChildCount)
            {
                box.GetChild(child).GameObject.SetActive(true);
            }
        }
    }

    /// <summary>Puts the marker at the stored high-score point, if any.</summary>
    public void setHighScore()
    {
        if (HighScore is null || StoredPoint() is not { } point)
        {
            return;
        }

        HighScore.SetActive(true);
        HighScore.Transform.LocalPosition = new Vector3(MarkerX, 0f, LocalZ(point));
    }

    /// <summary>The run ended: the marker moves to the (maybe new) stored point.</summary>
    public void setNewHighScore()
    {
        if (HighScore is null || StoredPoint() is not { } point)
        {
            return;
        }

        HighScore.SetActive(true);
        HighScore.Transform.DoLocalMoveZ(LocalZ(point), 0.5f);
    }

    /// <summary>Run start: the car's fire rate, the base level of the finish pickups, and the current car on show.</summary>
    public void ScaleWithCar(FireStatistics car, FireStatistics standardCar)
    {
        fireRate = car.FireRate;
        BaseLevel = CalculateBaseLevel(1, car.FireRate);
        SetLastPartCar();
    }

    /// <summary>Shows the display of the current car.</summary>
    public void SetLastPartCar()
    {
        var car = Prefs.GetInt(PrefKeys.CarIndex);
        if (car >= 0 && car < Cars.Count)
        {
            Cars[car].SetActive(true);

            // A copy in the layout starts without its trails' rings; shown at the run's start, it takes them now.
            foreach (var trail in Cars[car].GetComponentsInChildren<TrailRenderer>(includeInactive: true))
            {
                trail.PrepareRing();
            }
        }
    }

    /// <summary>The final box was reached: the next car is unlocked (the last one stays the last).</summary>
    public void CollectedLastBox()
    {
        var car = Prefs.GetInt(PrefKeys.CarIndex);
        if (car <= LastCar - 1)
        {
            Prefs.SetInt(PrefKeys.CarIndex, car + 1);
        }

        if (CarManager.instance is { } carManager)
        {
            carManager.isNewCarUnlock = true;
        }
    }

    /// <summary>As the collectable blocks have it: "CarIndex" + 1 within [1, 29] for the statistic kinds, else 1.</summary>
    public int CalculateBaseLevel(int cubeType, float cubeValue) =>
        cubeType is >= 1 and <= 3 ? Math.Clamp(Prefs.GetInt(PrefKeys.CarIndex) + 1, 1, CollectableBlock.MaxStartLevel) : 1;

    /// <summary>
    /// Point "HighScorePosIndex" (1-based), or null for none. Layouts differ in how many points they have,
    /// so a record beyond this layout's last point shows at its last point.
    /// </summary>
    private GameObject? StoredPoint()
    {
        var k = Prefs.GetInt(PrefKeys.HighScorePosIndex);
        if (k <= 0 || HighScorePoints.Count == 0)
        {
            return null;
        }

        return HighScorePoints[Math.Min(k, HighScorePoints.Count) - 1];
    }

    /// <summary>A point's z in the marker's parent frame (the finish area), where the marker moves.</summary>
    private float LocalZ(GameObject point)
    {
        var frame = HighScore?.Transform.Parent;
        return frame is null ? point.Transform.Position.Z : frame.InverseTransformPoint(point.Transform.Position).Z;
    }
}
