using Convoy.Engine;

namespace Convoy.Game;

/// <summary>Holds the gun models, one per stored level of the fire-rate cube; a gun not on a car hangs here, switched off.</summary>
public sealed class GunManager : Behaviour
{
    public List<GameObject> Guns = [];

    public static GunManager? instance
    {
        get => SceneSingleton<GunManager>.Get();
        set => SceneSingleton<GunManager>.Set(value);
    }

    protected override void Awake()
    {
        if (!SceneSingleton<GunManager>.Claim(this))
        {
            GameObject.Destroy(GameObject);
        }
    }
}
