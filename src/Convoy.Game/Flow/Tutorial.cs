using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Storage;
using Convoy.Engine.Tweening;
using Convoy.Engine.UI;

namespace Convoy.Game;

/// <summary>
/// On the first level a hand shows where to tap: the add button, as many times as the first queue
/// holds cubes, then a second hint. It changes nothing in the game.
/// </summary>
public sealed class Tutorial : Behaviour
{
    /// <summary>Cubes in the first-play queue, hence presses the first hand asks for.</summary>
    public const int AddsShown = 3;

    public GameObject? Pointer1;
    public GameObject? Pointer2;
    public List<GameObject> Pointer1Position = [];
    public Button? Add;
    public Button? Go;
    public int AddClickedCounter;
    public bool boxGenerated;

    protected override void Start()
    {
        if (Prefs.GetInt(PrefKeys.Stage) == 1)
        {
            Add?.OnClick.AddListener(AddClicked);
        }
    }

    public void AddClicked()
    {
        AddClickedCounter++;
        Log.Debug(AddClickedCounter.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    protected override void Update()
    {
        if (AddClickedCounter > AddsShown)
        {
            return;
        }

        if (Pointer1 is { ActiveInHierarchy: true } && Pointer1Position.Count > 0 && Pointer1Position[0] is { } target)
        {
            GlideTo(Pointer1, target);
        }

        if (AddClickedCounter == AddsShown && !boxGenerated)
        {
            Log.Debug("3 Clicked");
            boxGenerated = true;
            Pointer1?.SetActive(false);
            Pointer2?.SetActive(true);
        }
    }

    /// <summary>
    /// A fresh half-second tween each frame towards where the target is now, so the hand glides there and
    /// follows it. UI objects are placed by their rect, so the tween moves the rect's position.
    /// </summary>
    private static void GlideTo(GameObject pointer, GameObject target)
    {
        if (pointer.GetComponent<RectTransform>() is not { } rect || target.GetComponent<RectTransform>() is not { } goal)
        {
            pointer.Transform.DoMove(target.Transform.Position, 0.5f);
            return;
        }

        Tween.Kill(rect);
        var scale = pointer.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
        var gap = goal.GetScreenRect().Center - rect.GetScreenRect().Center;

        // Screen y runs down, layout y up.
        var end = rect.AnchoredPosition + (new Vector2(gap.X, -gap.Y) / scale);
        Tween.To(() => new Vector3(rect.AnchoredPosition, 0f), v => rect.AnchoredPosition = new Vector2(v.X, v.Y), new Vector3(end, 0f), 0.5f)
            .SetTarget(rect);
    }
}
