using Convoy.Engine;
using Convoy.Engine.Physics;

namespace Convoy.Game;

/// <summary>The stop trigger at the far end of the finish area: the car halts there and stops firing.</summary>
public sealed class EndTransCube : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != "Player" || CarManager.instance is not { } car)
        {
            return;
        }

        car.forwardSpeed = 0f;
        if (car.Players.Count > 0 && car.Players[0]?.GetComponentInChildren<Gun>() is { } gun)
        {
            gun.isShooting = false;
        }

        car.GameObject.SetActive(false);
    }
}
