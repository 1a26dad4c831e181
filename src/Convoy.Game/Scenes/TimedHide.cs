using Convoy.Engine;

namespace Convoy.Game.Scenes;

/// <summary>Scene content: a notice that switches itself off a while after it was shown.</summary>
public sealed class TimedHide : Behaviour
{
    public float Seconds = 2f;

    protected override void OnEnable()
    {
        // Shown again before it went: the full time counts from now.
        CancelInvoke(nameof(Hide));
        Invoke(nameof(Hide), Seconds);
    }

    public void Hide() => GameObject.SetActive(false);
}
