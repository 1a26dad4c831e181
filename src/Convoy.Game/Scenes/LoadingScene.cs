/*
 * Builds the loading scene in one call. Build makes two object trees: a canvas with the
 * background, the labels and a slider used as a progress bar, and a loader object whose
 * LoadingBarScript receives that slider and the percentage label. The script is wired while both
 * trees are still outside the scene, and only then does the scene adopt them.
 */
using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Rendering;
using Convoy.Engine.UI;

namespace Convoy.Game.Scenes;

/// <summary>The scene the program opens on: the game's name, a bar and its percentage while the game scene loads.</summary>
public static class LoadingScene
{
    public const string Name = "Loading";
    public const string BarName = "LoadingBar";
    public const string PercentName = "LoadingPercent";

    private static readonly Color Gold = new(1f, 0.82f, 0.2f);

    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var canvas = GameObject.CreateTemplate("LoadingCanvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>().Expand = true;

        var background = Ui.Stretch(canvas.Transform, "Background");
        Ui.Picture(background, null, new Color(0.1f, 0.12f, 0.26f));
        Ui.Label(canvas.Transform, "Title", "CONVOY", Ui.Center, new Vector2(0f, 260f), new Vector2(1000f, 240f), 190f, Gold, translate: false);
        Ui.Label(canvas.Transform, "Loading", "Loading…", Ui.Center, new Vector2(0f, -330f), new Vector2(900f, 90f), 60f);

        var bar = Ui.Node(canvas.Transform, BarName, Ui.Center, new Vector2(0f, -450f), new Vector2(820f, 64f));
        // One rounded picture serves both the track and the gold fill. It is drawn at half the
        // bar's 820 by 64, and its radius of 16 is half its height of 32, so the ends are full
        // half circles.
        var track = UiPictures.Rounded("Ui/LoadingTrack", 410, 32, 16f);
        Ui.Picture(bar, track, new Color(0.03f, 0.04f, 0.1f, 0.85f));
        var slider = bar.AddComponent<Slider>();
        // The slider only displays progress; the player must not be able to drag it.
        slider.Interactable = false;
        var fill = new GameObject("Fill", bar.Transform);
        var fillRect = fill.AddComponent<RectTransform>();
        fillRect.SetStretch();
        Ui.Picture(fill, track, Gold);
        slider.FillRect = fillRect;

        var percent = Ui.Label(canvas.Transform, PercentName, "0%", Ui.Center, new Vector2(0f, -540f), new Vector2(400f, 90f), 60f, translate: false);

        var loader = GameObject.CreateTemplate("Preloader");
        loader.AddComponent<preloader>();
        var script = loader.AddComponent<LoadingBarScript>();
        // Despite the property's name, this is the scene to be loaded, not the one being built
        // here.
        script.LoadingSceneName = GameScene.Name;
        script.loadingText = percent;
        script.sliderBar = slider;

        scene.Adopt(canvas);
        scene.Adopt(loader);
    }
}
