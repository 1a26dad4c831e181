using System.Collections;
using System.Globalization;
using Convoy.Engine;
using Convoy.Engine.Routines;
using Convoy.Engine.UI;

namespace Convoy.Game;

/// <summary>
/// The loading scene's bar: on its first frame it starts loading the game scene in the background and
/// shows how far the load has come, a progress of 0.9 reading as full.
/// </summary>
public sealed class LoadingBarScript : Behaviour
{
    /// <summary>How long the routine lives on after the load is done.</summary>
    public const float AfterLoadSeconds = 2f;

    /// <summary>A load's progress once its preparation is done and the scene waits only to be activated.</summary>
    private const float ReadyProgress = 0.9f;

    public bool loadScene;
    public string LoadingSceneName = "";
    public Text? loadingText;
    public Slider? sliderBar;

    protected override void Awake()
    {
        sliderBar?.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (loadScene)
        {
            return;
        }

        loadScene = true;
        sliderBar?.GameObject.SetActive(true);
        StartRoutine(LoadNewScene(LoadingSceneName));
    }

    /// <summary>The bar's fill for a load's progress: progress / 0.9, clamped to [0, 1].</summary>
    public static float Fill(float progress) => Math.Clamp(progress / 0.9f, 0f, 1f);

    /// <summary>The label for a fill: its whole percent and "%".</summary>
    public static string Percent(float fill) => ((int)(fill * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    public IEnumerator LoadNewScene(string sceneName)
    {
        // The scene would replace this one in the frame its preparation ends, before the bar showing it
        // full was ever drawn: the full bar gets one frame on screen, then the scene may come.
        var load = World.Current.Scenes.LoadSceneAsync(sceneName);
        load.AllowSceneActivation = false;
        while (!load.IsDone)
        {
            Show(load.Progress);
            if (load.Progress >= ReadyProgress && !load.AllowSceneActivation)
            {
                yield return null;
                load.AllowSceneActivation = true;
            }

            yield return null;
        }

        yield return new WaitForSeconds(AfterLoadSeconds);
    }

    /// <summary>Shows a progress on the bar and its label.</summary>
    public void Show(float progress)
    {
        var fill = Fill(progress);
        if (sliderBar is not null)
        {
            sliderBar.Value = fill;
        }

        if (loadingText is not null)
        {
            loadingText.Content = Percent(fill);
        }
    }
}
