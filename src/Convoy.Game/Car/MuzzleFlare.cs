using Convoy.Engine;

namespace Convoy.Game;

/// <summary>The light of a shot at a gun's muzzle: on for a few frames from each shot, then off.</summary>
public sealed class MuzzleFlare : Behaviour
{
    /// <summary>How long one shot's light stays on, in seconds of game time.</summary>
    public const float Seconds = 0.06f;

    public GameObject? Light;

    private float left;

    public bool IsLit => left > 0f;

    public void Flash()
    {
        left = Seconds;
        Light?.SetActive(true);
    }

    protected override void Update()
    {
        if (left <= 0f)
        {
            return;
        }

        left -= Time.DeltaTime;
        if (left <= 0f)
        {
            Light?.SetActive(false);
        }
    }
}
