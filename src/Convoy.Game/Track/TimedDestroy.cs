using Convoy.Engine;

namespace Convoy.Game;

/// <summary>On effect templates whose copies nobody destroys (blood, gate hits): the copy removes itself.</summary>
public sealed class TimedDestroy : Behaviour
{
    public float Seconds = 1f;

    protected override void Start() => GameObject.Destroy(GameObject, Seconds);
}
