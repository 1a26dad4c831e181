using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Tweening;

namespace Convoy.Game;

/// <summary>The floating "collected" sprite over a collected block: it rises and shrinks, then goes.</summary>
/// <remarks>
/// A copy from the effect pool, shown again for later pickups: each showing starts from the sprite's rest
/// pose, on the frame after it was switched on, as a new copy's first frame would.
/// </remarks>
public sealed class CollectedBoxParticle : Behaviour
{
    /// <summary>How far the sprite floats up while it shrinks.</summary>
    public const float Rise = 0.8f;

    /// <summary>How long a showing keeps its copy out of the pool.</summary>
    public const float ShowSeconds = 2f;

    public Transform? ColledBoxSpeite;

    private Vector3 restPosition;
    private Vector3 restScale;
    private bool rising;
    private Action? hide;

    protected override void Awake()
    {
        if (ColledBoxSpeite is { } sprite)
        {
            restPosition = sprite.LocalPosition;
            restScale = sprite.LocalScale;
        }

        hide = () => GameObject.SetActive(false);
    }

    protected override void OnEnable() => rising = true;

    protected override void Update()
    {
        if (!rising)
        {
            return;
        }

        rising = false;
        if (ColledBoxSpeite is { } sprite)
        {
            sprite.LocalPosition = restPosition;
            sprite.LocalScale = restScale;
            sprite.PlayLocalMoveY(restPosition.Y + Rise, 0.3f);
            sprite.PlayScale(new Vector3(0.4f), 0.3f, hide);
        }
    }
}
