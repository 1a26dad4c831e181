using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Rendering;
using Convoy.Engine.UI;
using Convoy.Game.Scenes;

namespace Convoy.Game;

/// <summary>
/// Tells the player, once each time it starts, that the data folder takes no writes (a full disk, a folder
/// turned read-only) and why: play goes on and progress is kept in memory, but it is lost if the game ends
/// before the folder takes writes again. The strip takes no fingers, so it covers no control.
/// </summary>
public sealed class SaveProblemNotice : Behaviour
{
    public const string Title = "Progress cannot be saved";

    /// <summary>How long the strip stays, in real seconds: long enough to read, then out of the way.</summary>
    public float showSeconds = 8f;

    public GameObject? strip;
    public Text? reason;

    private bool failing;
    private float shownFor;

    protected override void Update()
    {
        var problem = World.Current.WriteProblem;
        if (problem is not null && !failing)
        {
            if (reason is not null)
            {
                reason.Content = problem;
            }

            strip?.SetActive(true);
            shownFor = 0f;
        }

        failing = problem is not null;
        if (strip is { ActiveSelf: true })
        {
            shownFor += Time.UnscaledDeltaTime;
            if (!failing || shownFor >= showSeconds)
            {
                strip.SetActive(false);
            }
        }
    }

    /// <summary>The hidden strip under the top controls of <paramref name="canvas"/>, with its watcher.</summary>
    internal static SaveProblemNotice Build(Transform canvas)
    {
        var holder = Ui.Node(canvas, "SaveProblemNotice", Ui.TopCenter, Vector2.Zero, Vector2.Zero);
        var notice = holder.AddComponent<SaveProblemNotice>();
        var strip = Ui.Node(holder.Transform, "SaveProblem", Ui.TopCenter, new Vector2(0f, -430f), new Vector2(960f, 190f));
        Ui.Picture(strip, null, new Color(0.55f, 0.08f, 0.1f, 0.92f));
        Ui.Label(strip.Transform, "SaveProblemTitle", Title, Ui.TopCenter, new Vector2(0f, -14f), new Vector2(900f, 80f), 52f);
        notice.reason = Ui.Label(strip.Transform, "SaveProblemReason", "", Ui.TopCenter, new Vector2(0f, -100f), new Vector2(900f, 70f), 40f, translate: false);
        notice.strip = strip;
        strip.SetActive(false);
        return notice;
    }
}
