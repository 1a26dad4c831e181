using Convoy.Engine;
using Convoy.Engine.Input;
using Convoy.Engine.UI;

namespace Convoy.Game;

/// <summary>
/// Pauses a run on the back key, P or a gamepad's Start: the pause panel shows and game time is held
/// until it is resumed (the same keys again, or its resume button). Given up from the panel, the run
/// ends as the run's own give-up button ends it.
/// </summary>
public sealed class PauseMenu : Behaviour
{
    public GameObject? screen;

    /// <summary>The run screen's give-up button, whose press the panel's give-up repeats.</summary>
    public Button? giveUp;

    private IDisposable? hold;
    private Func<bool>? back;
    private Action<Key>? keyed;

    public bool IsOpen => screen is { ActiveSelf: true };

    protected override void Awake()
    {
        back = OnBack;
        keyed = OnKey;
        World.Current.Input.BackPressed += back;
        World.Current.Input.KeyPressed += keyed;
    }

    protected override void Update()
    {
        // The run can end under the panel only by something outside the player's hands (a level load); never keep time held then.
        if (IsOpen && !LevelManager.InRun)
        {
            Resume();
        }
    }

    protected override void OnDestroy()
    {
        hold?.Dispose();
        hold = null;
        if (World.CurrentOrNull is { } world)
        {
            world.Input.BackPressed -= back;
            world.Input.KeyPressed -= keyed;
        }
    }

    public void Open()
    {
        screen?.SetActive(true);
        hold ??= World.Current.TimeScale.Hold("pause menu");
    }

    public void Resume()
    {
        screen?.SetActive(false);
        hold?.Dispose();
        hold = null;
    }

    public void GiveUp()
    {
        Resume();
        giveUp?.OnClick.Invoke();
    }

    /// <summary>Only over the run itself: not over an advertisement or a panel, which have their own back.</summary>
    private bool CanOpen => LevelManager.InRun && giveUp is { IsActiveAndEnabled: true, Interactable: true } button
        && Engine.Input.FingerGestures.PressPoint(World.Current, button, out _) is not null;

    /// <summary>Opens or closes the panel; whether the press was taken.</summary>
    private bool OnBack()
    {
        if (IsOpen)
        {
            Resume();
            return true;
        }

        if (CanOpen)
        {
            Open();
            return true;
        }

        return false;
    }

    private void OnKey(Key key)
    {
        if (key == Key.P)
        {
            OnBack();
        }
    }
}
