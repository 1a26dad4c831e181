/*
 * Builds the pause panel on the run's canvas from the shared pieces of RunScreens: dim cover,
 * panel and title ribbon. The two buttons call Resume and GiveUp on the given PauseMenu. The
 * screen is left inactive and stored in menu.screen, which is how the menu reaches it.
 */
using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Rendering;

namespace Convoy.Game.Scenes;

/// <summary>The run's pause panel: resume (its main action and its "back") and give up.</summary>
internal static class PauseScreen
{
    public const string Name = "Pause";
    public const string ResumeName = "Resume";
    public const string GiveUpName = "PauseGiveUp";

    private static readonly Color Red = new(0.95f, 0.4f, 0.35f);
    private static readonly Color DarkRed = new(0.7f, 0.16f, 0.14f);

    public static void Build(Transform canvas, PauseMenu menu)
    {
        var screen = RunScreens.Backdrop(canvas, Name);
        var panel = RunScreens.Panel(screen.Transform, new Vector2(760f, 620f));
        RunScreens.Title(panel.Transform, "PAUSED", new Color(0.35f, 0.75f, 1f), new Color(0.12f, 0.42f, 0.9f));

        var resume = Ui.Button(panel.Transform, ResumeName, UiPictures.Panel("Ui/Resume", 460, 160, RunScreens.Green, RunScreens.DarkGreen, 36f), Ui.TopCenter, new Vector2(0f, -230f), new Vector2(460f, 160f), menu.Resume);
        // Confirm and back both land on this button, so either key resumes and neither can give up
        // the run by accident.
        resume.IsDefaultFocus = true;
        resume.IsCancel = true;
        Ui.Label(resume.Transform, "Caption", "RESUME", Ui.Center, new Vector2(0f, 4f), new Vector2(440f, 140f), 68f);

        // Resume covers 230 to 390 below the panel's top and this button 440 to 580, which leaves
        // 40 of the 620 high panel beneath it.
        var giveUp = Ui.Button(panel.Transform, GiveUpName, UiPictures.Panel("Ui/PauseGiveUp", 460, 140, Red, DarkRed, 36f), Ui.TopCenter, new Vector2(0f, -440f), new Vector2(460f, 140f), menu.GiveUp);
        Ui.Label(giveUp.Transform, "Caption", "GIVE UP", Ui.Center, new Vector2(0f, 4f), new Vector2(440f, 120f), 60f);

        screen.SetActive(false);
        menu.screen = screen;
    }
}
