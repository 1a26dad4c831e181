using Convoy.Engine;

namespace Convoy.Game;

/// <summary>Holds the gun models, one per stored level of the fire-rate cube; a gun not on a car hangs here, switched off.</summary>
public sealed class GunManager : Behaviour
{
    public List<GameObject> Guns = [];

    public static GunManager? instance
    {
        get => WorldSlot<GunManager>.Get();
        set => WorldSlot<GunManager>.Set(value);
    }

    protected override void Awake()
    {
        if (!WorldSlot<GunManager>.Claim(this))
        {
            GameObject.Destroy(GameObject);
        }
    }
}
