using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Tweening;

namespace Convoy.Game;

/// <summary>The floating "collected" sprite over a collected block: it rises and shrinks, then goes.</summary>
public sealed class CollectedBoxParticle : Behaviour
{
    /// <summary>How far the sprite floats up while it shrinks.</summary>
    public const float Rise = 0.8f;

    public Transform? ColledBoxSpeite;

    protected override void Start()
    {
        if (ColledBoxSpeite is { } sprite)
        {
            sprite.DoLocalMoveY(sprite.LocalPosition.Y + Rise, 0.3f);
            sprite.DoScale(new Vector3(0.4f), 0.3f).OnComplete(() => GameObject.SetActive(false));
        }

        GameObject.Destroy(GameObject, 2f);
    }
}
